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
    public static WaitInstruction Seconds(float seconds) => Timed(ScaledTable, WaitKind.ScaledSeconds, seconds);

    /// <summary>Resume once this many seconds of real time have passed.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Timed(RealTable, WaitKind.RealSeconds, seconds);

    // Timed waits are immutable, so one per duration is shared: a routine that waits the same
    // seconds again allocates nothing. A slot holds the last duration that hashed to it; a race
    // between threads only makes an extra copy.
    private const int TableSize = 64; // the hash's top 6 bits
    private static readonly WaitInstruction?[] ScaledTable = new WaitInstruction?[TableSize];
    private static readonly WaitInstruction?[] RealTable = new WaitInstruction?[TableSize];

    private static WaitInstruction Timed(WaitInstruction?[] table, WaitKind kind, float seconds)
    {
        int bits = BitConverter.SingleToInt32Bits(seconds);
        // Round durations differ in their high bits only: a multiplicative hash spreads them.
        int slot = (int)(((uint)bits * 2654435769u) >> 26);
        WaitInstruction? kept = table[slot];
        if (kept is not null && BitConverter.SingleToInt32Bits(kept.Seconds) == bits) return kept;
        var made = new WaitInstruction(kind, seconds, null);
        table[slot] = made;
        return made;
    }

    /// <summary>Resume in the first routine phase in which the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first routine phase in which the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new(WaitKind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}
