using Engine.Input;

namespace Engine.Raylib;

/// <summary>
/// Turns the gamepads' state into feed events once per frame: a connect or a disconnect when a pad
/// comes or goes, and a press, a release or an axis value only where something changed since what
/// was last sent, so nothing is lost or doubled when raylib's own edges are missed. While the
/// window is not focused every pad reads as let go (its buttons released, its axes at rest), so a
/// pad used for something else does not play the game behind it.
/// </summary>
internal sealed class GamepadPoller
{
    private readonly IGamepadReader _reader;
    private readonly bool[] _connected = new bool[InputState.MaxGamepads];
    private readonly bool[][] _buttons = new bool[InputState.MaxGamepads][];
    private readonly float[][] _axes = new float[InputState.MaxGamepads][];

    public GamepadPoller(IGamepadReader reader)
    {
        _reader = reader;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            _buttons[pad] = new bool[GamepadMap.Buttons.Length];
            _axes[pad] = new float[GamepadMap.Axes.Length];
        }
    }

    public void Poll(IInputSource feed, bool focused)
    {
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            bool[] buttons = _buttons[pad];
            float[] axes = _axes[pad];
            if (!_reader.IsAvailable(pad))
            {
                if (!_connected[pad]) continue;
                // The engine releases and centres a pad that goes away by itself.
                _connected[pad] = false;
                feed.DisconnectGamepad(pad);
                Array.Clear(buttons);
                Array.Clear(axes);
                continue;
            }
            if (!_connected[pad])
            {
                _connected[pad] = true;
                feed.ConnectGamepad(pad);
            }
            (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] map = GamepadMap.Buttons;
            for (int i = 0; i < map.Length; i++)
            {
                bool down = focused && _reader.IsButtonDown(pad, map[i].Raylib);
                if (down == buttons[i]) continue;
                buttons[i] = down;
                if (down) feed.PressGamepadButton(pad, map[i].Button);
                else feed.ReleaseGamepadButton(pad, map[i].Button);
            }
            (GamepadAxis Axis, Raylib_cs.GamepadAxis Raylib)[] axisMap = GamepadMap.Axes;
            for (int i = 0; i < axisMap.Length; i++)
            {
                float value = focused ? GamepadMap.FromRaylib(axisMap[i].Axis, _reader.GetAxis(pad, axisMap[i].Raylib)) : 0f;
                if (value == axes[i]) continue;
                axes[i] = value;
                feed.SetGamepadAxis(pad, axisMap[i].Axis, value);
            }
        }
    }
}
