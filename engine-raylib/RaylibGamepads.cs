/*
 * Forwards each gamepad query straight to raylib's static functions and keeps no state of its own,
 * so one shared Instance is enough for its callers.
 */
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Gamepads as raylib reads them.</summary>
internal sealed class RaylibGamepads : IGamepadReader
{
    public static readonly RaylibGamepads Instance = new();

    public bool IsAvailable(int pad) => RL.IsGamepadAvailable(pad);

    public bool IsButtonDown(int pad, RaylibButton button) => RL.IsGamepadButtonDown(pad, button);

    public float GetAxis(int pad, RaylibAxis axis) => RL.GetGamepadAxisMovement(pad, axis);
}
