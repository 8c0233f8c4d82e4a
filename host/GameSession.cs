using Engine;
using Engine.Data;
using Engine.Storage;
using Engine.Timing;

namespace Host;

/// <summary>
/// One run of the game: the world, its content, log sinks and preference store, set up the same
/// way for every front end. <see cref="Open"/> builds it, <see cref="Boot"/> loads the boot scene,
/// the front end steps it, <see cref="Shutdown"/> ends it.
/// </summary>
public sealed class GameSession
{
    /// <summary>File name of the preference store inside the data directory.</summary>
    public const string PreferencesFileName = "prefs.json";

    private bool _shutDown;
    private bool _ended;

    private GameSession(GameDescription game, HostOptions options, HostEnvironment environment, string contentRoot, string? dataDirectory, World world,
        ContentLoader content, PreferenceStore preferences, CountingLogSink counter, IReadOnlyList<string> buildList, FileReports reports)
    {
        Game = game;
        Options = options;
        Environment = environment;
        ContentRoot = contentRoot;
        DataDirectory = dataDirectory;
        World = world;
        Content = content;
        Preferences = preferences;
        Counter = counter;
        BuildList = buildList;
        Reports = reports;
    }

    /// <summary>Raised once when the front end has stopped stepping the world, before the session shuts down.</summary>
    public event Action<GameSession>? RunEnded;

    /// <summary>The game this run is of.</summary>
    public GameDescription Game { get; }

    /// <summary>The options the run goes with.</summary>
    public HostOptions Options { get; }

    /// <summary>The process: standard streams, directories, environment, files.</summary>
    public HostEnvironment Environment { get; }

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>Where preferences, the error log and analytics are kept; null when it is unusable (nothing is saved this run).</summary>
    public string? DataDirectory { get; }

    /// <summary>The world the game runs in.</summary>
    public World World { get; }

    /// <summary>The loader of the content's scenes, templates and assets.</summary>
    public ContentLoader Content { get; }

    /// <summary>The player's preferences (in memory only when there is no data directory).</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>Errors and exceptions reported so far.</summary>
    public CountingLogSink Counter { get; }

    /// <summary>Scene loads refused during the run (a level that could not be loaded): the content is broken.</summary>
    public int RefusedLoads { get; private set; }

    /// <summary>Whether the run ends as faulted: exceptions were reported or a scene could not be loaded.</summary>
    public bool Faulted => Counter.Exceptions > 0 || RefusedLoads > 0;

    /// <summary>The content's scenes in build order (index 0 is the boot scene).</summary>
    public IReadOnlyList<string> BuildList { get; }

    /// <summary>What the run's files are written through.</summary>
    public IFileSystem Files => Environment.Files;

    /// <summary>Where a file the run cannot write is reported to the player.</summary>
    public FileReports Reports { get; }

    /// <summary>Whether the game ends this run by itself (<see cref="GameOption.EndsRun"/>) and prints its own report.</summary>
    public bool RunEndsItself => Game.EndsRun(Options);

    /// <summary>Builds the world on <paramref name="clock"/> and reads the build list; nothing is loaded yet.</summary>
    /// <param name="game">The game.</param>
    /// <param name="options">The options the run goes with.</param>
    /// <param name="contentRoot">The content folder (<see cref="ContentLocator"/>).</param>
    /// <param name="clock">The clock the world runs on (the front end's).</param>
    /// <param name="environment">The process.</param>
    /// <exception cref="HostFailure">The content or an option is unusable.</exception>
    public static GameSession Open(GameDescription game, HostOptions options, string contentRoot, IClock clock, HostEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(environment);
        game.Check();

        // The player still gets a game when there is nowhere to keep progress: defaults, nothing saved.
        string? dataDirectory = null;
        string? dataProblem = null;
        try
        {
            dataDirectory = Engine.Storage.DataDirectory.Resolve(options.DataDir, game.DataDirectoryName, game.DataDirectoryVariable, environment.GetEnvironment);
        }
        catch (IOException e)
        {
            dataProblem = e.Message.TrimEnd('.', ' ');
        }

        var world = new World(options.Seed is int seed
            ? new WorldOptions { Clock = clock, Seed = seed }
            : new WorldOptions { Clock = clock });
        var counter = new CountingLogSink();
        IFileSystem files = environment.Files;
        var reports = new FileReports(environment.Error, game.Name) { Counter = counter };
        var standardError = new TextLogSink(environment.Error);
        world.Log.AddSink(standardError);
        world.Log.AddErrorSink(new SilencedErrorRoute(world.Log, standardError));
        if (dataDirectory is not null)
        {
            reports.ErrorLog = new ErrorLogFile(dataDirectory) { Files = files, Report = reports.Report };
            world.Log.AddErrorSink(reports.ErrorLog);
        }
        world.Log.AddErrorSink(counter);
        if (dataProblem is not null) world.Log.Warning($"{dataProblem}; playing with default preferences, and nothing is saved this run.");

        ContentLoader content;
        IReadOnlyList<string> buildList;
        try
        {
            content = new ContentLoader(contentRoot, world.Log, game.CreateTypeRegistry()) { TemplateWorld = world };
            buildList = content.ReadBuildList();
            world.Time.FixedDeltaTime = content.Settings.FixedDeltaTime;
            world.Physics.ApplySettings(content.Settings);
            world.Physics2D.ApplySettings(content.Settings);
            // Checked now, so a refused boot scene ends the start in one line naming the file, as
            // other content refusals do; the load at boot takes the prepared scene from the loader.
            content.Prepare(buildList[0]);
        }
        catch (ArgumentException e)
        {
            throw new HostFailure(ExitCodes.Faulted, $"The project settings in '{contentRoot}' are unusable: {e.Message}", e);
        }
        catch (DataException e) when (e.InnerException is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new HostFailure(ExitCodes.Usage, $"The game content in '{contentRoot}' is incomplete: {e.Message}", e);
        }
        catch (DataException e)
        {
            throw new HostFailure(ExitCodes.Faulted, $"The game content in '{contentRoot}' is broken: {e.Message}", e);
        }
        game.Hooks.CheckBuildList(options, buildList);

        world.Scenes.Source = content;
        world.Scenes.SetBuildList(buildList);

        // The back-off of failed saves runs on the world's own time, so a virtual clock stays untouched.
        PreferenceStore preferences = dataDirectory is null
            ? PreferenceStore.InMemory(world.Log)
            : new PreferenceStore(Path.Combine(dataDirectory, PreferencesFileName), world.Log) { Files = files, Clock = () => world.Time.UnscaledTime, Report = reports.Report };
        preferences.Load();
        world.Preferences = preferences;
        world.EndOfFrameFlush += preferences.Flush;
        if (preferences.IsPersistent) world.AddModule(new SaveNotice(preferences));

        var session = new GameSession(game, options, environment, contentRoot, dataDirectory, world, content, preferences, counter, buildList, reports);
        world.Scenes.LoadRefused += session.OnLoadRefused;
        game.Hooks.Opened(session);
        return session;
    }

    /// <summary>Loads the boot scene (build index 0), with the game's <see cref="GameHooks.Booting"/> and <see cref="GameHooks.Booted"/> around it.</summary>
    /// <exception cref="HostFailure">The boot scene could not be loaded.</exception>
    public void Boot()
    {
        Game.Hooks.Booting(this);
        try
        {
            World.Boot(0);
        }
        catch (Engine.Scenes.SceneLoadException e)
        {
            throw new HostFailure(ExitCodes.Faulted, e.Message, e);
        }
        Game.Hooks.Booted(this);
    }

    /// <summary>Tells the game it quits and saves the preferences; later calls do nothing.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        World.Quit();
        // Quit raises the end-of-frame flush; saving directly as well keeps the guarantee independent
        // of that, and a save still waiting out its back-off gets its last try.
        Preferences.SaveNow();
    }

    /// <summary>Raises <see cref="RunEnded"/> the first time; the host calls it when the front end returns.</summary>
    public void EndRun()
    {
        if (_ended) return;
        _ended = true;
        RunEnded?.Invoke(this);
    }

    private void OnLoadRefused(Engine.Scenes.SceneLoadRefusal refusal) => RefusedLoads++;
}
