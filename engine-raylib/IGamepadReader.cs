using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Engine.Raylib;

/// <summary>Where gamepads are read from: raylib in a window, a stand-in in tests (there is no gamepad under Xvfb).</summary>
internal interface IGamepadReader
{
    bool IsAvailable(int pad);

    bool IsButtonDown(int pad, RaylibButton button);

    float GetAxis(int pad, RaylibAxis axis);
}
