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

    private readonly List<BotContent> _contents = new();

    public void Dispose()
    {
        foreach (BotContent c in _contents) c.Dispose();
    }

    private BotContent Content(params BotTrack[] levels)
    {
        var c = new BotContent(levels);
        _contents.Add(c);
        return c;
    }

    [GeneratedRegex(@"^level (\d+) \(([^)]+)\): (won|lost) in (\d+\.\d) s, coins (\d+), dress ([A-Za-z]+)$")]
    private static partial Regex LevelLine();

    private static List<Match> LevelLines(HostRun run) =>
        run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => LevelLine().Match(l.TrimEnd('\r'))).Where(m => m.Success).ToList();

    [Fact]
    public void The_smart_bot_wins_every_level_through_the_next_buttons_and_reports_each()
    {
        BotContent content = Content(Lanes(), Gap(), Block());

        HostRun run = content.Run("--headless --bot --play-all");

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        string[] lines = run.Output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        List<Match> levels = LevelLines(run);
        Assert.Equal(3, levels.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((i + 1).ToString(), levels[i].Groups[1].Value);
            Assert.Equal($"level_0{i + 1}", levels[i].Groups[2].Value);
            Assert.True(levels[i].Groups[3].Value == "won", run.Output + run.Error);
        }
        Assert.Equal("levels won: 3/3", lines[^1]);
        Assert.DoesNotContain("without the next button", run.Error);
    }
}
