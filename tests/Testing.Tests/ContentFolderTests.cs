/*
 * Checks that scenes written to a temporary ContentFolder load through the same class lookup as
 * designer data, and that the folder goes away on dispose. Each test passes path and text pairs,
 * then boots or prepares a scene by its name without folder or extension.
 */
using Engine;
using Engine.Data;
using Vorla.Testing;
using VorlaSDK;

namespace Testing.Tests;

/// <summary>A test's own behaviour, known to a loader only when its assembly is registered.</summary>
public sealed class Beacon : Behaviour
{
    public int strength;
}

[Collection(SdkStaticsCollection.Name)]
public sealed class ContentFolderTests
{
    /// <summary>
    /// The two managers are listed before the actor because an SDK actor is initialised and ticked
    /// only when they are present.
    /// </summary>
    private const string Scene = """
        {"objects": [
          {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
          {"name": "ActorManager", "components": [{"type": "ActorManager"}]},
          {"name": "Runner", "components": [{"type": "TickActor"}]}
        ]}
        """;

    [Fact]
    public void A_scene_file_naming_sdk_and_kit_classes_loads_as_designer_data_does()
    {
        using var content = new ContentFolder(("scenes/boot.json", Scene));
        var log = new Engine.Diagnostics.MemoryLogSink();
        World world = content.Boot(log, "boot");
        world.Step(2);

        TickActor runner = world.FindFirst<TickActor>()!;
        Assert.True(runner.IsValid);
        // The world that Boot returns is the one the loader holds as its template, not a second
        // world beside it.
        Assert.Same(world, content.Loader.TemplateWorld);
        Assert.DoesNotContain(log.Entries, e => e.Level >= Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_test_projects_own_classes_load_only_when_its_assembly_is_registered()
    {
        const string beacon = """{"objects": [{"name": "B", "components": [{"type": "Beacon", "fields": {"strength": 3}}]}]}""";

        using (var plain = new ContentFolder(("scenes/boot.json", beacon)))
        {
            // The message must name both the file and the unknown class, so that a typo in scene
            // data can be found.
            var e = Assert.Throws<DataException>(() => plain.Loader.Prepare("boot"));
            Assert.Contains("scenes/boot.json", e.Message);
            Assert.Contains("Beacon", e.Message);
        }

        // Same JSON as above; only the registered assembly differs, so the success is due to that
        // alone.
        using var own = new ContentFolder(ContentFolder.TypesOf(typeof(Beacon).Assembly), ("scenes/boot.json", beacon));
        (World world, _) = own.NewWorld("boot");
        world.Boot();
        Assert.Equal(3, world.FindFirst<Beacon>()!.strength);
    }

    [Fact]
    public void The_folder_is_deleted_on_dispose()
    {
        var content = new ContentFolder(("assets/a.json", "{}"));
        Assert.True(File.Exists(Path.Combine(content.Root, "assets", "a.json")));
        content.Dispose();
        Assert.False(Directory.Exists(content.Root));
    }
}
