using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Vorla.Testing;

namespace Game.Tests.Support;

/// <summary>
/// One launch of the game, headless: a build list of "boot" and level scenes built in code, a boot
/// scene holding the analytics hook and the level manager, a preference store in a given file
/// (flushed at every frame end, as the host does) and an in-memory analytics SDK.
/// </summary>
public sealed class LevelWorld
{
    public static readonly string[] BootAndFiveLevels = ["boot", "level_01", "level_02", "level_03", "level_04", "level_05"];

    public LevelWorld(string preferencesFile, string[]? buildList = null, int seed = 1, Action<LevelManager>? configure = null, VirtualClock? clock = null)
    {
        BuildList = buildList ?? BootAndFiveLevels;
        Test = new TestWorld(
            new WorldOptions { Clock = clock ?? new VirtualClock(TestWorld.FrameDelta), FixedDeltaTime = TestWorld.FixedDelta, Seed = seed },
            BuildList);

        Preferences = new PreferenceStore(preferencesFile, World.Log);
        Preferences.Load();
        World.Preferences = Preferences;
        World.EndOfFrameFlush += Preferences.Flush;
        AnalyticsService.Attach(World, Analytics);

        Source.Add("boot", (world, _) => PlaceBootObjects(world, configure));
        for (int i = 1; i < BuildList.Length; i++)
        {
            string name = BuildList[i];
            Source.Add(name, (world, _) => world.CreateObject(name + " ground"));
        }
    }

    /// <summary>The boot scene's objects: one object with the level manager and the analytics hook.</summary>
    public static LevelManager PlaceBootObjects(World world, Action<LevelManager>? configure = null)
    {
        SceneObject boot = world.CreateObject("Boot");
        // Added first on purpose: the analytics hook must still run its creation first.
        LevelManager manager = boot.AddComponent<LevelManager>();
        configure?.Invoke(manager);
        boot.AddComponent<SDKAnalyticsControl>().man = manager;
        return manager;
    }

    /// <summary>The test world the game runs in.</summary>
    public TestWorld Test { get; }

    public World World => Test.World;

    public CodeSceneSource Source => Test.Source;

    public string[] BuildList { get; }

    public PreferenceStore Preferences { get; }

    public MemoryAnalytics Analytics { get; } = new();

    /// <summary>Everything logged while debug output was on.</summary>
    public MemoryLogSink Log => Test.Log;

    /// <summary>Errors and exceptions, whatever the debug switch says.</summary>
    public MemoryLogSink Errors => Test.ErrorLog;

    public Scene Active => World.Scenes.ActiveScene;

    /// <summary>Boots the scene at <paramref name="buildIndex"/> and runs frame 0, at whose end the level the boot scene asked for arrives.</summary>
    public LevelWorld Launch(int buildIndex = 0)
    {
        World.Boot(buildIndex);
        World.Step();
        return this;
    }

    /// <summary>Moves on from the current level and runs the frame that loads the next one.</summary>
    public LevelWorld Next()
    {
        LevelManager.LoadNextLevel();
        World.Step();
        return this;
    }

    /// <summary>The four stored keys in the order cur, curReal, next, nextReal (null when absent).</summary>
    public int?[] StoredKeys() =>
    [
        Stored(LevelManager.CurLevelNumKey), Stored(LevelManager.CurRealLevelNumKey),
        Stored(LevelManager.NextLevelNumKey), Stored(LevelManager.NextRealLevelNumKey),
    ];

    public int? Stored(string key) => Preferences.HasKey(key) ? Preferences.GetInt(key) : null;

    /// <summary>The manager's numbers in the order cur, curReal, next, nextReal.</summary>
    public static int[] Numbers() =>
        [LevelManager.CurLevelNum, LevelManager.CurRealLevelNum, LevelManager.NextLevelNum, LevelManager.NextRealLevelNum];

    /// <summary>Writes saved keys into a preference file before a launch.</summary>
    public static void Save(string preferencesFile, params (string Key, int Value)[] values)
    {
        var store = new PreferenceStore(preferencesFile, new Engine.Diagnostics.Log());
        store.Load();
        foreach ((string key, int value) in values) store.SetInt(key, value);
        store.Flush();
    }
}
