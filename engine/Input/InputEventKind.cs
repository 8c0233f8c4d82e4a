/*
 * Tags each queued event so InputState.TryApply can choose how to apply it.
 */
namespace Engine.Input;

internal enum InputEventKind
{
    Pointer,
    PressButton,
    ReleaseButton,
    PressKey,
    ReleaseKey,
    BeginTouch,
    MoveTouch,
    EndTouch,
    CancelTouch,
    /// <summary>
    /// Code carries the width, Position.X the height.
    /// </summary>
    ScreenSize,
    ConnectGamepad,
    DisconnectGamepad,
    PressGamepadButton,
    ReleaseGamepadButton,
    GamepadAxis,
}
