namespace Engine.Routines;

/// <summary>
/// Thrown by a routine to end as <see cref="Routine.Faulted"/> because a routine it chained on
/// ended by an exception. That exception was reported when it happened, so the engine ends the
/// thrower (and every routine waiting for it is released) without reporting again. A chain of
/// routines that each pass it on therefore reports one failure, once, and no link reports success.
/// Thrown for a routine that did not fault, it is reported like any other exception.
/// </summary>
public sealed class RoutineFaultedException : Exception
{
    /// <summary>Passes on the fault of <paramref name="faulted"/>, a routine this one chained on.</summary>
    public RoutineFaultedException(Routine faulted)
        : base($"A routine on '{faulted.Host}' that this one chained on ended by an exception.")
    {
        Faulted = faulted;
    }

    /// <summary>The routine whose fault is passed on.</summary>
    public Routine Faulted { get; }
}
