namespace Engine.Physics;

/// <summary>One report of a step: a pair, what happened to it and its latest contact data.</summary>
internal struct PairEvent<TCollider, TData> where TCollider : class
{
    public PairEventKind Kind;
    public bool Trigger;
    public TCollider A;
    public TCollider B;
    public TData Data;
}
