using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;
using VorlaSDK;

namespace Sdk.Tests.Support;

/// <summary>
/// A world with a code-built build list. <see cref="WithManagers"/> builds the usual boot scene:
/// a system manager, an actor manager, then the test's content.
/// </summary>
public sealed class SdkTestScene
{
    private readonly CodeSceneSource _source = new();
    private readonly List<string> _buildList = new();

    public SdkTestScene(float frameDelta = 1f / 60f)
    {
        World = new World(new WorldOptions { Clock = new VirtualClock(frameDelta), FixedDeltaTime = 0.02f, Seed = 1 });
        World.Log.AddSink(Log);
        World.Scenes.Source = _source;
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public Journal Journal { get; } = new();

    /// <summary>Appends a scene to the build list.</summary>
    public SdkTestScene Scene(string name, Action<World> build)
    {
        _source.Add(name, (world, _) => build(world));
        _buildList.Add(name);
        return this;
    }

    public SdkTestScene Boot()
    {
        World.Scenes.SetBuildList(_buildList);
        World.Boot(0);
        return this;
    }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Loads a build-list scene at the end of the next frame and runs that frame.</summary>
    public void Load(int buildIndex)
    {
        World.Scenes.LoadScene(buildIndex);
        World.Step();
    }

    public static Action<World> WithManagers(Action<World>? content = null, bool persistActorManager = false, bool asyncInitOneByOne = false)
    {
        return world =>
        {
            world.CreateObject("SystemManager").AddComponent<SystemManager>().asyncInitOneByOne = asyncInitOneByOne;
            world.CreateObject("ActorManager").AddComponent<ActorManager>().persistAcrossScenes = persistActorManager;
            content?.Invoke(world);
        };
    }

    /// <summary>Exceptions the engine caught, for asserting on raised errors.</summary>
    public IEnumerable<string> Exceptions => Log.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message);
}

public static class SceneBuilding
{
    public static T Add<T>(this World world, string name, Journal? journal = null, Transform? parent = null) where T : Engine.Component
    {
        T component = world.CreateObject(name, parent).AddComponent<T>();
        Attach(component, journal);
        return component;
    }

    public static T Add<T>(this SceneObject obj, Journal? journal = null) where T : Engine.Component
    {
        T component = obj.AddComponent<T>();
        Attach(component, journal);
        return component;
    }

    private static void Attach(Engine.Component component, Journal? journal)
    {
        switch (component)
        {
            case ProbeActor a: a.journal = journal; break;
            case ProbeComponent c: c.journal = journal; break;
            case ProbeSystem s: s.journal = journal; break;
        }
    }
}
