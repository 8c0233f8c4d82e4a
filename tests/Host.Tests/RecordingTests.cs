/*
 * Records runs of a small game that adds its own option, header field, result and outcome detail,
 * then replays the files and checks the exit code and report. Recording passes through
 * DashRecording.WriteHeader and CaptureDetails; replaying goes back through ReadHeader, which
 * restores the start option, and ReadDetails, whose value is compared with the new run's.
 * StartHooks acts on the restored option, so a replay reaches the same scene without being given
 * --start. Other tests edit or hand-write the file to see a difference reported or the file
 * refused.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Host.Recording;

namespace Host.Tests;

/// <summary>
/// Record and replay for a game other than the runner: the file names the game, carries the game's
/// header fields and outcome details, and a replay starts from what the game reads back.
/// </summary>
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// The hooks and the recording look the option up through this one field, so a value that
    /// ReadHeader puts in is the value Booted finds.
    /// </summary>
    private static readonly ValueOption<int> Start = new("--start", "--start K          start at build index K", value => CommandLine.ParseCount("--start", value!))
    {
        FixedByRecording = true,
    };

    private readonly TinyGame _game = new();

    public void Dispose() => _game.Dispose();

    private static GameDescription Game => TinyGame.Plain with { Options = [Start], Hooks = new StartHooks(), Recording = new DashRecording() };

    [Fact]
    public void A_recorded_run_replays_to_its_outcome_with_the_games_fields_and_start()
    {
        string file = _game.NewFile("run.jsonl");
        HostedRun recorded = _game.RunWithData(Game, "--headless", "--frames", "20", "--start", "1", "--record", file);
        Assert.True(recorded.ExitCode == ExitCodes.Success, recorded.Error);
        string[] lines = File.ReadAllLines(file);
        Assert.StartsWith("""{"recording":"CoinDash","version":2,""", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"start\":1", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"objects\":", lines[^1], StringComparison.Ordinal);

        // --start is left out on purpose: the replay can reach the level scene only through the
        // start stored in the header.
        HostedRun replayed = _game.Run(Game, ["--headless", "--replay", file]);

        Assert.True(replayed.ExitCode == ExitCodes.Success, replayed.Output + replayed.Error);
        // The start came back from the header: the level, arrived at the end of frame 0.
        Assert.Contains("replay: scene: level", replayed.Output, StringComparison.Ordinal);
        // FrameProbe says "early" for its first ten reads, frames 0 to 9, and "late" from the
        // eleventh, frame 10. A result is listed at the frame where it changes.
        Assert.True(replayed.Output.Contains("replay: result changes: early at frame 0 on level, late at frame 10 on level", StringComparison.Ordinal), replayed.Output);
        // The line break right after the 1 proves that no "(recorded: ...)" follows, so the counts
        // agreed. Line endings are normalised first to make that hold on every platform.
        Assert.Contains("replay: objects: 1\n", replayed.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains($"replay: matches the recording {file}", replayed.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_whose_game_details_differ_fails_naming_them()
    {
        string file = _game.NewFile("run.jsonl");
        Assert.Equal(ExitCodes.Success, _game.RunWithData(Game, "--headless", "--frames", "5", "--record", file).ExitCode);
        string[] lines = File.ReadAllLines(file);
        // Changes the stored outcome and leaves the header and frames alone, so the run itself
        // replays as before and the object count is the one item that can differ.
        lines[^1] = lines[^1].Replace("\"objects\":1", "\"objects\":7", StringComparison.Ordinal);
        File.WriteAllLines(file, lines);

        HostedRun replayed = _game.Run(Game, ["--headless", "--replay", file]);

        Assert.Equal(ExitCodes.Faulted, replayed.ExitCode);
        Assert.Contains("replay: objects: 1 (recorded: 7)", replayed.Output, StringComparison.Ordinal);
        Assert.Contains($"CoinDash: the replay of '{file}' differs from the recording in: objects.", replayed.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// START is not JSON: the theory below either swaps it for a value or removes the whole field
    /// before the text is written.
    /// </summary>
    private const string Header = """{"recording":"CoinDash","version":1,"seed":1,"front":"headless","start":START,"content":{"digest":"0","parts":{}},"preferences":{}}""";
    private const string End = """{"end":{"frames":1,"scene":"boot","result":"early","results":[],"objects":1,"digest":"0"}}""";

    [Theory]
    [InlineData("""{"recording":"RunwayRush","version":1}""", "line 1: its first line is not the header of a CoinDash recording")]
    [InlineData(Header + "\n{\"dt\":0.016}\n" + End, "line 1: its header is incomplete")]
    [InlineData(Header + "\n{\"dt\":0.016}\n" + End, "line 1: its header starts at -1, and a start is a build index of 0 or more", "-1")]
    [InlineData(Header + "\n{\"dt\":0.016}\n" + """{"end":{"frames":1,"scene":"boot","result":"early","results":[],"digest":"0"}}""", "line 3: the end line is not a run's outcome", "null")]
    public void A_recording_the_game_does_not_read_is_refused_with_exit_2_and_the_reason(string text, string reason, string? start = null)
    {
        string file = _game.NewFile("bad.jsonl");
        // A null argument removes the field, while the string "null" writes a JSON null, which
        // stands for a start that was not given. The first row has no START, so it passes through
        // unchanged.
        File.WriteAllText(file, start is null ? text.Replace("\"start\":START,", "", StringComparison.Ordinal) : text.Replace("START", start, StringComparison.Ordinal));

        HostedRun run = _game.Run(Game, ["--headless", "--replay", file]);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // The reason must be the sole line on standard error, and the empty output below shows
        // that no replay report was begun.
        Assert.StartsWith($"CoinDash: '{file}' is not a recording this build can replay: {reason}", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_game_that_adds_nothing_still_records_and_replays_exactly()
    {
        string file = _game.NewFile("plain.jsonl");
        HostedRun recorded = _game.RunWithData(TinyGame.Plain, "--headless", "--frames", "30", "--record", file);
        Assert.True(recorded.ExitCode == ExitCodes.Success, recorded.Error);

        RunRecording recording = RunRecording.Load(file, TinyGame.Plain);
        HostedRun replayed = _game.Run(TinyGame.Plain, ["--headless", "--replay", file]);

        // With no GameRecording of its own, the game's result is the default Running.
        Assert.Equal((30, "boot", GameRecording.Running), (recording.Outcome.Frames, recording.Outcome.Scene, recording.Outcome.Result));
        Assert.True(replayed.ExitCode == ExitCodes.Success, replayed.Output + replayed.Error);
        Assert.Contains("replay: matches the recording", replayed.Output, StringComparison.Ordinal);
        // The same file that loaded above is refused once the description's name differs from the
        // one in its header.
        Assert.Throws<FormatException>(() => RunRecording.Load(file, TinyGame.Plain with { Name = "OtherGame" }));
    }

    // --start K loads build index K once the boot scene is in.
    private sealed class StartHooks : GameHooks
    {
        public override void Booted(GameSession session)
        {
            // Index 0 is the boot scene, which is already loaded, so neither 0 nor an absent
            // option triggers a load.
            if (session.Options.TryGet(Start, out int start) && start > 0) session.World.Scenes.LoadScene(start);
        }
    }

    private sealed class DashRecording : GameRecording
    {
        public override void WriteHeader(Utf8JsonWriter writer, HostOptions options)
        {
            // An absent option is written as an explicit null, so that ReadHeader can tell "not
            // given" from a header that lacks the field.
            if (options.TryGet(Start, out int start)) writer.WriteNumber("start", start);
            else writer.WriteNull("start");
        }

        public override HostOptions ReadHeader(JsonElement header, HostOptions options)
        {
            JsonElement start = header.GetProperty("start");
            // Without clears the option, so the replay starts as the recorded run did, with no
            // start set.
            if (start.ValueKind == JsonValueKind.Null) return options.Without(Start);
            if (!start.TryGetInt32(out int index) || index < 0)
                throw new FormatException($"its header starts at {start.GetRawText()}, and a start is a build index of 0 or more");
            return options.With(Start, index);
        }

        /// <summary>
        /// The probe counts its reads, so each call hands out a new one that starts from zero.
        /// </summary>
        public override IResultProbe CreateResultProbe() => new FrameProbe();

        public override IOutcomeDetails CaptureDetails(World world) => new ObjectCount(world.Objects.Count);

        public override IOutcomeDetails ReadDetails(JsonElement outcome) => new ObjectCount(outcome.GetProperty("objects").GetInt32());
    }

    // "early" for the first ten frames of the run, "late" after.
    private sealed class FrameProbe : IResultProbe
    {
        private int _frames;

        /// <summary>
        /// The old value is compared and then raised: the tenth read compares 9 and gives "early",
        /// the eleventh compares 10 and gives "late".
        /// </summary>
        public string Read(World world) => _frames++ < 10 ? "early" : "late";
    }

    private sealed class ObjectCount(int count) : IOutcomeDetails
    {
        public void Write(Utf8JsonWriter writer) => writer.WriteNumber("objects", count);

        /// <summary>
        /// This run's count comes first and the recorded one second, which yields "1 (recorded:
        /// 7)". The cast holds because DashRecording makes no other kind of details.
        /// </summary>
        public IReadOnlyList<OutcomeItem> CompareWith(IOutcomeDetails recorded) =>
            [new OutcomeItem("objects", Text(count), Text(((ObjectCount)recorded).Count))];

        /// <summary>
        /// Lets CompareWith read the other instance's count, since a primary constructor parameter
        /// can be reached only through its own instance.
        /// </summary>
        private int Count => count;

        private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
    }
}
