using App.Recording;
using App.Tests.Bot;

namespace App.Tests.Replays;

/// <summary>
/// Recorded runs of the shipped game, kept beside this file, replay to their recorded outcome: a
/// win of level 1 by the smart bot and a death on level 3 holding straight. When the levels change
/// on purpose the fixtures go stale; the failure names the changed content, and
/// <c>RECORD_FIXTURES=1 dotnet test tests/App.Tests --filter ReplayFixtureTests</c> records them
/// again (with the bot, up to a little after the result) before replaying them.
/// <para>On the content it was recorded on a replay must match to the last bit. On changed content
/// (a reshaped model, a moved HUD element) only the placement digest may differ: the run itself,
/// its result changes and every runner, must still come out the same.</para>
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class ReplayFixtureTests : IDisposable
{
    public const string RegenerateVariable = "RECORD_FIXTURES";

    /// <summary>Frames recorded after the result: the panel is open, the bot's click (30 frames on) not yet made.</summary>
    private const int FramesAfterResult = 20;

    private const int MaxFrames = 6000;

    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly TempDirectory _dirs = new();

    public void Dispose() => _dirs.Dispose();

    public static TheoryData<string, string, int, string, string> Fixtures() => new()
    {
        { "level1-win.jsonl", "smart", 1, "level_01", RunResult.Won },
        { "level3-death.jsonl", "straight", 3, "level_03", RunResult.Lost },
    };

    private static string Regenerate => $"{RegenerateVariable}=1 dotnet test tests/App.Tests --filter {nameof(ReplayFixtureTests)}";

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_recorded_run_of_the_shipped_game_replays_to_its_recorded_outcome(string file, string bot, int level, string scene, string result)
    {
        string path = Path.Combine(FixtureFolder(), file);
        if (Environment.GetEnvironmentVariable(RegenerateVariable) == "1") Record(path, bot, level, scene, result);
        Assert.True(File.Exists(path), $"The fixture {path} is missing; record it with {Regenerate}.");
        RunRecording recording = RunRecording.Load(path, RunwayRushGame.Description);
        Assert.Equal((scene, result), (recording.Outcome.Scene, recording.Outcome.Result));

        HostRun run = HostRun.Start(["--headless", "--replay", path], _dirs.Dir("cwd"), AppContext.BaseDirectory);

        IReadOnlyList<string> changes = ContentIdentity.Of(ShippedContent).ChangesSince(recording.Header.Content);
        List<string> differing = DifferingItems(run.Output);
        if (changes.Count > 0) differing.Remove("world digest");
        string cause = changes.Count == 0
            ? "The content is the one it was recorded on, so the game itself plays differently now."
            : $"The shipped content changed since it was recorded ({string.Join(", ", changes)}).";
        Assert.True(run.Output.Contains("replay: world digest: ", StringComparison.Ordinal) && differing.Count == 0,
            $"{file} no longer replays to its recorded outcome (differing: {string.Join(", ", differing)}). {cause} If the change was meant, record the fixtures again: {Regenerate}\n{run.Output}\n{run.Error}");
    }

    // The items the replay printed with a different recorded value: "replay: NAME: VALUE (recorded: VALUE)".
    private static List<string> DifferingItems(string output) => output
        .Split('\n')
        .Select(l => l.TrimEnd('\r'))
        .Where(l => l.StartsWith("replay: ", StringComparison.Ordinal) && l.Contains(" (recorded: ", StringComparison.Ordinal))
        .Select(l => l["replay: ".Length..l.IndexOf(": ", "replay: ".Length, StringComparison.Ordinal)])
        .ToList();

    // Two runs of the bot: the first finds the frame of the result, the second stops a little after it.
    private void Record(string path, string bot, int level, string scene, string result)
    {
        string probe = Path.Combine(_dirs.Path, Guid.NewGuid().ToString("N") + ".jsonl");
        RunBot(probe, bot, level, MaxFrames);
        ResultChange? reached = RunRecording.Load(probe, RunwayRushGame.Description).Outcome.Results.FirstOrDefault(c => c.Scene == scene && c.Result == result);
        Assert.True(reached is not null, $"The {bot} bot no longer reaches '{result}' on {scene} within {MaxFrames} frames; pick another run for {Path.GetFileName(path)}.");

        RunBot(path, bot, level, reached.Frame + 1 + FramesAfterResult);
    }

    private void RunBot(string file, string bot, int level, int frames)
    {
        string data = Path.Combine(_dirs.Path, Guid.NewGuid().ToString("N"));
        HostRun run = HostRun.Start(["--headless", "--bot", bot, "--level", $"{level}", "--frames", $"{frames}", "--record", file, "--data-dir", data],
            _dirs.Dir("cwd"), AppContext.BaseDirectory);
        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
    }

    private static string FixtureFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RunwayRush.slnx"))) return Path.Combine(dir.FullName, "tests", "App.Tests", "Replays");
        }
        throw new InvalidOperationException($"No RunwayRush.slnx above {AppContext.BaseDirectory}: the fixtures live in the source tree.");
    }
}
