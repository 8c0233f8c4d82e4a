/*
 * Writes a small content folder with a boot scene and two levels, reads it through the content
 * loader and plays past the last level. It checks that fields set in the scene file reach the
 * level manager and its analytics hook, and that run-time fields are refused when the file tries
 * to set them.
 */
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Timing;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests;

/// <summary>The boot scene as designers write it: a data file read by the content loader.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BootSceneDataTests : IDisposable
{
    /// <summary>
    /// The hook's man field refers to the level manager by the component id "levels", not by the
    /// object's id "boot".
    /// </summary>
    private const string BootScene =
        """
        {"objects": [
          {"id": "boot", "name": "Boot", "components": [
            {"type": "LevelManager", "id": "levels", "fields": {"levelStartNumAfterAllDone": 3, "loadRandomlyAfterDone": false, "fps": 30}},
            {"type": "SDKAnalyticsControl", "fields": {"man": {"ref": "levels"}}}
          ]}
        ]}
        """;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds the whole folder anew from the given boot scene. The order in build.json sets the
    /// build indices, with boot at 0.
    /// </summary>
    private ContentLoader Content(string bootScene)
    {
        string root = Path.Combine(_dir.Path, "content");
        Write(root, "build.json", """{"scenes": ["boot", "level_01", "level_02"]}""");
        Write(root, "project.json", """{"fixedDeltaTime": 0.02}""");
        Write(root, "scenes/boot.json", bootScene);
        Write(root, "scenes/level_01.json", """{"objects": [{"name": "Ground 1"}]}""");
        Write(root, "scenes/level_02.json", """{"objects": [{"name": "Ground 2"}]}""");
        var types = new TypeRegistry();
        // Component names in the scene files are looked up in these assemblies, so both the SDK's
        // and the game's must be added before loading.
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(LevelManager).Assembly);
        return new ContentLoader(root, new Log(), types);
    }

    private static void Write(string root, string relative, string text)
    {
        string full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void A_boot_scene_file_sets_the_designer_fields_and_wires_the_analytics_hook()
    {
        ContentLoader content = Content(BootScene);
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 120.0), Seed = 1 });
        world.Scenes.Source = content;
        world.Scenes.SetBuildList(content.ReadBuildList());
        var store = new PreferenceStore(_dir.File("prefs.json"), world.Log);
        store.Load();
        world.Preferences = store;
        var analytics = new MemoryAnalytics();
        // Source, build list, preferences and analytics are all set before Boot, since the first
        // level start is reported without any further call.
        AnalyticsService.Attach(world, analytics);

        world.Boot();
        world.Step(3);
        LevelManager.LoadNextLevel();
        world.Step();
        LevelManager.LoadNextLevel();
        world.Step();

        LevelManager manager = LevelManager.Instance!;
        Assert.Equal(30f, manager.fps);
        // The clock was created with 1/120, so a frame time near 1/30 shows that the fps of 30
        // from the file took effect.
        Assert.Equal(1.0 / 30.0, world.Time.UnscaledDeltaTime, 1e-3);
        // After the last of two levels, real number 3 is past the list; the designer's 3 is used as is.
        Assert.Equal("level_02", world.Scenes.ActiveScene.Name);
        // The reported number goes on to 3 although only two levels exist and the active scene is
        // level_02.
        Assert.Equal(new[] { "gameStarted 1", "gameFinished 1", "gameStarted 2", "gameFinished 2", "gameStarted 3" },
            analytics.Reports.Select(r => r.Event + " " + r.LevelNumber));
    }

    /// <summary>
    /// Each case adds one field to the valid boot scene; Prepare must throw with that field's name
    /// in the message.
    /// </summary>
    [Theory]
    [InlineData("curLevelNum", "7")]
    [InlineData("instance", "null")]
    public void Run_time_numbers_cannot_be_set_from_data(string field, string value)
    {
        // The inserted text hangs on the exact spelling "fps": 30 in BootScene. If that changes,
        // Replace finds nothing, the scene stays valid and the test fails for want of an
        // exception.
        ContentLoader content = Content(BootScene.Replace("\"fps\": 30", $"\"fps\": 30, \"{field}\": {value}"));

        var e = Assert.Throws<DataException>(() => content.Prepare("boot"));
        Assert.Contains(field, e.Message);
    }
}
