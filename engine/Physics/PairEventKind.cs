namespace Engine.Physics;

/// <summary>What happened to a pair of colliders in a step.</summary>
internal enum PairEventKind : byte
{
    Enter,
    Stay,
    Exit,
}
