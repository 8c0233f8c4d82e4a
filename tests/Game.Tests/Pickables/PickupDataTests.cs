/*
 * Writes a small content folder to a temporary directory, loads it with ContentLoader into a fresh
 * World and inspects the components that come out. The point of interest is the task list, whose
 * entries name their own class and may be null. The type registry has to be filled before the
 * loader uses it, and the world needs its scene source and build list before Boot.
 */
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Timing;
using Game.Tests.Support;
using Vorla.Testing;
using VorlaSDK.Pickables;

namespace Game.Tests.Pickables;

/// <summary>Pickups as designers write them: task entries stored with their class names.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupDataTests
{
    /// <summary>
    /// The null between the tasks checks that an empty entry keeps its place in the list. The
    /// particle refers to the Sparkle object by its id, "fx".
    /// </summary>
    private const string Scene = """
        {"objects": [
          {"id": "fx", "name": "Sparkle", "components": [{"type": "VFXLife", "fields": {"delay": 0.75, "destroyAfter": true}}]},
          {"name": "Coin", "position": [0, 0.5, 20], "components": [
            {"type": "BoxCollider", "fields": {"isTrigger": true}},
            {"type": "Pickable", "fields": {
              "whoCanPick": "Both",
              "isCharacterType": true,
              "canPickMultipleTimes": true,
              "tasksOnEquip": [
                {"$type": "ChangeRichness", "richness": 1.5},
                null,
                {"$type": "ChangeMovementSpeed", "speedMultiplier": 0.25},
                {"$type": "RotateAbsorbable", "rotation": [0, 90, 0]},
                {"$type": "SpawnParticle", "particle": {"ref": "fx"}, "yOffset": 2, "destroyAfterSeconds": 1},
                {"$type": "VibrateOnEquip", "durationInMiliseconds": 50}
              ]}},
            {"type": "PickableRotate", "fields": {"speedY": 45, "willRotate": false}}
          ]}
        ]}
        """;

    [Fact]
    public void A_scene_file_gives_each_task_entry_its_class_and_values()
    {
        using var dir = new TempDirectory();
        string root = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{"scenes": ["level_01"]}""");
        File.WriteAllText(Path.Combine(root, "scenes", "level_01.json"), Scene);
        var types = new TypeRegistry();
        // Both assemblies are registered so that the type names written in the scene can be
        // matched to classes.
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(Pickable).Assembly);
        var loader = new ContentLoader(root, new Log(), types);

        // A virtual clock advances by 1/60 s per step, independent of how fast the test machine
        // runs.
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        world.Scenes.Source = loader;
        world.Scenes.SetBuildList(loader.ReadBuildList());
        world.Boot();
        world.Step();

        Pickable pickup = world.FindFirst<Pickable>()!;
        List<IPickableTask?> tasks = pickup.tasksOnEquip!;
        Assert.Equal(6, tasks.Count);
        Assert.Equal(1.5f, Assert.IsType<ChangeRichness>(tasks[0]).richness);
        Assert.Null(tasks[1]);
        Assert.Equal(0.25f, Assert.IsType<ChangeMovementSpeed>(tasks[2]).speedMultiplier);
        Assert.Equal(90f, Assert.IsType<RotateAbsorbable>(tasks[3]).rotation.Y);
        SpawnParticle spawn = Assert.IsType<SpawnParticle>(tasks[4]);
        // The reference must have become the Transform of the object with id "fx", recognised here
        // by its name.
        Assert.Equal("Sparkle", spawn.particle!.SceneObject.Name);
        Assert.Equal((2f, 1f), (spawn.yOffset, spawn.destroyAfterSeconds));
        Assert.Equal(50L, Assert.IsType<VibrateOnEquip>(tasks[5]).durationInMiliseconds);

        Assert.Equal(AllowableType.Both, pickup.whoCanPick);
        Assert.True(pickup.isCharacterType);
        // The scene sets no such field; its list does hold a RotateAbsorbable entry.
        Assert.True(pickup.hasRotateTask);
        // The scene stores true, yet the started pickup must hold false, so this value does not
        // stay as it was written.
        Assert.False(pickup.canPickMultipleTimes);
        Assert.False(world.FindFirst<PickableRotate>()!.willRotate);
        Assert.Equal(0.75f, world.FindFirst<VFXLife>()!.delay);
    }
}
