/*
 * Counts ordinary and physics ticks separately and keeps the actor given to OnInitModule, so a
 * test can read how a movement was driven without anything moving.
 */
using Engine;
using VorlaSDK.Movement;

namespace Game.Tests.Support;

/// <summary>A movement description that only counts its ticks and remembers its actor.</summary>
public sealed class CountingMove : MoveDescription
{
    public int ticks;
    public int physicsTicks;
    public MoveableActor? actor;

    /// <summary>
    /// Counts belong to the instance that is ticked, which may be this clone and not the object the
    /// test created.
    /// </summary>
    public override MoveDescription Get() => Clone<CountingMove>();

    public override void OnInitModule(MoveableActor actor) => this.actor = actor;

    public override void OnTickPhysics() => physicsTicks++;

    public override void OnTick() => ticks++;

    public override void OnDestroyMovement() { }

    public override void SetCurve(List<Transform?> pts) { }

    public override bool UseNavmesh => false;
}
