using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One gamepad as a frame sees it (<see cref="InputState.GetGamepad"/>): whether it is connected,
/// its buttons with down and up edges that last exactly one frame (as keys do), and its sticks and
/// triggers. A pad that is not connected reads nothing held and every axis at 0. When a pad goes
/// away, its held buttons are released (with their up edges) and its axes return to 0.
/// </summary>
public sealed class GamepadState
{
    /// <summary>The number of <see cref="GamepadButton"/> values.</summary>
    public const int ButtonCount = (int)GamepadButton.RightStick + 1;

    /// <summary>The number of <see cref="GamepadAxis"/> values.</summary>
    public const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];

    internal GamepadState(int index) => Index = index;

    /// <summary>Which pad this is, from 0.</summary>
    public int Index { get; }

    /// <summary>Whether the pad is there this frame.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The left stick: x right, y up, each −1 to 1.</summary>
    public Vector2 LeftStick => new(_axes[(int)GamepadAxis.LeftX], _axes[(int)GamepadAxis.LeftY]);

    /// <summary>The right stick: x right, y up, each −1 to 1.</summary>
    public Vector2 RightStick => new(_axes[(int)GamepadAxis.RightX], _axes[(int)GamepadAxis.RightY]);

    /// <summary>The left trigger, 0 (released) to 1.</summary>
    public float LeftTrigger => _axes[(int)GamepadAxis.LeftTrigger];

    /// <summary>The right trigger, 0 (released) to 1.</summary>
    public float RightTrigger => _axes[(int)GamepadAxis.RightTrigger];

    /// <summary>True in the frame in which the button went down.</summary>
    public bool GetButtonDown(GamepadButton button) => _down[CheckButton(button)];

    /// <summary>True while the button is held, including the frame it went down.</summary>
    public bool GetButton(GamepadButton button) => _held[CheckButton(button)];

    /// <summary>True in the frame in which the button went up.</summary>
    public bool GetButtonUp(GamepadButton button) => _up[CheckButton(button)];

    /// <summary>The axis's value: −1 to 1 for a stick, 0 to 1 for a trigger.</summary>
    public float GetAxis(GamepadAxis axis) => _axes[CheckAxis(axis)];

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"Gamepad {Index} ({(IsConnected ? "connected" : "not connected")})");

    internal static int CheckButton(GamepadButton button)
    {
        if ((uint)button >= ButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), $"Gamepad button {(int)button} is not a button of {nameof(GamepadButton)}.");
        return (int)button;
    }

    internal static int CheckAxis(GamepadAxis axis)
    {
        if ((uint)axis >= AxisCount)
            throw new ArgumentOutOfRangeException(nameof(axis), $"Gamepad axis {(int)axis} is not an axis of {nameof(GamepadAxis)}.");
        return (int)axis;
    }

    /// <summary>Sticks are clamped to [−1, 1], triggers to [0, 1].</summary>
    internal static float Clamp(GamepadAxis axis, float value) =>
        axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
    }

    internal bool Connect()
    {
        IsConnected = true;
        return true;
    }

    /// <summary>Releases what is held and zeroes the axes; waits a frame while a button shows its down edge.</summary>
    internal bool Disconnect()
    {
        if (!IsConnected) return true;
        for (int b = 0; b < ButtonCount; b++)
        {
            if (_down[b]) return false;
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            if (!_held[b]) continue;
            _held[b] = false;
            _up[b] = true;
        }
        Array.Clear(_axes);
        IsConnected = false;
        return true;
    }

    internal bool Press(int button)
    {
        if (_down[button] || _up[button]) return false;
        IsConnected = true;
        if (_held[button]) return true;
        _held[button] = true;
        _down[button] = true;
        return true;
    }

    internal bool Release(int button)
    {
        if (_down[button] || _up[button]) return false;
        if (!_held[button]) return true;
        _held[button] = false;
        _up[button] = true;
        return true;
    }

    internal bool SetAxis(int axis, float value)
    {
        IsConnected = true;
        _axes[axis] = value;
        return true;
    }
}
