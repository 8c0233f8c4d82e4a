using System.Globalization;

namespace Bench;

/// <summary>
/// Start-up as a player sees it: the game published with ReadyToRun (<see cref="PublishedGame"/>), started as fresh processes
/// several times, headless and in the window, each time until the end of the first frame with the
/// level scene active (drawn, in the window). Timed from the call that starts the process to the
/// moment its <c>--timings</c> line arrives; medians and the best run are printed.
/// </summary>
public sealed class StartupBench : IBenchmarkWithOptions
{
    private const int DefaultRuns = 7;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public string Description => "fresh processes of a ReadyToRun build: time to the first level frame, headless and in the window";

    public string Options => "[--runs N] [--level N]";

    public int Run(TextWriter output) => Run(output, []);

    public int Run(TextWriter output, IReadOnlyList<string> options)
    {
        Dictionary<string, int>? values = BenchOptions.ParseInts(Name, options, 1, "--runs", "--level");
        if (values is null) return 2;
        int runs = values.GetValueOrDefault("--runs", DefaultRuns);
        string level = values.GetValueOrDefault("--level", 1).ToString(CultureInfo.InvariantCulture);
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        using PublishedGame? game = PublishedGame.Publish(Name);
        if (game is null) return 2;
        try
        {
            // One start that is not counted: the build's files are read from disk the first time.
            game.RunUntil(["--headless", "--frames", "3", "--level", level, "--timings"], "timings first_frame_ms=", Limit);
            Report(output, "headless", Measure(game, runs, ["--headless", "--frames", "3", "--level", level, "--timings"]));
            if (window) Report(output, "window", Measure(game, runs, ["--frames", "3", "--level", level, "--timings"]));
            else Console.Error.WriteLine("bench: startup: no display, so no window start-up measured (set DISPLAY, e.g. under Xvfb).");
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"bench: startup: {e.Message}");
            return 1;
        }
        output.WriteLine($"runs={runs} level={level} (goals: first_frame_ms_window <= 250, first_frame_ms_headless <= 100)");
        return 0;
    }

    private static (List<double> Outside, List<double> Inside) Measure(PublishedGame game, int runs, string[] args)
    {
        var outside = new List<double>();
        var inside = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            (double ms, string line) = game.RunUntil(args, "timings first_frame_ms=", Limit);
            outside.Add(ms);
            inside.Add(PublishedGame.Field(line, "first_frame_ms"));
        }
        return (outside, inside);
    }

    private static void Report(TextWriter output, string mode, (List<double> Outside, List<double> Inside) times)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_frame_ms_{mode}={PublishedGame.Median(times.Outside):F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first_frame_ms_{mode}_best={times.Outside.Min():F1} first_frame_ms_{mode}_all={string.Join(',', times.Outside.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}"));
    }
}
