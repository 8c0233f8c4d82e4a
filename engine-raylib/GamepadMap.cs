using Engine.Input;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Engine.Raylib;

/// <summary>Every engine gamepad button and axis, with the raylib one it is read from, and how raylib's values become the engine's.</summary>
internal static class GamepadMap
{
    public static readonly (GamepadButton Button, RaylibButton Raylib)[] Buttons =
    [
        (GamepadButton.DPadUp, RaylibButton.LeftFaceUp),
        (GamepadButton.DPadDown, RaylibButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RaylibButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RaylibButton.LeftFaceRight),
        (GamepadButton.A, RaylibButton.RightFaceDown),
        (GamepadButton.B, RaylibButton.RightFaceRight),
        (GamepadButton.X, RaylibButton.RightFaceLeft),
        (GamepadButton.Y, RaylibButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RaylibButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RaylibButton.RightTrigger1),
        (GamepadButton.Back, RaylibButton.MiddleLeft),
        (GamepadButton.Start, RaylibButton.MiddleRight),
        (GamepadButton.LeftStick, RaylibButton.LeftThumb),
        (GamepadButton.RightStick, RaylibButton.RightThumb),
    ];

    public static readonly (GamepadAxis Axis, RaylibAxis Raylib)[] Axes =
    [
        (GamepadAxis.LeftX, RaylibAxis.LeftX),
        (GamepadAxis.LeftY, RaylibAxis.LeftY),
        (GamepadAxis.RightX, RaylibAxis.RightX),
        (GamepadAxis.RightY, RaylibAxis.RightY),
        (GamepadAxis.LeftTrigger, RaylibAxis.LeftTrigger),
        (GamepadAxis.RightTrigger, RaylibAxis.RightTrigger),
    ];

    /// <summary>
    /// Raylib's sticks read +y down and its triggers −1 (released) to 1; the engine's sticks read
    /// +y up and its triggers 0 to 1. Anything that is not a number reads as the axis at rest.
    /// </summary>
    public static float FromRaylib(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value)) return 0f;
        return axis switch
        {
            GamepadAxis.LeftY or GamepadAxis.RightY => Math.Clamp(-value, -1f, 1f),
            GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => Math.Clamp((value + 1f) * 0.5f, 0f, 1f),
            _ => Math.Clamp(value, -1f, 1f),
        };
    }
}
