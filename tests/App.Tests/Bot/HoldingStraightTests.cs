using Xunit.Abstractions;

namespace App.Tests.Bot;

/// <summary>
/// Steering matters on the shipped levels: a runner who never steers loses at least 12 of levels
/// 5 to 24 (the bad items on the centre line, the gaps without a pad in the middle lane). Its own
/// process, beside the other tests.
/// </summary>
public sealed class HoldingStraightTests : IDisposable
{
    private readonly ITestOutputHelper _log;
    private readonly TempDirectory _dirs = new();

    public HoldingStraightTests(ITestOutputHelper log) => _log = log;

    public void Dispose() => _dirs.Dispose();

    [Fact]
    public async Task Holding_straight_loses_at_least_12_of_levels_5_to_24()
    {
        List<string> scenes = ShippedPlayThrough.BuildList();
        Assert.True(scenes.Count > 24, "the build list has no level 24");
        List<string> levels = scenes.Skip(5).Take(20).ToList();

        var (_, results, _) = await ShippedPlayThrough.Play("--headless --bot straight --play-all --level 5", _dirs, _log);

        Assert.All(levels, level => Assert.True(results.ContainsKey(level), $"no line for {level}"));
        int lost = levels.Count(level => results[level] == "lost");
        Assert.True(lost >= 12, $"holding straight lost {lost} of levels 5 to 24 ({string.Join(", ", levels.Where(l => results[l] == "lost"))}); at least 12 must be lost");
    }
}
