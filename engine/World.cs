using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;

namespace Engine;

/// <summary>
/// One running game: the scene graph, the frame loop, time, routines, scenes and the modules.
/// Nothing in the engine is static, so several worlds (tests) can run side by side.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<EngineModule> _modules = new();
    private long _sequence;

    /// <summary>A world on the given options; by default a virtual clock at 60 frames per second.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new VirtualClock();
        Time = new GameTime(Clock) { FixedDeltaTime = options.FixedDeltaTime };
        MaxFixedStepsPerFrame = Math.Max(1, options.MaxFixedStepsPerFrame);
        Log = new Log();
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Random = new RandomSource(options.Seed);
        Debug = new DebugDraw();
    }

    /// <summary>The clock frames are timed on.</summary>
    public IClock Clock { get; }

    /// <summary>Frame, fixed-step and real time, and the time scale.</summary>
    public GameTime Time { get; }

    /// <summary>The world's log; sinks added to it receive every entry.</summary>
    public Log Log { get; }

    /// <summary>The multi-frame routines of every behaviour.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The build list, loaded scenes and scene loads.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The world's seedable random generator.</summary>
    public RandomSource Random { get; }

    /// <summary>Debug lines and the switch of the debug-drawing callbacks.</summary>
    public DebugDraw Debug { get; }

    /// <summary>The most fixed steps one frame runs; past that the rest of the frame's time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; }

    /// <summary>Every scene object that exists, inactive ones included, in creation order. Do not modify.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            CompactObjects();
            return _objects;
        }
    }

    /// <summary>Objects without a parent, in order.</summary>
    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            FlushDroppedRoots();
            return _roots;
        }
    }

    /// <summary>The modules, in order.</summary>
    public IReadOnlyList<EngineModule> Modules => _modules;

    /// <summary>Adds a module; it takes part in the frame from the next phase on.</summary>
    public T AddModule<T>(T module) where T : EngineModule
    {
        module.World = this;
        int at = _modules.Count;
        while (at > 0 && _modules[at - 1].Order > module.Order) at--;
        _modules.Insert(at, module);
        return module;
    }

    /// <summary>The module of type <typeparamref name="T"/>, or null when none was added.</summary>
    public T? GetModule<T>() where T : EngineModule
    {
        for (int i = 0; i < _modules.Count; i++)
        {
            if (_modules[i] is T t) return t;
        }
        return null;
    }

    /// <summary>Creates an active scene object at the origin in the active scene, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => CreateSized(name, parent, 4);

    /// <summary>Creates an object with room for <paramref name="componentCapacity"/> components, its transform included.</summary>
    internal SceneObject CreateSized(string name, Transform? parent, int componentCapacity)
    {
        Scene scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        var obj = new SceneObject(this, name, scene, componentCapacity) { Sequence = ++_sequence };
        obj.Transform.Sequence = ++_sequence;
        Instantiations++;
        _objects.Add(obj);
        _roots.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        NotifyComponentAdded(obj.Transform);
        return obj;
    }

    internal long NextSequence() => ++_sequence;

    /// <summary>
    /// How many things this world has instantiated or loaded so far: scene objects (by scene loads,
    /// clones or <see cref="CreateObject"/>), components added to them, animation graphs and their
    /// nodes, and scene loads applied. A frame in which it grows is a spawn frame: the only kind of
    /// frame that may allocate once the game is warm (see the engine's readme).
    /// </summary>
    public long Instantiations { get; private set; }

    internal void NoteInstantiation() => Instantiations++;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj)
    {
        // Searched from the end: an object created under a parent is the last root when it is parented.
        int i = _roots.LastIndexOf(obj);
        if (i >= 0) _roots.RemoveAt(i);
    }

    internal int RootIndexOf(SceneObject obj)
    {
        FlushDroppedRoots();
        return _roots.IndexOf(obj);
    }

    /// <summary>Marks an object's root to survive single-scene loads.</summary>
    public void Persist(SceneObject obj)
    {
        obj.Transform.Root.SceneObject.MoveToScene(Scenes.PersistentScene);
    }

    /// <summary>Reports an exception that escaped a callback or routine; the frame goes on.</summary>
    public void ReportException(Exception exception, string where) => Log.Exception(exception, where);

    private void NotifyComponentAdded(Component c)
    {
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].ComponentAdded(c); }
            catch (Exception e) { ReportException(e, $"Module {_modules[i].GetType().Name} on adding '{c}'"); }
        }
    }

    private void NotifyComponentRemoved(Component c)
    {
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].ComponentRemoved(c); }
            catch (Exception e) { ReportException(e, $"Module {_modules[i].GetType().Name} on removing '{c}'"); }
        }
    }
}
