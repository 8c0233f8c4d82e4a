using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Timing;
using Game.Tests.Content;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests.Slice;

/// <summary>
/// The shipped content (the repository's content folder) run the way the app runs it, headless on
/// a virtual clock: the real loader with the project's physics settings, a preference store in a
/// temporary folder, in-memory analytics and a recording audio output. Screen 540 × 960.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    public static readonly Vector2 ScreenCentre = new(ScreenWidth / 2f, ScreenHeight / 2f);

    private readonly TempDirectory _dir = new();

    /// <param name="preferencesFrom">A preference file to start from (a copy is used), as a restart finds the last run's.</param>
    public ShippedGame(int seed = 1, string? preferencesFrom = null)
    {
        World = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = seed });
        World.Log.AddSink(Log);
        World.Log.AddErrorSink(Errors);
        Content = new ContentLoader(CharacterContent.Root, World.Log, Types()) { TemplateWorld = World };
        World.Time.FixedDeltaTime = Content.Settings.FixedDeltaTime;
        World.Physics.ApplySettings(Content.Settings);
        World.Scenes.Source = Content;
        World.Scenes.SetBuildList(Content.ReadBuildList());
        if (preferencesFrom is not null) System.IO.File.Copy(preferencesFrom, _dir.File("prefs.json"));
        Preferences = new PreferenceStore(_dir.File("prefs.json"), World.Log);
        Preferences.Load();
        World.Preferences = Preferences;
        World.EndOfFrameFlush += Preferences.Flush;
        AnalyticsService.Attach(World, Analytics);
        World.Audio = Sounds;
        World.Input.Feed.SetScreenSize(ScreenWidth, ScreenHeight);
        World.Input.Feed.SetPointer(ScreenCentre);
    }

    public World World { get; }

    public ContentLoader Content { get; }

    public PreferenceStore Preferences { get; }

    public MemoryAnalytics Analytics { get; } = new();

    public RecordingAudio Sounds { get; } = new();

    /// <summary>Everything logged while debug output was on.</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Errors and exceptions, whatever the debug switch says.</summary>
    public MemoryLogSink Errors { get; } = new();

    public static TypeRegistry Types()
    {
        var types = new TypeRegistry();
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(RunnerActor).Assembly);
        return types;
    }

    /// <summary>Boots the boot scene and runs <paramref name="frames"/> frames (the level arrives at the end of frame 0).</summary>
    public ShippedGame Boot(int frames = 5)
    {
        World.Boot(0);
        World.Step(frames);
        return this;
    }

    public void Step(int frames = 1) => World.Step(frames);

    public void Press(Vector2? at = null)
    {
        World.Input.Feed.SetPointer(at ?? ScreenCentre);
        World.Input.Feed.PressButton(0);
    }

    public void Release() => World.Input.Feed.ReleaseButton(0);

    /// <summary>Presses and releases over a point, one frame each: a click for the UI.</summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Step();
        Release();
        Step();
    }

    public PlayerControl Player => World.FindFirst<PlayerControl>() ?? throw new InvalidOperationException("no player in " + World.Scenes.ActiveScene.Name);

    public List<AIControl> Rivals => World.FindAll<AIControl>();

    public GameUI UI => GameUI.Instance ?? throw new InvalidOperationException("no game UI in " + World.Scenes.ActiveScene.Name);

    /// <summary>The centre of a UI element's rectangle in screen pixels.</summary>
    public static Vector2 CentreOf(SceneObject element)
    {
        Engine.Mathematics.Rect r = element.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    public void Dispose() => _dir.Dispose();
}
