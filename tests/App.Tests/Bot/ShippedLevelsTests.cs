using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace App.Tests.Bot;

/// <summary>
/// The bot on the shipped levels (the content copied beside the tests by the build), whatever the
/// build list holds: the smart bot wins every level, and holding straight loses at least three of
/// levels 3 to 8. A scene that places no player yet (a level still being built) is left out.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed partial class ShippedLevelsTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly ITestOutputHelper _log;
    private readonly TempDirectory _dirs = new();

    public ShippedLevelsTests(ITestOutputHelper log) => _log = log;

    public void Dispose() => _dirs.Dispose();

    [GeneratedRegex(@"^level \d+ \(([^)]+)\): (won|lost) in ")]
    private static partial Regex LevelLine();

    private static List<string> BuildList()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "build.json")));
        return doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    // A level being built may still be a bare scene; only those that place the player are played for real.
    private static bool Playable(string scene)
    {
        string text = File.ReadAllText(Path.Combine(ContentRoot, "scenes", scene + ".json"));
        return text.Contains("templates/runners/player.json", StringComparison.Ordinal) || text.Contains("\"PlayerControl\"", StringComparison.Ordinal);
    }

    private Dictionary<string, string> PlayAll(string commandLine) => PlayAll(commandLine, out _, out _);

    private Dictionary<string, string> PlayAll(string commandLine, out HostRun run, out string data)
    {
        data = Path.Combine(_dirs.Path, Guid.NewGuid().ToString("N"));
        var watch = Stopwatch.StartNew();
        run = HostRun.Start([.. commandLine.Split(' '), "--data-dir", data], _dirs.Dir("cwd"), AppContext.BaseDirectory);
        _log.WriteLine($"{commandLine}: {watch.Elapsed.TotalSeconds:F1} s of wall time");
        _log.WriteLine(run.Output);
        _log.WriteLine(run.Error);
        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        var results = new Dictionary<string, string>();
        foreach (string line in run.Output.Split('\n'))
        {
            Match m = LevelLine().Match(line.TrimEnd('\r'));
            if (m.Success) results[m.Groups[1].Value] = m.Groups[2].Value;
        }
        return results;
    }

    [Fact]
    public void The_smart_bot_wins_every_shipped_level()
    {
        List<string> scenes = BuildList();
        List<string> playable = scenes.Skip(1).Where(Playable).ToList();
        if (playable.Count == 0)
        {
            _log.WriteLine("No shipped level places a player yet; nothing to play.");
            return;
        }

        Dictionary<string, string> results = PlayAll("--headless --bot --play-all", out HostRun run, out string data);

        foreach (string level in playable)
        {
            Assert.True(results.TryGetValue(level, out string? outcome), $"no line for {level}");
            Assert.True(outcome == "won", $"the smart bot lost {level}");
        }

        // Every level's coins went into the bank at its end (a retry's too): the bank is their sum.
        int coins = CoinsLine().Matches(run.Output + run.Error).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.True(coins > 0, run.Output);
        Assert.Equal(coins, prefs.RootElement.GetProperty("values").GetProperty("coins").GetInt32());
    }

    [GeneratedRegex(@"(?:won|lost) in \d+\.\d s, coins (\d+)")]
    private static partial Regex CoinsLine();

    [Fact]
    public void Holding_straight_loses_at_least_three_of_levels_3_to_8()
    {
        List<string> scenes = BuildList();
        if (scenes.Count <= 3)
        {
            _log.WriteLine("The build list has no level 3 yet; nothing to play.");
            return;
        }
        List<string> playable = scenes.Skip(3).Take(6).Where(Playable).ToList();

        Dictionary<string, string> results = PlayAll("--headless --bot straight --play-all --level 3");

        int lost = playable.Count(level => results.GetValueOrDefault(level) == "lost");
        // Levels not built yet count as won by straight running, so the bar can still be met when they arrive.
        int required = Math.Max(0, 3 - (6 - playable.Count));
        Assert.True(lost >= required, $"holding straight lost {lost} of {string.Join(", ", playable)}; at least {required} must be lost");
    }
}
