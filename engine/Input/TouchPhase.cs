namespace Engine.Input;

/// <summary>Where a finger is in its press: each phase but <see cref="Stationary"/> and <see cref="Moved"/> lasts one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame.</summary>
    Ended,

    /// <summary>The system took the touch away this frame (for example a call came in).</summary>
    Canceled,
}
