using Engine;
using Engine.Diagnostics;
using Sdk.Tests.Movement;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Sdk.Tests.PickableTasks;

/// <summary>
/// A booted world with the system and actor managers, for collections: moveable runners that carry
/// a <see cref="TestCollector"/>, pickups, and recording movement descriptions.
/// </summary>
internal sealed class PickupScene
{
    private readonly TestWorld _scene = new();

    public World World => _scene.World;

    public Journal Journal => _scene.Journal;

    public MemoryLogSink Log => _scene.Log;

    public IEnumerable<string> Exceptions => _scene.Exceptions;

    /// <summary>Builds the scene, boots it and steps until the actors have their copies.</summary>
    public PickupScene Boot(Action<World> build)
    {
        _scene.Scene("boot", SdkBoot.Scene(build)).Boot();
        _scene.Step(2);
        return this;
    }

    public void Step(int frames = 1) => _scene.Step(frames);

    public ProbeMove Move(string label)
    {
        ProbeMove move = DataAsset.Create<ProbeMove>();
        move.label = label;
        move.journal = Journal;
        return move;
    }

    /// <summary>A valid moveable actor (body and solid box) with one description per list.</summary>
    public MoveableActor Runner(World world, string name, string? common = null, string? ai = null, string? player = null)
    {
        MoveableActor actor = world.Add<MoveableActor>(name);
        actor.SceneObject.Body();
        actor.SceneObject.Box();
        actor.commonMoveList = Moves(common);
        actor.AIMoveList = Moves(ai);
        actor.playerMoveList = Moves(player);
        return actor;
    }

    public List<MoveDescription?> Moves(string? labels)
        => labels is null ? new List<MoveDescription?>() : labels.Split(' ').Select(l => (MoveDescription?)Move(l)).ToList();

    public static string Labels(List<MoveDescription?>? list) => list is null ? "none" : string.Join(" ", list.Select(m => m is ProbeMove p ? p.label : "?"));

    /// <summary>A pickup on its own plain actor, so that the store knows it.</summary>
    public static TestPickup Pickup(World world, string name = "Pickup", Transform? parent = null)
    {
        SceneObject obj = world.CreateObject(name, parent);
        return obj.AddComponent<TestPickup>();
    }
}
