using System.Text.RegularExpressions;

namespace App.Tests.Bot;

/// <summary>The bot's play-through of small code-built levels, through the real host.</summary>
[Collection(BotStaticsCollection.Name)]
public sealed partial class PlayAllTests : IDisposable
{
    // Bad items down the middle, good ones beside them: holding straight empties the richness.
    private static BotTrack Lanes() => new BotTrack(100f)
        .Bad(0f, 20f).Good(2.5f, 22f)
        .Bad(0f, 40f).Good(-2.5f, 42f)
        .Bad(0f, 60f).Bad(1.2f, 60f).Good(-2.5f, 62f)
        .Bad(0f, 80f).Coin(2.5f, 80f);

    // A gap across the whole track, crossed only from the jump pad to the right.
    private static BotTrack Gap() => new BotTrack(100f)
        .Coin(0f, 15f)
        .JumpPad(2.5f, 45f).Gap(50f, 58f)
        .Bad(0f, 75f).Good(-2f, 75f);

    // A block in the middle (it would stop a runner dead) and pickups weaving around it.
    private static BotTrack Block() => new BotTrack(100f)
        .Block(0f, 30f, width: 3f).Good(2.8f, 30f)
        .Bad(2.5f, 55f).Bad(-2.5f, 55f).Good(0f, 56f)
        .Block(-2f, 75f, width: 4f).Coin(2.5f, 78f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this holds only the contents of
    /// the test that is running.
    /// </summary>
    private readonly List<BotContent> _contents = new();

    public void Dispose()
    {
        foreach (BotContent c in _contents) c.Dispose();
    }

    /// <summary>
    /// Create contents through this method and not directly, or Dispose will not know about them.
    /// </summary>
    private BotContent Content(params BotTrack[] levels)
    {
        var c = new BotContent(levels);
        _contents.Add(c);
        return c;
    }

    [GeneratedRegex(@"^level (\d+) \(([^)]+)\): (won|lost) in (\d+\.\d) s, coins (\d+), dress ([A-Za-z]+), richness ([\d.]+) \(lowest ([\d.]+)\); (.+); ""(.*)""$")]
    private static partial Regex LevelLine();

    /// <summary>
    /// Splitting at '\n' leaves a '\r' on Windows, which would defeat the pattern's closing anchor,
    /// so it is trimmed first. Lines that do not match are dropped silently, so a test must also
    /// check the number of matches to notice a malformed line.
    /// </summary>
    private static List<Match> LevelLines(HostRun run) =>
        run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => LevelLine().Match(l.TrimEnd('\r'))).Where(m => m.Success).ToList();

    [Fact]
    public void The_smart_bot_wins_every_level_through_the_next_buttons_and_reports_each()
    {
        BotContent content = Content(Lanes(), Gap(), Block());
        string data = content.NewDataDir();

        HostRun run = content.Run("--headless --bot --play-all", data);

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        string[] lines = run.Output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        List<Match> levels = LevelLines(run);
        Assert.Equal(4, lines.Length);
        Assert.Equal(3, levels.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((i + 1).ToString(), levels[i].Groups[1].Value);
            Assert.Equal($"level_0{i + 1}", levels[i].Groups[2].Value);
            Assert.True(levels[i].Groups[3].Value == "won", run.Output + run.Error);
        }
        // Lanes: the three good items and the coin, none of the bad ones (richness 3 + 3 = the top band,
        // held at its ceiling of 5, and never below the start).
        Assert.Equal("4", levels[0].Groups[5].Value);
        Assert.Equal("PARTYMODE", levels[0].Groups[6].Value);
        Assert.Equal(("5", "3"), (levels[0].Groups[7].Value, levels[0].Groups[8].Value));
        // What each level holds, as the bot saw it at the start; the tiny levels have no name on a home screen.
        Assert.Equal("100 m, 3 good, 5 bad, 0 fatal, 0 gates, 0 gaps, 0 pads, 0 carts, 0 winds, 0 catwalks, 0 rivals at 0-0 m/s", levels[0].Groups[9].Value);
        Assert.StartsWith("100 m, 1 good, 1 bad, 0 fatal, 0 gates, 1 gaps, 1 pads", levels[1].Groups[9].Value);
        Assert.Equal("", levels[0].Groups[10].Value);
        Assert.Equal("levels won: 3/3", lines[^1]);
        Assert.DoesNotContain("retry", run.Error);
        Assert.DoesNotContain("without the next button", run.Error);

        // Each level was left through its next button, so each win reached the analytics records.
        string analytics = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        Assert.Equal(3, Regex.Count(analytics, "\"levelComplete\": ?true"));
    }

    [Fact]
    public void Holding_straight_loses_retries_once_through_the_retry_button_and_moves_on()
    {
        BotContent content = Content(Lanes(), Gap());
        string data = content.NewDataDir();

        HostRun run = content.Run("--headless --bot straight --play-all", data);

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        List<Match> levels = LevelLines(run);
        Assert.Equal(["lost", "lost"], levels.Select(m => m.Groups[3].Value));
        // Lanes: the second bad item down the middle empties the richness, and nothing good lies there; Gap: the fall.
        Assert.Equal("0", levels[0].Groups[5].Value);
        Assert.Equal(("0", "0"), (levels[0].Groups[7].Value, levels[0].Groups[8].Value));
        Assert.EndsWith("levels won: 0/2" + Environment.NewLine, run.Output);
        Assert.Contains("level 1 (level_01): lost; pressing retry.", run.Error);
        Assert.Contains("level 1 (level_01): retry lost", run.Error);
        Assert.Contains("level 1 (level_01): moving on to the next level without the next button.", run.Error);
        Assert.Contains("level 2 (level_02): retry lost", run.Error);

        // Moving on from a level lost twice reports no win: each level's last report stays its loss.
        string[] analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.Equal(["gameStarted 1", "gameFinished 1 false", "gameStarted 2", "gameFinished 2 false"], analytics.Select(Report));
    }

    [GeneratedRegex("\"event\": ?\"(\\w+)\".*\"level\": ?\"(\\d+)\"(?:.*\"levelComplete\": ?(true|false))?")]
    private static partial Regex AnalyticsLine();

    private static string Report(string line)
    {
        Match m = AnalyticsLine().Match(line);
        return string.Join(' ', new[] { m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value }.Where(g => g.Length > 0));
    }

    [Fact]
    public void A_data_directory_that_holds_anything_is_refused_and_left_as_it_is()
    {
        BotContent content = Content(Lanes());
        string data = content.NewDataDir();
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, GameSession.PreferencesFileName);
        // One file is enough for the refusal. Its text is kept distinctive so that the checks
        // below can tell whether the host rewrote it.
        File.WriteAllText(prefs, "{\"curLevelNum\": 7}");

        HostRun run = content.Run("--headless --bot --play-all", data);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("--play-all starts from fresh progress", run.Error);
        Assert.Contains(data, run.Error);
        Assert.Equal("", run.Output);
        // Comparing the full listing also catches a file the host might have added before
        // refusing, such as a log.
        Assert.Equal([prefs], Directory.GetFileSystemEntries(data));
        Assert.Equal("{\"curLevelNum\": 7}", File.ReadAllText(prefs));
    }

    [Fact]
    public void A_play_through_cut_short_by_frames_still_ends_with_the_levels_won()
    {
        BotContent content = Content(Lanes(), Gap());

        // At 60 frames a second, 200 frames are about 3.3 s, too short to finish the first level.
        // The tally therefore stands alone on standard output, counts the levels planned and not
        // those finished (0/2), and the early stop is no failure.
        HostRun run = content.Run("--headless --bot --play-all --frames 200");

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        Assert.Equal("levels won: 0/2" + Environment.NewLine, run.Output);
        Assert.Contains("stopped after 0 of 2 level(s)", run.Error);
    }

    [Fact]
    public void A_level_without_a_player_is_reported_lost_and_the_play_through_goes_on()
    {
        BotContent content = Content(Lanes(), Lanes());
        // Replaces the first level's scene with one that holds only a camera. This has to happen
        // before Run, which reads the scene; the second level stays playable to show that the run
        // continues.
        content.Write("scenes/level_01.json", """{"objects": [{"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera"}]}]}""");

        HostRun run = content.Run("--headless --bot --play-all");

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        List<Match> levels = LevelLines(run);
        Assert.Equal(["lost", "won"], levels.Select(m => m.Groups[3].Value));
        // No play took place, so the reported time is zero.
        Assert.Equal("0.0", levels[0].Groups[4].Value);
        Assert.Contains("level 1 (level_01): the scene has no player; counted as lost.", run.Error);
        Assert.EndsWith("levels won: 1/2" + Environment.NewLine, run.Output);
    }

    [Fact]
    public void A_play_through_from_level_k_plays_k_to_the_last_level()
    {
        BotContent content = Content(Lanes(), Gap(), Block());

        HostRun run = content.Run("--headless --bot --play-all --level 2");

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        Assert.Equal(["level_02", "level_03"], LevelLines(run).Select(m => m.Groups[2].Value));
        // The tally counts from the starting level: levels 2 to 3 of three make 2, not 3.
        Assert.EndsWith("levels won: 2/2" + Environment.NewLine, run.Output);
    }
}
