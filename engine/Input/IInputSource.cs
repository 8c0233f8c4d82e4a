using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Where raw input enters the engine: the window backend, the headless host or a test writes events
/// here between frames. Events queue up and are applied at the start of the next frame, so a whole
/// frame sees one consistent state. Screen positions are pixels with the origin bottom-left, y up.
/// Not thread-safe: write from the thread that steps the world.
/// </summary>
public interface IInputSource
{
    /// <summary>The pointer (mouse) moved to (x, y).</summary>
    void SetPointer(float x, float y);

    /// <summary>Mouse button 0 (primary), 1 (secondary) or 2 (middle) went down.</summary>
    void PressButton(int button);

    /// <summary>A mouse button went up.</summary>
    void ReleaseButton(int button);

    /// <summary>A key went down.</summary>
    void PressKey(KeyCode key);

    /// <summary>A key went up.</summary>
    void ReleaseKey(KeyCode key);

    /// <summary>A finger touched the screen. Ids are the backend's; an id may be reused once its touch ended.</summary>
    void BeginTouch(int id, Vector2 position);

    /// <summary>A touching finger moved.</summary>
    void MoveTouch(int id, Vector2 position);

    /// <summary>A finger left the screen.</summary>
    void EndTouch(int id);

    /// <summary>The system took a touch away (its phase ends as cancelled, not ended).</summary>
    void CancelTouch(int id);

    /// <summary>The window or screen now measures <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void SetScreenSize(int width, int height);

    /// <summary>Gamepad <paramref name="pad"/> (0 to <see cref="InputState.MaxGamepads"/> − 1) is there.</summary>
    void ConnectGamepad(int pad);

    /// <summary>Gamepad <paramref name="pad"/> went away: what it held is released and its axes return to 0.</summary>
    void DisconnectGamepad(int pad);

    /// <summary>A gamepad button went down (this also marks the pad connected).</summary>
    void PressGamepadButton(int pad, GamepadButton button);

    /// <summary>A gamepad button went up.</summary>
    void ReleaseGamepadButton(int pad, GamepadButton button);

    /// <summary>
    /// A stick or trigger now reads <paramref name="value"/> (sticks −1 to 1, +y up; triggers 0 to 1;
    /// clamped to that range). This also marks the pad connected.
    /// </summary>
    void SetGamepadAxis(int pad, GamepadAxis axis, float value);
}
