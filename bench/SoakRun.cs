using App;
using Host;
using Engine;
using Engine.Data;
using Engine.Scenes;
using VorlaSDK;
using VorlaSDK.InputLib;

namespace Bench;

/// <summary>How a level scene was reached.</summary>
public enum SoakArrival
{
    /// <summary>The first level, from the boot scene.</summary>
    Started,

    /// <summary>From another level: the next button.</summary>
    Entered,

    /// <summary>The same scene again: the retry button.</summary>
    Retried,
}

/// <summary>
/// What is alive after a level load: scene objects and behaviours (the objects the content loader
/// keeps as templates for cloning are counted apart), routines, the listeners and members held by
/// the objects that outlive every level, and the managed heap after a full collection.
/// </summary>
public readonly record struct SoakCounts(
    int Objects,
    int TemplateObjects,
    int Behaviours,
    int Routines,
    int LevelManagerListeners,
    int InputModules,
    int RunnerInputListeners,
    int SceneLoadedListeners,
    int Actors,
    long HeapBytes)
{
    /// <summary>The counts that must be the same at every load of one scene (all but the heap).</summary>
    public IEnumerable<(string Name, int Value)> Named()
    {
        yield return ("objects", Objects);
        yield return ("template_objects", TemplateObjects);
        yield return ("behaviours", Behaviours);
        yield return ("routines", Routines);
        yield return ("level_manager_listeners", LevelManagerListeners);
        yield return ("input_modules", InputModules);
        yield return ("runner_input_listeners", RunnerInputListeners);
        yield return ("scene_loaded_listeners", SceneLoadedListeners);
        yield return ("actors", Actors);
    }

    public static SoakCounts Take(World world, bool collect)
    {
        long heap = 0;
        if (collect)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            heap = GC.GetTotalMemory(forceFullCollection: true);
        }
        RunnerInputModule? runnerInput = VInput.instance.Exists() && VInput.instance.World == world ? VInput.GetModule<RunnerInputModule>() : null;
        // The loader's template cache is counted on its own: it fills as templates are first used.
        int objects = 0, templates = 0, behaviours = 0;
        IReadOnlyList<SceneObject> all = world.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            SceneObject o = all[i];
            SceneObject root = o.Transform.Root.SceneObject;
            if (root.Name == WorldTemplates.ContainerName && root.HiddenFromInspector)
            {
                templates++;
                continue;
            }
            objects++;
            if (o.IsDestroyed) continue;
            IReadOnlyList<Component> components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is Behaviour && !components[c].IsDestroyed) behaviours++;
            }
        }
        return new SoakCounts(
            objects,
            templates,
            behaviours,
            world.Routines.Count,
            LevelManager.Instance is { } levels && levels.World == world ? levels.EventListenerCount : -1,
            VInput.instance.Exists() && VInput.instance.World == world ? VInput.instance.inputs?.Count ?? 0 : -1,
            runnerInput?.EventListenerCount ?? -1,
            world.Scenes.SceneLoadedListenerCount,
            ActorManager.man.Exists() && ActorManager.man.World == world ? ActorManager.man.actors?.Count ?? 0 : -1,
            heap);
    }
}

/// <summary>One level load of a soak and what was alive a moment after it.</summary>
/// <param name="Number">The load's place in the soak, from 1.</param>
/// <param name="Visit">The level visit it belongs to, from 0: visits go through the build list's levels in order, then round again.</param>
public sealed record SoakLoad(int Number, int Visit, string Scene, SoakArrival Arrival, SoakCounts Counts);

/// <summary>
/// Plays the game's levels over and over in one world, the way a player moves through them: on
/// every visit of a level the straight bot loses first and the retry button is pressed, then the
/// smart bot wins and the next button is pressed, so the level manager's next and retry run with
/// the persistent boot objects throughout. <see cref="SampleFrame"/> frames after each level load
/// (before the bot's first tap) the counts are taken. Runs on the session's virtual clock.
/// </summary>
public sealed class SoakRun
{
    /// <summary>Frames after a load at which it is counted: the level has started, nobody has tapped yet.</summary>
    public const int SampleFrame = Bot.LookFrames - 10;

    /// <summary>Attempts at one visit before the soak moves on without a win.</summary>
    public const int AttemptsPerVisit = 4;

    /// <summary>Frames one scene may take (the bot's own time limit, and some) before the soak gives up on the game.</summary>
    public const int FramesPerSceneLimit = (int)(Bot.AttemptTimeLimitSeconds * 60) * 2;

    private readonly World _world;
    private readonly SoakDriver _driver;
    private readonly List<SoakLoad> _loads = new();
    private readonly bool _collect;

    /// <param name="session">An opened session, not yet booted.</param>
    /// <param name="visits">Level visits to play, in the level manager's order (the build list's levels, then round again).</param>
    /// <param name="collect">Whether each sample measures the heap after a full collection.</param>
    public SoakRun(GameSession session, int visits, bool collect = true)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentOutOfRangeException.ThrowIfLessThan(visits, 1);
        if (session.World.Scenes.SceneCountInBuild < 2) throw new ArgumentException("The build list has no level scene after the boot scene.", nameof(session));
        Session = session;
        _world = session.World;
        _collect = collect;
        Visits = visits;
        _driver = _world.AddModule(new SoakDriver(Visits));
    }

    public GameSession Session { get; }

    /// <summary>Level visits the soak plays.</summary>
    public int Visits { get; }

    public IReadOnlyList<SoakLoad> Loads => _loads;

    /// <summary>Raised after each load's counts are taken.</summary>
    public event Action<SoakLoad>? Loaded;

    public int Frames { get; private set; }

    public int Wins => _driver.Wins;

    public int Losses => _driver.Losses;

    /// <summary>Visits left without a win, through the level manager directly.</summary>
    public int MovedOn => _driver.MovedOn;

    /// <summary>Boots the session and plays until every visit is done, or until <paramref name="maxLoads"/> loads were counted.</summary>
    /// <exception cref="InvalidOperationException">A scene made no progress within <see cref="FramesPerSceneLimit"/> frames.</exception>
    public void Run(int maxLoads = int.MaxValue)
    {
        Session.Boot();
        // A build list cut shorter than the shipped one loops from its first level: the boot scene's
        // level after the last may be one the cut left out.
        if (LevelManager.Instance is { } levels && levels.World == _world && levels.levelStartNumAfterAllDone > _world.Scenes.SceneCountInBuild)
            levels.levelStartNumAfterAllDone = 2;
        Scene? previous = null;
        while (!_driver.Finished && _loads.Count < maxLoads)
        {
            _world.Step();
            Frames++;
            Scene scene = _world.Scenes.ActiveScene;
            if (_driver.FramesInScene > FramesPerSceneLimit)
                throw new InvalidOperationException($"The soak made no progress in '{scene.Name}' for {_driver.FramesInScene} frames (bot phase {_driver.Active.Phase}).");
            if (_driver.FramesInScene != SampleFrame || scene.BuildIndex < 1) continue;
            SoakArrival arrival = previous is null ? SoakArrival.Started : previous.BuildIndex == scene.BuildIndex ? SoakArrival.Retried : SoakArrival.Entered;
            previous = scene;
            var load = new SoakLoad(_loads.Count + 1, _driver.VisitsDone, scene.Name, arrival, SoakCounts.Take(_world, _collect));
            _loads.Add(load);
            Loaded?.Invoke(load);
        }
        Session.Shutdown();
    }

    /// <summary>
    /// Holds a smart and a straight bot and lets one of them play each scene: the straight one at
    /// a visit's first attempt, the smart one at its retries.
    /// </summary>
    private sealed class SoakDriver : EngineModule
    {
        private readonly Bot _smart = new(BotMode.Smart);
        private readonly Bot _straight = new(BotMode.Straight);
        private readonly int _visits;
        private Bot _next;
        private int _handle = int.MinValue;
        private int _visitsDone;
        private int _attempts;

        public SoakDriver(int visits)
        {
            _visits = visits;
            _smart.Decide = Decide;
            _straight.Decide = Decide;
            _next = _straight;
            Active = _straight;
        }

        public override int Order => -100;

        public Bot Active { get; private set; }

        public int FramesInScene { get; private set; }

        public bool Finished { get; private set; }

        public int Wins { get; private set; }

        public int Losses { get; private set; }

        public int MovedOn { get; private set; }

        /// <summary>Visits ended so far: the number of the visit under way.</summary>
        public int VisitsDone => _visitsDone;

        protected internal override void PollInput()
        {
            Scene scene = World.Scenes.ActiveScene;
            if (scene.Handle != _handle)
            {
                _handle = scene.Handle;
                FramesInScene = 0;
                Active = _next;
            }
            FramesInScene++;
            if (Finished) return;
            EngineModule bot = Active;
            bot.World = World;
            bot.PollInput();
        }

        private BotChoice Decide(BotAttempt attempt)
        {
            _attempts++;
            if (attempt.Won) Wins++;
            else Losses++;
            GameUI? ui = GameUI.Instance is { } hud && hud.World == World ? hud : null;
            if (attempt.Won && ui is not null && ui.next.Exists()) return EndVisit(BotChoice.Next);
            if (attempt.Outcome == BotOutcome.Lost && _attempts < AttemptsPerVisit && ui is not null && ui.retry.Exists())
            {
                _next = _smart;
                return BotChoice.Retry;
            }
            MovedOn++;
            BotChoice choice = EndVisit(BotChoice.Stop);
            if (!Finished) LevelManager.LoadNextLevel();
            return choice;
        }

        private BotChoice EndVisit(BotChoice choice)
        {
            _attempts = 0;
            _next = _straight;
            if (++_visitsDone < _visits) return choice;
            Finished = true;
            return BotChoice.Stop;
        }
    }
}
