using System.Numerics;

namespace Engine.Input;

/// <summary>One raw event waiting in the feed. <see cref="Code"/> is the button, key, touch id or screen width.</summary>
internal readonly struct InputEvent
{
    public InputEvent(InputEventKind kind, int code, Vector2 position)
    {
        Kind = kind;
        Code = code;
        Position = position;
    }

    public InputEventKind Kind { get; }

    public int Code { get; }

    public Vector2 Position { get; }
}
