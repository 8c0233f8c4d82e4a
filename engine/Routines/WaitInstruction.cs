namespace Engine.Routines;

/// <summary>An immutable description of a wait; see <see cref="Wait"/>.</summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, float seconds, Func<bool>? condition)
    {
        // A NaN deadline would never compare as reached, so the routine would hang.
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A wait cannot last NaN seconds.");
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>What the routine waits for.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds to wait, for the timed kinds.</summary>
    public float Seconds { get; }

    /// <summary>The condition, for <see cref="WaitKind.Until"/> and <see cref="WaitKind.While"/>.</summary>
    public Func<bool>? Condition { get; }
}
