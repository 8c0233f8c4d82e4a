using System.Collections;
using Engine;
using Engine.Data;
using Vorla.Testing;
using VorlaSDK.Movement;

namespace Sdk.Tests.Movement2D;

/// <summary>
/// A 2D description that records what happens to it ("A:tick", "A:physics", "A:init:Runner",
/// "A:destroy", "A:curve:3", "A:debug"). Copies share the journal and the label.
/// </summary>
public class ProbeMove2D : MoveDescription2D
{
    public Journal? journal;
    public string label = "";
    public bool navmesh;

    [RuntimeOnly]
    public MoveableActor2D? actor;

    [RuntimeOnly]
    public int ticks;

    [RuntimeOnly]
    public List<Transform?>? curve;

    public override MoveDescription2D Get() => Clone<ProbeMove2D>();

    public override void OnInitModule(MoveableActor2D owner)
    {
        actor = owner;
        journal?.Add($"{label}:init:{owner.SceneObject.Name}");
    }

    public override void OnTick()
    {
        ticks++;
        journal?.Add(label + ":tick");
    }

    public override void OnTickPhysics() => journal?.Add(label + ":physics");

    public override void OnDestroyMovement() => journal?.Add(label + ":destroy");

    public override void SetCurve(List<Transform?> pts)
    {
        curve = pts;
        journal?.Add($"{label}:curve:{pts.Count}");
    }

    public override bool UseNavmesh => navmesh;

    public override void DrawDebug() => journal?.Add(label + ":debug");
}

public sealed class DerivedProbeMove2D : ProbeMove2D
{
    public override MoveDescription2D Get() => Clone<DerivedProbeMove2D>();
}

/// <summary>A 2D moveable actor that notes, when its asynchronous initialisation starts, which probe copy it can already find.</summary>
public sealed class Watched2DActor : MoveableActor2D
{
    public Journal? journal;

    public override void OnInitActor()
    {
        journal?.Add(SceneObject.Name + ":init");
        base.OnInitActor();
    }

    public override IEnumerator OnInitActorAsync()
    {
        ProbeMove2D? found = GetModule<ProbeMove2D>();
        journal?.Add($"{SceneObject.Name}:initAsync:found {(found is null ? "none" : found.label + " bound to " + found.actor?.SceneObject.Name)}");
        return base.OnInitActorAsync();
    }

    public override void OnCleanupActor()
    {
        journal?.Add(SceneObject.Name + ":cleanup");
        base.OnCleanupActor();
    }
}
