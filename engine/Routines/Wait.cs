namespace Engine.Routines;

/// <summary>
/// The waits a routine can yield. Yielding null waits one frame; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a sub-routine; yielding a
/// <see cref="Routine"/> waits for its end. Wait objects are immutable, so a routine can cache one
/// and yield it repeatedly without allocating.
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame's routine phase (same as yielding null).</summary>
    public static readonly WaitInstruction NextFrame = new(WaitKind.NextFrame, 0, null);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static readonly WaitInstruction EndOfFrame = new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume after the next fixed step's simulation and contact callbacks.</summary>
    public static readonly WaitInstruction FixedStep = new(WaitKind.FixedStep, 0, null);

    /// <summary>Resume once this many seconds of scaled time have passed (never while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.ScaledSeconds, seconds, null);

    /// <summary>Resume once this many seconds of real time have passed.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume in the first routine phase in which the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first routine phase in which the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new(WaitKind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}
