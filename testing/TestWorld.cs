using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Timing;

namespace Vorla.Testing;

/// <summary>
/// A headless world for tests: a <see cref="VirtualClock"/> (1/60 s frames, 0.02 s fixed steps,
/// seed 1, as a headless run of the game), scenes built in code, everything the world logs kept in
/// memory, and the journal its probes write to. Register scenes with <see cref="Scene(string, Action{World})"/>,
/// then <see cref="Boot"/> and <see cref="Step"/>: every frame runs the engine's real frame order, and
/// the same steps give the same frames on every machine.
/// </summary>
/// <example>
/// <code>
/// var test = new TestWorld().Scene("boot", world => world.CreateObject("Coin")).Boot();
/// test.Step(30);
/// </code>
/// </example>
public sealed class TestWorld
{
    /// <summary>Seconds between frames, as in a headless run of a game.</summary>
    public const double FrameDelta = 1.0 / 60.0;

    /// <summary>Seconds per fixed (physics) step.</summary>
    public const float FixedDelta = 0.02f;

    private static readonly string[] BootOnly = ["boot"];

    private readonly List<string>? _buildList;

    /// <summary>
    /// A test world whose build list is <paramref name="buildList"/>. With no names, the build list is
    /// the scenes registered with <c>Scene</c>, in the order they were first registered ("boot" when none is).
    /// </summary>
    public TestWorld(params string[] buildList)
        : this(Options(), buildList)
    {
    }

    /// <summary>A test world with other options (a frame delta, a seed); the clock must be a <see cref="VirtualClock"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="options"/> has no virtual clock.</exception>
    public TestWorld(WorldOptions options, params string[] buildList)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(buildList);
        if (options.Clock is not VirtualClock) throw new ArgumentException("A test world needs a virtual clock, so its frames do not depend on the machine.", nameof(options));
        World = new World(options);
        Clock = (VirtualClock)World.Clock;
        World.Log.AddSink(Log);
        World.Log.AddErrorSink(ErrorLog);
        Source = new CodeSceneSource();
        World.Scenes.Source = Source;
        if (buildList.Length == 0) _buildList = new List<string>();
        World.Scenes.SetBuildList(buildList.Length == 0 ? BootOnly : buildList);
    }

    /// <summary>The world under test.</summary>
    public World World { get; }

    /// <summary>The world's clock; move it with <see cref="VirtualClock.Advance"/> or change <see cref="VirtualClock.FrameDelta"/>.</summary>
    public VirtualClock Clock { get; }

    /// <summary>The builders of the scenes, by name.</summary>
    public CodeSceneSource Source { get; }

    /// <summary>Everything the world logged (Info, Warning and Error only while the debug-output switch is on; exceptions always).</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Errors and the exceptions the engine caught, whatever the debug-output switch says.</summary>
    public MemoryLogSink ErrorLog { get; } = new();

    /// <summary>The messages of <see cref="ErrorLog"/> so far.</summary>
    public List<string> Errors => ErrorLog.Entries.Select(e => e.Message).ToList();

    /// <summary>The exceptions the engine caught from callbacks and routines (message with the stack).</summary>
    public IEnumerable<string> Exceptions => ErrorLog.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message);

    /// <summary>The journal every <see cref="Probe"/> of this world writes to; give it to SDK probes too.</summary>
    public Journal Journal => Probe.JournalOf(World);

    /// <summary>The standard options of a test world, with another frame delta, fixed delta or seed.</summary>
    public static WorldOptions Options(double frameDelta = FrameDelta, float fixedDelta = FixedDelta, int seed = 1) =>
        new() { Clock = new VirtualClock(frameDelta), FixedDeltaTime = fixedDelta, Seed = seed };

    /// <summary>
    /// A bare world with the standard options and no scenes, for tests that only add objects and
    /// step; <paramref name="log"/>, when given, receives what it logs.
    /// </summary>
    public static World NewWorld(MemoryLogSink? log = null, double frameDelta = FrameDelta)
    {
        var world = new World(Options(frameDelta));
        if (log is not null) world.Log.AddSink(log);
        return world;
    }

    /// <summary>Registers (or replaces) the builder of a scene; it runs inside the load's creation batch.</summary>
    public TestWorld Scene(string name, Action<World, Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Source.Add(name, build);
        if (_buildList is not null && !_buildList.Contains(name))
        {
            _buildList.Add(name);
            World.Scenes.SetBuildList(_buildList);
        }
        return this;
    }

    /// <summary>Registers (or replaces) the builder of a scene that does not need the scene itself.</summary>
    public TestWorld Scene(string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return Scene(name, (world, _) => build(world));
    }

    /// <summary>
    /// Loads the scene at <paramref name="buildIndex"/> before frame 0, as a game's start does (an
    /// empty scene when none was registered under its name).
    /// </summary>
    public TestWorld Boot(int buildIndex = 0)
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
    public TestWorld Step(int frames = 1)
    {
        World.Step(frames);
        return this;
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of frame time have passed (rounded up to a whole frame).</summary>
    public TestWorld StepSeconds(float seconds)
    {
        World.Step((int)MathF.Ceiling(seconds / (float)Clock.FrameDelta - 1e-3f));
        return this;
    }

    /// <summary>Runs frames until at least one fixed step has run (one or two frames at the standard rates).</summary>
    /// <exception cref="InvalidOperationException">No fixed step ran in 1,000 frames (time scale 0).</exception>
    public TestWorld StepUntilFixedStep()
    {
        double start = World.Time.FixedTime;
        for (int i = 0; i < 1000; i++)
        {
            World.Step();
            if (World.Time.FixedTime != start) return this;
        }
        throw new InvalidOperationException("No fixed step ran in 1000 frames; is the time scale 0?");
    }

    /// <summary>Asks for the scene at <paramref name="buildIndex"/> and runs the frame at whose end it arrives.</summary>
    public TestWorld Load(int buildIndex)
    {
        World.Scenes.LoadScene(buildIndex);
        World.Step();
        return this;
    }

    /// <summary>Adds a probe named <paramref name="label"/> (the object's name when null); its creation callbacks see the label.</summary>
    public Probe AddProbe(SceneObject obj, string? label = null) => AddProbe<Probe>(obj, label);

    /// <summary>Adds a probe subclass; the label is set before its creation callback runs.</summary>
    public T AddProbe<T>(SceneObject obj, string? label = null) where T : Probe
    {
        ArgumentNullException.ThrowIfNull(obj);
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
}
