using System.Numerics;

namespace Engine.Input;

/// <summary>One finger as one frame sees it.</summary>
public readonly struct Touch
{
    /// <summary>A touch of finger <paramref name="fingerId"/> at <paramref name="position"/>, moved by
    /// <paramref name="deltaPosition"/> since the last frame.</summary>
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    /// <summary>Stable id of the finger for the whole press. The mouse-driven touch is finger 0.</summary>
    public int FingerId { get; }

    /// <summary>Screen position in pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the last frame in pixels; zero in the frame it began.</summary>
    public Vector2 DeltaPosition { get; }

    /// <summary>Where the touch is in its life this frame.</summary>
    public TouchPhase Phase { get; }

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"Touch({FingerId}, {Phase}, at {Position}, delta {DeltaPosition})");
}
