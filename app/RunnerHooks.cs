using System.Globalization;
using Engine;
using Host;

namespace App;

/// <summary>
/// Where Runway Rush joins a host run: <c>--play-all</c> needs the bot and a fresh data directory,
/// <c>--level</c> a scene of the build list; analytics records go to the data directory; the bot,
/// the play-through and the inspector's keys come before the boot; the level manager takes the
/// development start; a result panel is the result a screenshot waits for.
/// </summary>
public sealed class RunnerHooks : GameHooks
{
    /// <summary>The panel's slide-in is over, the bot's click is not yet due.</summary>
    public override int ResultScreenshotFrames => Bot.ClickDelayFrames - 4;

    /// <inheritdoc/>
    public override void CheckOptions(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Has(RunnerOptions.PlayAll) && !options.Has(RunnerOptions.Bot))
            throw new UsageException("The option --play-all needs --bot: the play-through is played by the bot.");
    }

    /// <summary>
    /// <c>--play-all</c> needs a fresh data directory. A start that goes on begins synthesising the
    /// sounds and the music off the main thread here, so they are ready by the first frame while
    /// the content loads.
    /// </summary>
    public override void CheckStart(HostOptions options, HostEnvironment environment)
    {
        BotLauncher.CheckDataDirectory(options, environment);
        _ = GameSounds.Shared;
        _ = MusicTracks.Shared;
    }

    /// <inheritdoc/>
    public override void CheckBuildList(HostOptions options, IReadOnlyList<string> buildList)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(buildList);
        if (!options.TryGet(RunnerOptions.Level, out int level) || level < buildList.Count) return;
        // A replay takes its level from the recording, not from an option given here.
        throw new HostFailure(ExitCodes.Usage, options.Replay is string recording
            ? $"The recording '{recording}' starts at build index {level}, but this content's build list has {buildList.Count} scene(s) ({DescribeBuildList(buildList)}): it was recorded on other content and cannot be replayed on this one."
            : $"The option --level {level} is outside the build list, which has {buildList.Count} scene(s): use 0 to {buildList.Count - 1} ({DescribeBuildList(buildList)}).");
    }

    /// <summary>Analytics records go to the data directory, or nowhere when there is none.</summary>
    public override void Opened(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        World world = session.World;
        AnalyticsService.Attach(world, session.DataDirectory is not string dataDirectory
            ? new UnrecordedAnalytics()
            : new JsonLinesAnalytics(Path.Combine(dataDirectory, JsonLinesAnalytics.FileName), world.Log) { Files = session.Files, Report = session.Reports.Report });
    }

    /// <summary>The bot and the play-through that <c>--bot</c> and <c>--play-all</c> ask for, and the inspector's keys.</summary>
    public override void Attach(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        PlayAllRun? playAll = BotLauncher.Attach(session);
        if (playAll is not null) session.RunEnded += _ => playAll.End();
        Inspector.InspectorLauncher.Attach(session);
    }

    /// <summary>Hands the development start of <c>--level</c> to the level manager.</summary>
    public override void Booting(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (RunnerOptions.DevelopmentLevel(session.Options) is int level) LevelManager.RequestDevelopmentStart(session.World, level);
    }

    /// <summary>Content whose boot scene has no level manager still honours <c>--level</c>: the level is loaded directly, at the end of frame 0.</summary>
    public override void Booted(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (!LevelManager.TakeDevelopmentStart(session.World, out int untaken)) return;
        session.World.Log.Info($"The boot scene has no level manager; loading build index {untaken} directly for --level.");
        session.World.Scenes.LoadScene(untaken);
    }

    /// <summary>A result panel is open, or the panel of a level that could not be loaded (that level's result).</summary>
    public override bool IsResultShown(World world)
    {
        GameUI? ui = GameUI.Instance;
        bool shown = ui is not null && ui.World == world && (Shown(ui.levelSuccess) || Shown(ui.levelFailed));
        return shown || (LevelLoadFailedUI.Instance is { } failed && failed.World == world);
    }

    /// <summary>
    /// Where the game stands (<c>state=</c>: home, playing, paused, won, lost, error, wardrobe or settings,
    /// see <see cref="GameScreen"/>) and the coin bank (<c>coins=</c>, the preference key "coins", 0 when absent).
    /// </summary>
    public override IReadOnlyList<KeyValuePair<string, string>> SummaryFields(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int coins = world.Preferences is { } store && store.GetKind(ProgressReset.CoinsKey) == Engine.Storage.PreferenceKind.Int ? store.GetInt(ProgressReset.CoinsKey) : 0;
        return
        [
            new("state", GameScreen.StateOf(world)),
            new("coins", coins.ToString(CultureInfo.InvariantCulture)),
        ];
    }

    private static bool Shown(SceneObject? panel) => panel.Exists() && panel.ActiveInHierarchy;

    private static string DescribeBuildList(IReadOnlyList<string> buildList)
    {
        string[] parts = new string[buildList.Count];
        for (int i = 0; i < buildList.Count; i++) parts[i] = $"{i} {buildList[i]}";
        return string.Join(", ", parts);
    }

    /// <summary>Analytics for a run without a data directory: the reports have nowhere to go, and the one warning at start said so.</summary>
    private sealed class UnrecordedAnalytics : IAnalyticsSdk
    {
        public void GameStarted(string levelNumber) { }

        public void GameFinished(bool levelComplete, float score, string levelNumber) { }
    }
}
