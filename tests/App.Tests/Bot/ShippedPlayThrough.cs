using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace App.Tests.Bot;

/// <summary>
/// A bot's play-through of the shipped levels (the content copied beside the tests by the build),
/// run as a process of its own so that the long play-throughs run beside each other and beside the
/// in-process tests. A scene that places no player yet (a level still being built) is not playable.
/// </summary>
internal static partial class ShippedPlayThrough
{
    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Far more than a play-through of every level takes headless, on a loaded machine too.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(12);

    [GeneratedRegex(@"^level \d+ \(([^)]+)\): (won|lost) in ")]
    private static partial Regex LevelLine();

    public static List<string> BuildList()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "build.json")));
        return doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    public static bool Playable(string scene)
    {
        string text = File.ReadAllText(Path.Combine(ContentRoot, "scenes", scene + ".json"));
        return text.Contains("templates/runners/player.json", StringComparison.Ordinal) || text.Contains("\"PlayerControl\"", StringComparison.Ordinal);
    }

    /// <summary>Plays <paramref name="commandLine"/> with a new data directory (returned); the outcome by scene.</summary>
    public static async Task<(HostRun Run, Dictionary<string, string> Results, string Data)> Play(string commandLine, TempDirectory dirs, ITestOutputHelper log)
    {
        string data = Path.Combine(dirs.Path, Guid.NewGuid().ToString("N"));
        var watch = Stopwatch.StartNew();
        HostRun run = await AppProcess.Run([.. commandLine.Split(' '), "--data-dir", data], dirs.Dir("cwd"), Limit);
        log.WriteLine($"{commandLine}: {watch.Elapsed.TotalSeconds:F1} s of wall time");
        log.WriteLine(run.Output);
        log.WriteLine(run.Error);
        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        var results = new Dictionary<string, string>();
        foreach (string line in run.Output.Split('\n'))
        {
            Match m = LevelLine().Match(line.TrimEnd('\r'));
            if (m.Success) results[m.Groups[1].Value] = m.Groups[2].Value;
        }
        return (run, results, data);
    }
}
