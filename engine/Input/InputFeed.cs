using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The queue behind <see cref="IInputSource"/>: events wait here until the input module latches them
/// at the start of a frame. When an event would undo an edge the coming frame already shows (a
/// release after a press of the same button, the end of a touch that begins in that frame), it and
/// every later event wait for the frame after, so each edge is seen for exactly one frame and the
/// order of events is kept.
/// </summary>
public sealed class InputFeed : IInputSource
{
    private readonly List<InputEvent> _queue = new(16);

    /// <summary>Events not yet seen by a frame.</summary>
    public int PendingCount => _queue.Count;

    /// <inheritdoc/>
    public void SetPointer(float x, float y)
    {
        RequireFinite(x, y, "pointer");
        Add(InputEventKind.Pointer, 0, new Vector2(x, y));
    }

    /// <summary>The pointer (mouse) moved to <paramref name="position"/>.</summary>
    public void SetPointer(Vector2 position) => SetPointer(position.X, position.Y);

    /// <inheritdoc/>
    public void PressButton(int button) => Add(InputEventKind.PressButton, InputState.CheckButton(button), default);

    /// <inheritdoc/>
    public void ReleaseButton(int button) => Add(InputEventKind.ReleaseButton, InputState.CheckButton(button), default);

    /// <inheritdoc/>
    public void PressKey(KeyCode key) => Add(InputEventKind.PressKey, InputState.CheckKey(key), default);

    /// <inheritdoc/>
    public void ReleaseKey(KeyCode key) => Add(InputEventKind.ReleaseKey, InputState.CheckKey(key), default);

    /// <inheritdoc/>
    public void BeginTouch(int id, Vector2 position)
    {
        RequireFinite(position.X, position.Y, "touch");
        Add(InputEventKind.BeginTouch, id, position);
    }

    /// <inheritdoc/>
    public void MoveTouch(int id, Vector2 position)
    {
        RequireFinite(position.X, position.Y, "touch");
        Add(InputEventKind.MoveTouch, id, position);
    }

    /// <inheritdoc/>
    public void EndTouch(int id) => Add(InputEventKind.EndTouch, id, default);

    /// <inheritdoc/>
    public void CancelTouch(int id) => Add(InputEventKind.CancelTouch, id, default);

    /// <inheritdoc/>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"The screen must be at least 1 × 1 pixels; got {width} × {height}.");
        Add(InputEventKind.ScreenSize, width, new Vector2(height, 0f));
    }

    /// <inheritdoc/>
    public void ConnectGamepad(int pad) => Add(InputEventKind.ConnectGamepad, InputState.CheckGamepad(pad), default);

    /// <inheritdoc/>
    public void DisconnectGamepad(int pad) => Add(InputEventKind.DisconnectGamepad, InputState.CheckGamepad(pad), default);

    /// <inheritdoc/>
    public void PressGamepadButton(int pad, GamepadButton button) =>
        Add(InputEventKind.PressGamepadButton, InputState.CheckGamepad(pad), default, GamepadState.CheckButton(button));

    /// <inheritdoc/>
    public void ReleaseGamepadButton(int pad, GamepadButton button) =>
        Add(InputEventKind.ReleaseGamepadButton, InputState.CheckGamepad(pad), default, GamepadState.CheckButton(button));

    /// <inheritdoc/>
    public void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        int p = InputState.CheckGamepad(pad);
        int a = GamepadState.CheckAxis(axis);
        if (!float.IsFinite(value))
            throw new ArgumentException(FormattableString.Invariant($"A gamepad axis value must be finite; got {value} for {axis} of gamepad {pad}."), nameof(value));
        Add(InputEventKind.GamepadAxis, p, new Vector2(GamepadState.Clamp(axis, value), 0f), a);
    }

    /// <summary>Drops every event not yet latched (for example when the window loses focus).</summary>
    public void ClearPending() => _queue.Clear();

    internal void Drain(InputState state)
    {
        int applied = 0;
        while (applied < _queue.Count && state.TryApply(_queue[applied])) applied++;
        _queue.RemoveRange(0, applied);
    }

    private void Add(InputEventKind kind, int code, Vector2 position, int detail = 0) => _queue.Add(new InputEvent(kind, code, position, detail));

    private static void RequireFinite(float x, float y, string what)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
            throw new ArgumentException(FormattableString.Invariant($"A {what} position must be finite; got ({x}, {y})."));
    }
}
