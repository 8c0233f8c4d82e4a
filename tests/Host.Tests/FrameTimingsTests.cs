/*
 * Runs a tiny game headless with the timing option and reads the lines it prints. LevelHooks
 * leaves the boot scene as soon as the game has booted and reports a result from a fixed frame on,
 * which sets the two ends of the measured stretch. Since real durations differ between machines,
 * the tests check line order, frame counts and how values relate, not the times themselves. The
 * percentile calculation is tested directly with fixed numbers.
 */
using System.Globalization;
using Engine;

namespace Host.Tests;

/// <summary><c>--timings</c>: the first frame past the boot scene, then the spread of frame times after its next second up to the result.</summary>
public sealed class FrameTimingsTests : IDisposable
{
    /// <summary>
    /// Used both by the hook that ends the measuring and by the expected frame count, so the two
    /// move together.
    /// </summary>
    private const int ResultFrame = 150;

    private readonly TinyGame _game = new();

    public void Dispose() => _game.Dispose();

    // Plays the level from the end of frame 0 on and shows its result from frame 150.
    private sealed class LevelHooks : GameHooks
    {
        public override void Booted(GameSession session) => session.World.Scenes.LoadScene(1);

        public override bool IsResultShown(World world) => world.Time.FrameCount >= ResultFrame;
    }

    private static GameDescription Game => TinyGame.Plain with { Hooks = new LevelHooks() };

    /// <summary>
    /// Finds the one word that starts with 'name=' and parses the rest, so 'frames=90' gives 90.
    /// Single throws when the field is missing or printed twice, and the invariant culture keeps a
    /// decimal point readable under any system language.
    /// </summary>
    private static double Field(string line, string name) =>
        double.Parse(line.Split(' ').Single(w => w.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);

    [Fact]
    public void A_run_prints_its_first_level_frame_and_the_spread_up_to_the_result_before_its_summary()
    {
        HostedRun run = _game.RunWithData(Game, "--headless", "--frames", "300", "--timings");

        Assert.Equal(ExitCodes.Success, run.ExitCode);
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("timings first_frame_ms=", lines[0], StringComparison.Ordinal);
        Assert.True(Field(lines[0], "first_frame_ms") > 0);
        // What the start spent: methods compiled (some always are), collections and their pauses.
        Assert.True(Field(lines[0], "jit_methods") > 0 && Field(lines[0], "jit_ms") > 0, lines[0]);
        Assert.True(Field(lines[0], "gcs") >= 0 && Field(lines[0], "gc_pause_ms") >= 0, lines[0]);
        Assert.StartsWith("timings frames=", lines[1], StringComparison.Ordinal);
        // The level's first frame is frame 1; a second of 1/60 s frames later, up to the result.
        Assert.InRange(Field(lines[1], "frames"), ResultFrame - 62, ResultFrame - 59);
        double p50 = Field(lines[1], "frame_ms_p50"), p99 = Field(lines[1], "frame_ms_p99"), max = Field(lines[1], "frame_ms_max");
        Assert.True(p50 > 0 && p50 <= p99 && p99 <= max, lines[1]);
        // The result at frame 150 ends the measuring but not the run, which still plays the 300
        // frames asked for.
        Assert.StartsWith("headless frames=300 scene=level", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_option_nothing_is_timed_and_a_run_that_never_leaves_the_boot_scene_prints_nothing_of_it()
    {
        HostedRun plain = _game.RunWithData(Game, "--headless", "--frames", "30");
        Assert.DoesNotContain("timings", plain.Output, StringComparison.Ordinal);

        // The plain game has no hook that loads another scene, so there is no first level frame to
        // report. The option is still accepted and the run succeeds.
        HostedRun boot = _game.RunWithData(TinyGame.Plain, "--headless", "--frames", "30", "--timings");
        Assert.Equal(ExitCodes.Success, boot.ExitCode);
        Assert.DoesNotContain("timings", boot.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_option_takes_no_value()
    {
        HostedRun run = _game.RunWithData(Game, "--headless", "--frames", "3", "--timings=yes");
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("The option --timings takes no value", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rank is share times count, rounded up and counted from 1. For 150 times at 0.99 that is
    /// 148.5, so rank 149, and for four times at 0.5 it is rank 2, with no averaging of neighbours.
    /// An empty array gives 0.
    /// </summary>
    public static TheoryData<double[], double, double> Percentiles() => new()
    {
        { [], 0.5, 0 },
        { [7], 0.99, 7 },
        { [1, 2, 3, 4], 0.5, 2 },
        { [.. Enumerable.Range(1, 100).Select(i => (double)i)], 0.5, 50 },
        { [.. Enumerable.Range(1, 100).Select(i => (double)i)], 0.99, 99 },
        { [.. Enumerable.Range(1, 100).Select(i => (double)i)], 1.0, 100 },
        { [.. Enumerable.Range(1, 150).Select(i => (double)i)], 0.99, 149 },
    };

    [Theory]
    [MemberData(nameof(Percentiles))]
    public void A_percentile_is_the_nearest_rank_of_the_sorted_times(double[] sorted, double share, double expected)
        => Assert.Equal(expected, FrameTimings.Percentile(sorted, share));
}
