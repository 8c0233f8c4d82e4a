using System.Reflection;
using Engine;
using Engine.Data;
using Engine.Storage;
using Engine.Timing;

namespace App;

/// <summary>
/// One run of the game: the world, its content, log sinks and preference store, set up the same
/// way for every front end.
/// </summary>
public sealed class GameSession
{
    /// <summary>File name of the preference store inside the data directory.</summary>
    public const string PreferencesFileName = "prefs.json";

    private bool _shutDown;

    private GameSession(HostOptions options, string contentRoot, string? dataDirectory, World world,
        ContentLoader content, PreferenceStore preferences, CountingLogSink counter, IReadOnlyList<string> buildList,
        IFileSystem files, FileReports reports)
    {
        Files = files;
        Reports = reports;
        Options = options;
        ContentRoot = contentRoot;
        DataDirectory = dataDirectory;
        World = world;
        Content = content;
        Preferences = preferences;
        Counter = counter;
        BuildList = buildList;
    }

    public HostOptions Options { get; }

    public string ContentRoot { get; }

    /// <summary>Where preferences, the error log and analytics are kept; null when it is unusable (nothing is saved this run).</summary>
    public string? DataDirectory { get; }

    public World World { get; }

    public ContentLoader Content { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>Errors and exceptions reported so far.</summary>
    public CountingLogSink Counter { get; }

    /// <summary>Scene loads refused during the run (a level that could not be loaded): the content is broken.</summary>
    public int RefusedLoads { get; private set; }

    /// <summary>Whether the run ends as faulted: exceptions were reported or a scene could not be loaded.</summary>
    public bool Faulted => Counter.Exceptions > 0 || RefusedLoads > 0;

    public IReadOnlyList<string> BuildList { get; }

    /// <summary>What the run's files are written through.</summary>
    public IFileSystem Files { get; }

    /// <summary>Where a file the run cannot write is reported to the player.</summary>
    public FileReports Reports { get; }

    /// <summary>
    /// The level scene <c>--level</c> asked for, or null. The run still boots the boot scene; the
    /// level manager starts at this build index in place of the saved level.
    /// </summary>
    public int? DevelopmentLevel => Options.Level is int level && level > 0 ? level : null;

    /// <summary>Builds the world on <paramref name="clock"/> and reads the build list; nothing is loaded yet.</summary>
    /// <exception cref="HostFailure">The data directory, the content or the chosen level is unusable.</exception>
    public static GameSession Open(HostOptions options, string contentRoot, IClock clock, HostEnvironment environment)
    {
        // The player still gets a game when there is nowhere to keep progress: defaults, nothing saved.
        string? dataDirectory = null;
        string? dataProblem = null;
        try
        {
            dataDirectory = Engine.Storage.DataDirectory.Resolve(options.DataDir, environment.GetEnvironment);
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
        var reports = new FileReports(environment.Error) { Counter = counter };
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
            content = new ContentLoader(contentRoot, world.Log, GameTypes()) { TemplateWorld = world };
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
        if (options.Level is int level && level >= buildList.Count)
        {
            // A replay takes its level from the recording, not from an option given here.
            throw new HostFailure(ExitCodes.Usage, options.Replay is string recording
                ? $"The recording '{recording}' starts at build index {level}, but this content's build list has {buildList.Count} scene(s) ({DescribeBuildList(buildList)}): it was recorded on other content and cannot be replayed on this one."
                : $"The option --level {level} is outside the build list, which has {buildList.Count} scene(s): use 0 to {buildList.Count - 1} ({DescribeBuildList(buildList)}).");
        }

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
        AnalyticsService.Attach(world, dataDirectory is null
            ? new UnrecordedAnalytics()
            : new JsonLinesAnalytics(Path.Combine(dataDirectory, JsonLinesAnalytics.FileName), world.Log) { Files = files, Report = reports.Report });

        var session = new GameSession(options, contentRoot, dataDirectory, world, content, preferences, counter, buildList, files, reports);
        world.Scenes.LoadRefused += session.OnLoadRefused;
        return session;
    }

    /// <summary>Loads the boot scene, handing <see cref="DevelopmentLevel"/> to the level manager.</summary>
    /// <exception cref="HostFailure">The boot scene could not be loaded.</exception>
    public void Boot()
    {
        if (DevelopmentLevel is int level) LevelManager.RequestDevelopmentStart(World, level);
        try
        {
            World.Boot(0);
        }
        catch (Engine.Scenes.SceneLoadException e)
        {
            throw new HostFailure(ExitCodes.Faulted, e.Message, e);
        }
        // Content whose boot scene has no level manager still honours --level: the level is loaded
        // directly, at the end of frame 0.
        if (LevelManager.TakeDevelopmentStart(World, out int untaken))
        {
            World.Log.Info($"The boot scene has no level manager; loading build index {untaken} directly for --level.");
            World.Scenes.LoadScene(untaken);
        }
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

    private void OnLoadRefused(Engine.Scenes.SceneLoadRefusal refusal) => RefusedLoads++;

    /// <summary>The classes content files may name: the engine's, the SDK's and the game's.</summary>
    private static TypeRegistry GameTypes()
    {
        var types = new TypeRegistry();
        // Named rather than reached through a type: the game assemblies may not have been loaded yet.
        types.AddAssembly(Assembly.Load(new AssemblyName("VorlaSDK")));
        types.AddAssembly(Assembly.Load(new AssemblyName("Game")));
        return types;
    }

    /// <summary>Analytics for a run without a data directory: the reports have nowhere to go, and the one warning at start said so.</summary>
    private sealed class UnrecordedAnalytics : IAnalyticsSdk
    {
        public void GameStarted(string levelNumber) { }

        public void GameFinished(bool levelComplete, float score, string levelNumber) { }
    }

    private static string DescribeBuildList(IReadOnlyList<string> buildList)
    {
        string[] parts = new string[buildList.Count];
        for (int i = 0; i < buildList.Count; i++) parts[i] = $"{i} {buildList[i]}";
        return string.Join(", ", parts);
    }
}
