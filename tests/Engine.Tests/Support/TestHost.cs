using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Tests.Support;

/// <summary>
/// A headless world for tests: a virtual clock at 1/60 s per frame, a memory log, and scenes built in
/// code. Register scenes with <see cref="Scene"/>, then <see cref="Boot"/> and <see cref="Step"/>.
/// </summary>
public sealed class TestHost
{
    /// <summary>A host whose build list is <paramref name="buildList"/> ("boot" alone when empty).</summary>
    public TestHost(params string[] buildList)
        : this(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 }, buildList)
    {
    }

    public TestHost(WorldOptions options, params string[] buildList)
    {
        World = new World(options);
        Clock = World.Clock as VirtualClock ?? throw new ArgumentException("A test host needs a virtual clock.", nameof(options));
        World.Log.AddSink(LogSink);
        World.Log.AddErrorSink(ErrorSink);
        Source = new CodeSceneSource();
        World.Scenes.Source = Source;
        World.Scenes.SetBuildList(buildList.Length == 0 ? new[] { "boot" } : buildList);
    }

    public World World { get; }

    public VirtualClock Clock { get; }

    public CodeSceneSource Source { get; }

    /// <summary>Everything the world logged (respects the debug-output switch).</summary>
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Errors and exceptions only, whatever the debug-output switch says.</summary>
    public MemoryLogSink ErrorSink { get; } = new();

    /// <summary>The journal every <see cref="Probe"/> of this world writes to.</summary>
    public List<string> Calls => Probe.JournalOf(World);

    /// <summary>Registers (or replaces) the builder of a scene; the builder runs inside the load's creation batch.</summary>
    public TestHost Scene(string name, Action<World, Scene> build)
    {
        Source.Add(name, build);
        return this;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> before frame 0 (an empty scene when none was registered for it).</summary>
    public TestHost Boot(int buildIndex = 0)
    {
        string name = World.Scenes.GetSceneNameByBuildIndex(buildIndex);
        try
        {
            Source.Prepare(name);
        }
        catch (SceneLoadException)
        {
            Source.Add(name, static (_, _) => { });
        }
        World.Boot(buildIndex);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> whole frames.</summary>
    public TestHost Step(int frames = 1)
    {
        World.Step(frames);
        return this;
    }

    /// <summary>Adds a probe named <paramref name="label"/> (the object's name when null); its creation callbacks see the label.</summary>
    public Probe AddProbe(SceneObject obj, string? label = null) => AddProbe<Probe>(obj, label);

    /// <summary>Adds a probe subclass; the label is set before its creation callback runs.</summary>
    public T AddProbe<T>(SceneObject obj, string? label = null) where T : Probe
    {
        World.BeginCreationBatch();
        T probe;
        try
        {
            probe = obj.AddComponent<T>();
            probe.Label = label;
        }
        finally
        {
            World.EndCreationBatch();
        }
        return probe;
    }

    /// <summary>Creates an object carrying one probe labelled with its name.</summary>
    public Probe CreateProbe(string name, Transform? parent = null) => AddProbe(World.CreateObject(name, parent));

    /// <summary>The journal entries so far, then clears it.</summary>
    public List<string> TakeCalls()
    {
        var copy = new List<string>(Calls);
        Calls.Clear();
        return copy;
    }

    /// <summary>Journal entries that start with one of the prefixes (e.g. "start", "frame").</summary>
    public List<string> CallsOf(params string[] prefixes) =>
        Calls.Where(c => prefixes.Any(p => c.StartsWith(p + ":", StringComparison.Ordinal))).ToList();

    /// <summary>Error and exception messages logged so far.</summary>
    public List<string> Errors => ErrorSink.Entries.Select(e => e.Message).ToList();
}
