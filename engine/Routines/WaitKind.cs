namespace Engine.Routines;

/// <summary>What a routine is waiting for.</summary>
public enum WaitKind
{
    None,
    NextFrame,
    EndOfFrame,
    FixedStep,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
    Routine,
}
