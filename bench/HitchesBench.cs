/*
 * Publishes the game, runs it as a separate process with the bot playing, and turns the timing
 * line it prints into percentile figures and ratios. Exit code 2 means the run could not begin
 * (bad options, no display or no published game), and 1 means the game run failed.
 */
using System.Globalization;

namespace Bench;

/// <summary>
/// The spread of frame times in the window while the bot plays a level, in the ReadyToRun build a
/// player gets: the game's own <c>--timings</c> figures over the frames after the level's first
/// second up to its result.
/// </summary>
public sealed class HitchesBench : IBenchmarkWithOptions
{
    /// <summary>
    /// Passed to RunUntil as the limit for one played level.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    public string Name => "hitches";

    public string Description => "a level played by the bot in the window: frame time p50, p99, max (ReadyToRun build)";

    public string Options => "[--level N]";

    public int Run(TextWriter output) => Run(output, []);

    public int Run(TextWriter output, IReadOnlyList<string> options)
    {
        Dictionary<string, int>? values = BenchOptions.ParseInts(Name, options, 1, "--level");
        // ParseInts has already written the message when it returns null. The minimum of 1 rejects
        // "--level 0", and a repeated option keeps its last value.
        if (values is null) return 2;
        string level = values.GetValueOrDefault("--level", 1).ToString(CultureInfo.InvariantCulture);
        // Only Linux is checked for DISPLAY; other systems go straight on to publishing.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("bench: hitches plays in the window and needs a display (set DISPLAY, e.g. under Xvfb).");
            return 2;
        }
        using PublishedGame? game = PublishedGame.Publish(Name);
        if (game is null) return 2;
        string line;
        try
        {
            (_, line) = game.RunUntil(["--level", level, "--bot", "--timings"], "timings frames=", Limit);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"bench: hitches: {e.Message}");
            return 1;
        }
        double p50 = PublishedGame.Field(line, "frame_ms_p50");
        double p99 = PublishedGame.Field(line, "frame_ms_p99");
        double max = PublishedGame.Field(line, "frame_ms_max");
        // The goals are only printed for the reader: missing them does not change the exit code.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level={level} frames={PublishedGame.Field(line, "frames"):F0} (goals: p99 <= 1.5 x p50, max <= 3 x p50)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_p50={p50:F3}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_p99={p99:F3}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_max={max:F3}"));
        // A median of 0 prints ratios of 0 instead of dividing by it. With p50 = 8, p99 = 12 and
        // max = 24 the ratios are 1.50 and 3.00, exactly at the goals.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p99_over_p50={(p50 > 0 ? p99 / p50 : 0):F2} max_over_p50={(p50 > 0 ? max / p50 : 0):F2}"));
        return 0;
    }
}
