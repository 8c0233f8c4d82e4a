using System.Numerics;
using Engine.Input;

namespace Host.Recording;

/// <summary>
/// Turns the latched input of each frame into the changes since the frame before: written into an
/// empty feed before the next frame latches, those changes give the same state again. The state
/// rather than the raw events is captured because every source (window, bot, test) ends up there,
/// and each control changes at most once per latched frame.
/// <para>What the input state derives on replay is left out: the mouse's stand-in touch, and the
/// press and pointer the primary touch gives. So the mouse's own buttons and position are captured,
/// and only real touches.</para>
/// <para>Gamepads are captured as their connection, buttons and axes. A pad that goes away is one
/// change: going away releases its buttons and zeroes its axes on replay as well.</para>
/// </summary>
public sealed class InputCapture
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    private readonly bool[] _buttons = new bool[InputState.ButtonCount];
    private readonly bool[] _keys = new bool[Keys.Length];
    private readonly List<(int Id, Vector2 Position)> _touches = new();
    private int _width = InputState.DefaultScreenWidth;
    private int _height = InputState.DefaultScreenHeight;
    private Vector2 _pointer;
    private readonly bool[] _padConnected = new bool[InputState.MaxGamepads];
    private readonly bool[,] _padButtons = new bool[InputState.MaxGamepads, GamepadState.ButtonCount];
    private readonly float[,] _padAxes = new float[InputState.MaxGamepads, GamepadState.AxisCount];

    /// <summary>Appends this frame's changes to <paramref name="ops"/>.</summary>
    /// <param name="state">The latched input of the frame.</param>
    /// <param name="ops">Where the changes go.</param>
    public void Capture(InputState state, List<InputOp> ops)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(ops);
        if (state.ScreenWidth != _width || state.ScreenHeight != _height)
        {
            _width = state.ScreenWidth;
            _height = state.ScreenHeight;
            ops.Add(new InputOp(InputOpKind.Screen, _width, 0f, _height));
        }
        if (state.RawMousePosition != _pointer)
        {
            _pointer = state.RawMousePosition;
            ops.Add(new InputOp(InputOpKind.Pointer, 0, _pointer.X, _pointer.Y));
        }
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool held = state.GetRawMouseButton(b);
            if (held == _buttons[b]) continue;
            _buttons[b] = held;
            ops.Add(new InputOp(held ? InputOpKind.Press : InputOpKind.Release, b));
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            bool held = state.GetKey(Keys[i]);
            if (held == _keys[i]) continue;
            _keys[i] = held;
            ops.Add(new InputOp(held ? InputOpKind.KeyDown : InputOpKind.KeyUp, (int)Keys[i]));
        }
        CaptureTouches(state, ops);
        for (int pad = 0; pad < InputState.MaxGamepads; pad++) CaptureGamepad(state.GetGamepad(pad), ops);
    }

    private void CaptureGamepad(GamepadState pad, List<InputOp> ops)
    {
        int p = pad.Index;
        if (!pad.IsConnected)
        {
            if (!_padConnected[p]) return;
            ops.Add(new InputOp(InputOpKind.PadDisconnect, p));
            _padConnected[p] = false;
            for (int b = 0; b < GamepadState.ButtonCount; b++) _padButtons[p, b] = false;
            for (int a = 0; a < GamepadState.AxisCount; a++) _padAxes[p, a] = 0f;
            return;
        }
        if (!_padConnected[p])
        {
            ops.Add(new InputOp(InputOpKind.PadConnect, p));
            _padConnected[p] = true;
        }
        for (int b = 0; b < GamepadState.ButtonCount; b++)
        {
            bool held = pad.GetButton((GamepadButton)b);
            if (held == _padButtons[p, b]) continue;
            _padButtons[p, b] = held;
            ops.Add(new InputOp(held ? InputOpKind.PadDown : InputOpKind.PadUp, p, Detail: b));
        }
        for (int a = 0; a < GamepadState.AxisCount; a++)
        {
            float value = pad.GetAxis((GamepadAxis)a);
            if (value.Equals(_padAxes[p, a])) continue;
            _padAxes[p, a] = value;
            ops.Add(new InputOp(InputOpKind.PadAxis, p, value, Detail: a));
        }
    }

    private void CaptureTouches(InputState state, List<InputOp> ops)
    {
        int count = state.TouchCount;
        if (count == 0 || state.HasMouseStandIn)
        {
            EndVanished(ops, count: 0, state);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Touch t = state.GetTouch(i);
            int known = IndexOf(t.FingerId);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    ops.Add(new InputOp(InputOpKind.Begin, t.FingerId, t.Position.X, t.Position.Y));
                    if (known >= 0) _touches[known] = (t.FingerId, t.Position);
                    else _touches.Add((t.FingerId, t.Position));
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (known < 0)
                    {
                        ops.Add(new InputOp(InputOpKind.Begin, t.FingerId, t.Position.X, t.Position.Y));
                        _touches.Add((t.FingerId, t.Position));
                    }
                    else if (_touches[known].Position != t.Position)
                    {
                        ops.Add(new InputOp(InputOpKind.Move, t.FingerId, t.Position.X, t.Position.Y));
                        _touches[known] = (t.FingerId, t.Position);
                    }
                    break;
                default:
                    if (known >= 0 && _touches[known].Position != t.Position)
                        ops.Add(new InputOp(InputOpKind.Move, t.FingerId, t.Position.X, t.Position.Y));
                    ops.Add(new InputOp(t.Phase == TouchPhase.Ended ? InputOpKind.End : InputOpKind.Cancel, t.FingerId));
                    if (known >= 0) _touches.RemoveAt(known);
                    break;
            }
        }
        EndVanished(ops, count, state);
    }

    // A finger known from before that this frame no longer lists (the state never drops one silently,
    // but a recording must not keep a finger down forever if it did).
    private void EndVanished(List<InputOp> ops, int count, InputState state)
    {
        for (int k = _touches.Count - 1; k >= 0; k--)
        {
            int id = _touches[k].Id;
            bool listed = false;
            for (int i = 0; i < count && !listed; i++) listed = state.GetTouch(i).FingerId == id;
            if (listed) continue;
            ops.Add(new InputOp(InputOpKind.Cancel, id));
            _touches.RemoveAt(k);
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id == id) return i;
        }
        return -1;
    }
}
