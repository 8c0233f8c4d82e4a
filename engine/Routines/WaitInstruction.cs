/*
 * Holds a wait's kind and data, which RoutineScheduler reads when a routine yields it.
 */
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

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public Func<bool>? Condition { get; }
}
