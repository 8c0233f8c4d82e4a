using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace App.Tests.Bot;

/// <summary>
/// The smart bot plays every shipped level in one play-through and wins each: at least 24 levels,
/// all won, with the run's closing line saying so. Its own process, beside the other tests.
/// </summary>
public sealed partial class ShippedLevelsTests : IDisposable
{
    /// <summary>The game ships at least this many levels after the boot scene.</summary>
    public const int ShippedLevels = 24;

    private readonly ITestOutputHelper _log;
    private readonly TempDirectory _dirs = new();

    public ShippedLevelsTests(ITestOutputHelper log) => _log = log;

    public void Dispose() => _dirs.Dispose();

    [GeneratedRegex(@"(?:won|lost) in \d+\.\d s, coins (\d+)")]
    private static partial Regex CoinsLine();

    [Fact]
    public async Task The_smart_bot_wins_every_shipped_level_in_one_play_through()
    {
        List<string> levels = ShippedPlayThrough.BuildList().Skip(1).ToList();
        Assert.True(levels.Count >= ShippedLevels, $"the build list has {levels.Count} levels, not {ShippedLevels}");
        Assert.All(levels, level => Assert.True(ShippedPlayThrough.Playable(level), $"{level} places no player"));

        var (run, results, data) = await ShippedPlayThrough.Play("--headless --bot --play-all", _dirs, _log);

        foreach (string level in levels)
        {
            Assert.True(results.TryGetValue(level, out string? outcome), $"no line for {level}");
            Assert.True(outcome == "won", $"the smart bot lost {level}");
        }
        Assert.EndsWith($"levels won: {levels.Count}/{levels.Count}" + Environment.NewLine, run.Output);
        Assert.DoesNotContain("retry", run.Error);

        // Every level's coins went into the bank at its end: the bank is their sum.
        int coins = CoinsLine().Matches(run.Output + run.Error).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.True(coins > 0, run.Output);
        Assert.Equal(coins, prefs.RootElement.GetProperty("values").GetProperty("coins").GetInt32());
    }
}
