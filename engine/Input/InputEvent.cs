using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One raw event waiting in the feed. <see cref="Code"/> is the button, key, touch id, screen width
/// or gamepad; <see cref="Detail"/> the gamepad's button or axis, whose value is in <see cref="Position"/>.X.
/// </summary>
internal readonly struct InputEvent
{
    public InputEvent(InputEventKind kind, int code, Vector2 position, int detail = 0)
    {
        Kind = kind;
        Code = code;
        Position = position;
        Detail = detail;
    }

    public InputEventKind Kind { get; }

    public int Code { get; }

    public Vector2 Position { get; }

    public int Detail { get; }
}
