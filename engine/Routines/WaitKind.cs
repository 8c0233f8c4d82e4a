namespace Engine.Routines;

/// <summary>What a routine is waiting for.</summary>
public enum WaitKind
{
    /// <summary>No wait.</summary>
    None,
    /// <summary>The routine phase of the next frame.</summary>
    NextFrame,
    /// <summary>The end of this frame.</summary>
    EndOfFrame,
    /// <summary>After the next fixed step.</summary>
    FixedStep,
    /// <summary>Seconds of scaled time.</summary>
    ScaledSeconds,
    /// <summary>Seconds of real time.</summary>
    RealSeconds,
    /// <summary>Until a condition is true.</summary>
    Until,
    /// <summary>While a condition is true.</summary>
    While,
    /// <summary>Until another routine ends.</summary>
    Routine,
}
