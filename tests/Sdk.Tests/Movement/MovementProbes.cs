using Engine;
using Engine.Data;
using Vorla.Testing;
using VorlaSDK.Movement;

namespace Sdk.Tests.Movement;

/// <summary>
/// A description that records what happens to it ("A:tick", "A:physics", "A:init:Runner",
/// "A:destroy", "A:curve:3"). Copies share the journal and the label; counters are per object.
/// </summary>
public class ProbeMove : MoveDescription
{
    public Journal? journal;
    public string label = "";
    public int speed;
    public bool navmesh;
    public List<int> values = new();

    [RuntimeOnly]
    public MoveableActor? actor;

    [RuntimeOnly]
    public int ticks;

    [RuntimeOnly]
    public int physicsTicks;

    [RuntimeOnly]
    public List<Transform?>? curve;

    /// <summary>Run once from this copy's next frame tick, to change lists from inside a tick.</summary>
    [RuntimeOnly]
    public Action<ProbeMove>? onNextTick;

    public override MoveDescription Get() => Clone<ProbeMove>();

    public override void OnInitModule(MoveableActor owner)
    {
        actor = owner;
        journal?.Add($"{label}:init:{owner.SceneObject.Name}");
    }

    public override void OnTick()
    {
        ticks++;
        journal?.Add(label + ":tick");
        Action<ProbeMove>? once = onNextTick;
        onNextTick = null;
        once?.Invoke(this);
    }

    public override void OnTickPhysics()
    {
        physicsTicks++;
        journal?.Add(label + ":physics");
    }

    public override void OnDestroyMovement() => journal?.Add(label + ":destroy");

    public override void SetCurve(List<Transform?> pts)
    {
        curve = pts;
        journal?.Add($"{label}:curve:{pts.Count}");
    }

    public override bool UseNavmesh => navmesh;

    public override void DrawDebug() => journal?.Add(label + ":debug");
}

public sealed class DerivedProbeMove : ProbeMove
{
    public override MoveDescription Get() => Clone<DerivedProbeMove>();
}

/// <summary>A description whose Get() hands out the asset itself.</summary>
public sealed class SharedMove : ProbeMove
{
    public override MoveDescription Get() => this;
}
