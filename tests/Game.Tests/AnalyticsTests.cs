/*
 * Follows analytics reports from level events to the attached SDK, and from the desktop SDK into a
 * file of JSON lines. The level tests launch a LevelWorld, advance it with Next and compare the
 * recorded reports, log entries and active scene. The file tests call JsonLinesAnalytics directly
 * with a fixed clock or a failing disk. Level manager and score are static, so a test must set the
 * score just before the event that reports it.
 */
using System.Text.Json;
using Engine;
using Engine.Diagnostics;
using Game.Tests.Support;
using Vorla.Testing;
using VorlaSDK.Pickables;

namespace Game.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the static score and level manager
/// need.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    private string Prefs => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Plays level 1 to a win, fails level 2 by reloading it, then wins it. The score changes
    /// before each step, so a report that read it too late would carry the wrong number. The reload
    /// reports a failed finish, but no second start of level 2.
    /// </summary>
    [Fact]
    public void Start_won_and_retried_levels_are_reported_with_the_shown_number_and_the_score_of_that_moment()
    {
        var game = new LevelWorld(Prefs).Launch();
        game.World.Log.DebugOutputEnabled = true; // the level manager silenced it at boot

        StatAbsorber.Score = 17;
        game.Next();
        StatAbsorber.Score = 3;
        LevelManager.ReloadThisLevel();
        game.World.Step();
        StatAbsorber.Score = 8;
        game.Next();

        Assert.Equal(new[]
        {
            new AnalyticsReport("gameStarted", "1", null, null),
            new AnalyticsReport("gameFinished", "1", true, 17f),
            new AnalyticsReport("gameStarted", "2", null, null),
            new AnalyticsReport("gameFinished", "2", false, 3f),
            new AnalyticsReport("gameFinished", "2", true, 8f),
            new AnalyticsReport("gameStarted", "3", null, null),
        }, game.Analytics.Reports);
        // The same six events must appear in the debug log; the filter keeps only the coloured
        // level lines.
        Assert.Equal(new[]
        {
            "<color='green'>Level started: 1</color>",
            "<color='green'>Level 1 completed with score: 17</color>",
            "<color='green'>Level started: 2</color>",
            "<color='green'>Level 2 failed with score: 3</color>",
            "<color='green'>Level 2 completed with score: 8</color>",
            "<color='green'>Level started: 3</color>",
        }, game.Log.Entries.Where(e => e.Message.StartsWith("<color", StringComparison.Ordinal)).Select(e => e.Message));
    }

    /// <summary>
    /// The handler notes the active scene while the start event is raised. It must still be build
    /// index 1, though the level being started is 2. The initial -1 makes the test fail if the
    /// event is never raised.
    /// </summary>
    [Fact]
    public void The_start_of_the_next_level_is_reported_before_its_scene_loads()
    {
        var game = new LevelWorld(Prefs).Launch();
        int activeAtReport = -1;
        LevelManager.Instance!.OnStartLevel += _ => activeAtReport = game.Active.BuildIndex;

        game.Next();

        Assert.Equal(1, activeAtReport);
        Assert.Equal(2, game.Active.BuildIndex);
    }

    [Fact]
    public void After_boot_the_debug_log_is_silent_but_errors_still_reach_the_error_sinks()
    {
        var game = new LevelWorld(Prefs).Launch();
        // Counted after launch, so whatever the boot wrote before the log was silenced does not
        // matter.
        int logged = game.Log.Entries.Count;

        game.Next();
        game.World.Log.Error("late failure");

        Assert.False(game.World.Log.DebugOutputEnabled);
        Assert.Equal(logged, game.Log.Entries.Count);
        Assert.Contains(game.Errors.Entries, e => e.Message == "late failure");
        // Start of level 1, its finish, and start of level 2.
        Assert.Equal(3, game.Analytics.Reports.Count); // reports are not debug output
    }

    [Fact]
    public void Without_an_attached_sdk_reports_are_dropped_with_one_warning()
    {
        var game = new LevelWorld(Prefs);
        // Detached before launch, because the first level start is already reported while
        // launching.
        AnalyticsService.Detach(game.World);

        game.Launch();
        game.World.Log.DebugOutputEnabled = true;
        game.Next();

        // The launch and Next lead to several reports, yet the warning may come only once.
        Assert.Equal(1, game.Log.Count(LogLevel.Warning));
        Assert.True(game.Log.Contains(LogLevel.Warning, "No analytics SDK is attached"));
        Assert.Equal(2, game.Active.BuildIndex);
    }

    [Fact]
    public void An_analytics_hook_without_its_level_manager_is_reported_and_the_levels_still_run()
    {
        var game = new LevelWorld(Prefs);
        // Replaces the boot scene before launch with one that places the usual objects and then
        // clears the hook's reference.
        game.Source.Add("boot", (world, _) =>
        {
            LevelManager manager = LevelWorld.PlaceBootObjects(world);
            manager.GetComponent<SDKAnalyticsControl>()!.man = null;
        });

        game.Launch();

        // The failure is logged as an exception naming the component, its object and the field,
        // and the launch itself goes on to build index 1.
        Assert.Contains(game.Errors.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("SDKAnalyticsControl 'Boot' needs its level manager in the field man"));
        Assert.Empty(game.Analytics.Reports);
        Assert.Equal(1, game.Active.BuildIndex);
    }

    [Fact]
    public void The_desktop_sdk_appends_one_json_line_per_report()
    {
        string file = _dir.File("data/analytics.jsonl");
        // Two hours ahead of UTC, so 07:08:09.123 must be written as 05:08:09.123Z.
        var stamp = new DateTimeOffset(2024, 5, 6, 7, 8, 9, 123, TimeSpan.FromHours(2));
        var sdk = new JsonLinesAnalytics(file, new Log(), () => stamp);

        sdk.GameStarted("1");
        sdk.GameFinished(true, 17f, "1");
        // A second instance on the same file must add to it, as a later run of the game would, and
        // not start it over.
        new JsonLinesAnalytics(file, new Log(), () => stamp).GameFinished(false, 2.5f, "12");

        Assert.Equal(new[]
        {
            """{"event":"gameStarted","level":"1","time":"2024-05-06T05:08:09.123Z"}""",
            """{"event":"gameFinished","level":"1","levelComplete":true,"score":17,"time":"2024-05-06T05:08:09.123Z"}""",
            """{"event":"gameFinished","level":"12","levelComplete":false,"score":2.5,"time":"2024-05-06T05:08:09.123Z"}""",
        }, File.ReadAllLines(file));
        // Parse throws on malformed text, so this also proves that each line is a complete JSON
        // document on its own.
        foreach (string line in File.ReadAllLines(file)) JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void A_desktop_sdk_that_cannot_write_logs_one_error_and_stops_recording()
    {
        string file = _dir.File("analytics.jsonl");
        Directory.CreateDirectory(file); // a directory where the file should be
        var log = new Log();
        var errors = new MemoryLogSink();
        log.AddErrorSink(errors);
        var sdk = new JsonLinesAnalytics(file, log);

        sdk.GameStarted("1");
        sdk.GameStarted("2");
        // From here on the path is free and a write could succeed. The file still must not appear,
        // which shows that the first failure stopped the recording for good.
        Directory.Delete(file);
        sdk.GameStarted("3");

        var error = Assert.Single(errors.Entries);
        Assert.Contains("Could not record the analytics report 'gameStarted'", error.Message);
        Assert.Contains($"'{file}'", error.Message);
        Assert.Contains("No more reports are recorded this run", error.Message);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// The first report fits, the second meets a limit of 30, shorter than its line, and the third
    /// comes when the limit is lifted. Only the first line may remain: the partial second is not
    /// left behind, and the third is not recorded because the SDK has already stopped.
    /// </summary>
    [Fact]
    public void A_disk_that_fills_leaves_whole_report_lines_only_and_one_report_of_it()
    {
        string file = _dir.File("analytics.jsonl");
        var disk = new FaultyDisk();
        var reports = new List<(LogLevel Level, string Text)>();
        var sdk = new JsonLinesAnalytics(file, new Log(), () => DateTimeOffset.UnixEpoch) { Files = disk, Report = (level, text) => reports.Add((level, text)) };

        sdk.GameStarted("1");
        disk.SpaceLeft = 30;
        sdk.GameFinished(true, 12f, "1");
        disk.SpaceLeft = null;
        sdk.GameStarted("2");

        Assert.Equal([AnalyticsLine("gameStarted", "1")], File.ReadAllLines(file));
        var report = Assert.Single(reports);
        Assert.Equal(LogLevel.Error, report.Level);
        Assert.Contains("'gameFinished'", report.Text);
        Assert.Contains("No space left on device", report.Text);
        Assert.NotNull(sdk.Problem);
    }

    /// <summary>
    /// In a raw string with two dollar signs only doubled braces insert a value, so the single ones
    /// stay part of the JSON. The time is that of the Unix epoch clock given to the SDK.
    /// </summary>
    private static string AnalyticsLine(string name, string level) =>
        $$"""{"event":"{{name}}","level":"{{level}}","time":"1970-01-01T00:00:00.000Z"}""";

    [Fact]
    public void The_sdk_of_a_world_is_its_own()
    {
        var a = new World();
        var b = new World();
        var sdk = new MemoryAnalytics();

        AnalyticsService.Attach(a, sdk);

        Assert.Same(sdk, AnalyticsService.Get(a));
        Assert.Null(AnalyticsService.Get(b));
    }
}
