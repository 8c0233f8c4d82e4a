/*
 * Runs the host end to end: a run writes a recording file, a second run replays it, and the tests
 * compare exit codes, output and the loaded RunRecording. BotContent supplies the content with two
 * small levels and the data directories, while NewFile supplies unused paths for the recordings.
 * For irregular timing, JitterFrontEnd takes the window's place and steps the session's world on a
 * JitterClock. The refusal tests feed the replay broken files built from the header and end
 * constants. Usage is the expected exit code when a replay is refused before it starts, Faulted
 * when it runs but ends differently.
 */
using App.Recording;
using App.Tests.Bot;
using Engine;
using Engine.Timing;

namespace App.Tests.Replays;

/// <summary>
/// Record and replay through the real host on small code-built levels: the bot's run comes back
/// to the last bit of every transform, on a clock with irregular frames too; the replay starts from
/// the recorded preferences; a replay that goes another way fails and names what differs.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class RecordReplayTests : IDisposable
{
    private readonly TempDirectory _files = new();
    /// <summary>
    /// Two copies of the same track, so that winning the first level leaves a second one to go on
    /// to. The test framework creates a new instance for each test case, so a test may overwrite a
    /// level without affecting the others.
    /// </summary>
    private readonly BotContent _content = new(Track(), Track());

    public void Dispose()
    {
        _content.Dispose();
        _files.Dispose();
    }

    // Bad items down the middle, good ones beside: the smart bot steers and wins.
    private static BotTrack Track() => new BotTrack(80f)
        .Bad(0f, 20f).Good(2.5f, 22f)
        .Bad(0f, 45f).Good(-2.5f, 47f)
        .Coin(2.5f, 65f);

    /// <summary>
    /// Returns only a path and creates nothing, which the test of a missing recording relies on.
    /// </summary>
    private string NewFile() => Path.Combine(_files.Path, Guid.NewGuid().ToString("N") + ".jsonl");

    /// <summary>
    /// Picks the one line to compare between two runs. Splitting at the line feed leaves a carriage
    /// return on Windows, hence the trim; without a matching line First throws and the test fails.
    /// </summary>
    private static string SummaryLine(HostRun run) => run.Output.Split('\n').First(l => l.StartsWith("headless ", StringComparison.Ordinal)).TrimEnd('\r');

    [Fact]
    public void A_recorded_bot_run_replays_headless_to_the_same_outcome_and_summary()
    {
        string file = NewFile();
        HostRun recorded = _content.Run($"--headless --bot --level 1 --frames 1500 --record {file}");
        Assert.True(recorded.ExitCode == ExitCodes.Success, recorded.Error);
        RunRecording recording = RunRecording.Load(file, RunwayRushGame.Description);
        // The run is worth replaying: the bot steered, won and went on to the next level.
        Assert.Contains(recording.Outcome.Results, c => c.Result == RunResult.Won && c.Scene == "level_01");
        // Counts frames that carry at least one input change. A run with hardly any input would
        // replay correctly even if the input were lost.
        Assert.True(recording.Frames.Count(f => f.Ops.Length > 0) > 20, "the bot hardly touched the input");
        Assert.Equal("level_02", recording.Outcome.Scene);

        // No bot, level or frame count is given here: the replay has to take them from the file.
        HostRun replayed = _content.Run($"--headless --replay {file}");

        Assert.True(replayed.ExitCode == ExitCodes.Success, replayed.Output + replayed.Error);
        Assert.Contains($"replay: matches the recording {file}", replayed.Output);
        Assert.Contains("replay: deltas: as recorded", replayed.Output);
        Assert.Equal(SummaryLine(recorded), SummaryLine(replayed));
    }

    [Fact]
    public void A_run_on_a_clock_with_irregular_frames_replays_its_deltas_and_fixed_steps_exactly()
    {
        string file = NewFile();
        // The test keeps the front end it passes in, so that it can read the digest of the final
        // world after the run.
        var front = new JitterFrontEnd();
        // Without --headless the host uses the front end from the factory, and so the header is
        // expected to say "window".
        HostRun recorded = HostRun.Start(["--bot", "--level", "1", "--frames", "900", "--record", file, "--data-dir", _content.NewDataDir()], _content.Tree, HostRun.EmptyDirectory(), _ => front);
        Assert.True(recorded.ExitCode == ExitCodes.Success, recorded.Error);
        RunRecording recording = RunRecording.Load(file, RunwayRushGame.Description);
        Assert.Equal("window", recording.Header.FrontEnd);
        // Guards the test itself: with near-constant deltas a replay could pass without using the
        // recorded ones.
        Assert.True(recording.Frames.Select(f => f.Delta).Distinct().Count() > 100, "the clock did not vary the frames");
        // At least one frame must sit exactly at the delta cap, which the clock's half-second
        // stalls are there to reach, so the replay also covers capped frames.
        Assert.Contains(recording.Frames, f => f.Delta == GameTime.MaximumDeltaTime);
        // The front end computes its digest after the last step, so equality shows that the
        // recording describes the world as the run left it.
        Assert.Equal(front.FinalDigest, recording.Outcome.Digest);

        HostRun replayed = _content.Run($"--headless --replay {file}");

        Assert.True(replayed.ExitCode == ExitCodes.Success, replayed.Output + replayed.Error);
        Assert.Contains("replay: matches the recording", replayed.Output);
        Assert.Contains("replay: deltas: as recorded", replayed.Output);
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_preferences_in_a_data_directory_of_its_own()
    {
        // Progress saved by a first run: the level after level 1 is where the next run starts.
        string data = _content.NewDataDir();
        Assert.Equal(ExitCodes.Success, _content.Run("--headless --bot --level 1 --frames 1500", data).ExitCode);
        string file = NewFile();
        // Uses the same data directory and names no level, so the starting level depends on the
        // progress saved by the run before.
        HostRun recorded = _content.Run($"--headless --bot --frames 200 --record {file}", data);
        Assert.True(recorded.ExitCode == ExitCodes.Success, recorded.Error);
        RunRecording recording = RunRecording.Load(file, RunwayRushGame.Description);
        Assert.Equal("level_02", recording.Outcome.Scene);
        // The preferences travel in the header, which lets a replay start on level 2 without
        // access to the original directory.
        Assert.Contains(GameSession.PreferencesFileName, recording.Header.Preferences.Keys);

        // A new directory is used and kept; one holding anything is refused untouched.
        string fresh = _content.NewDataDir();
        HostRun replayed = _content.Run($"--headless --replay {file}", fresh);
        Assert.True(replayed.ExitCode == ExitCodes.Success, replayed.Output + replayed.Error);
        Assert.Contains("replay: scene: level_02", replayed.Output);
        Assert.True(File.Exists(Path.Combine(fresh, GameSession.PreferencesFileName)));

        // This directory already holds the files of the two earlier runs, so the replay must
        // refuse it as a usage error instead of mixing its preferences with them.
        HostRun refused = _content.Run($"--headless --replay {file}", data);
        Assert.Equal(ExitCodes.Usage, refused.ExitCode);
        Assert.Contains("is not empty", refused.Error);
    }

    [Fact]
    public void A_replay_that_goes_another_way_fails_naming_what_differs_and_the_changed_content()
    {
        string file = NewFile();
        Assert.Equal(ExitCodes.Success, _content.Run($"--headless --bot --level 1 --frames 700 --record {file}").ExitCode);

        // Same content, input moved: the run differs, nothing is blamed on the content.
        string moved = NewFile();
        // Puts a 1 in front of the first number of each pointer change, so 270 would become 1270.
        // The file stays readable, and the replay runs to its end with the pointer somewhere else.
        File.WriteAllLines(moved, File.ReadAllLines(file).Select(l => l.Replace("[\"pointer\",", "[\"pointer\",1")));
        HostRun tampered = _content.Run($"--headless --replay {moved}");
        // The file is accepted and played, so this is a failed run and not a usage error.
        Assert.Equal(ExitCodes.Faulted, tampered.ExitCode);
        Assert.Contains("differs from the recording in: ", tampered.Error);
        Assert.Contains("runner 1", tampered.Error);
        // The levels are untouched at this point, so the message must not send the reader looking
        // for a content change.
        Assert.DoesNotContain("content", tampered.Error);
        Assert.Contains("(recorded: ", tampered.Output);

        // The level changed since: warned before the run, named in the failure.
        _content.Write("scenes/level_01.json", new BotTrack(80f).Bad(0f, 20f).Bad(2.5f, 22f).Bad(-2.5f, 22f).ToJson());
        // Replays the unedited recording, so the level that was just overwritten is the only cause
        // left for a difference.
        HostRun changed = _content.Run($"--headless --replay {file}");
        Assert.Equal(ExitCodes.Faulted, changed.ExitCode);
        Assert.Contains("warning: the content differs from the one", changed.Error);
        Assert.Contains("(scenes/level_01.json changed)", changed.Error);
        Assert.Contains("The content changed since it was recorded (scenes/level_01.json changed): record it again.", changed.Error);
    }

    /// <summary>
    /// A complete version 1 header, so a case built on it fails only for the line it adds. It has
    /// to stay on one line, because a recording is read line by line.
    /// </summary>
    private const string Header = """{"recording":"RunwayRush","version":1,"seed":1,"level":null,"front":"headless","bot":null,"playAll":false,"content":{"digest":"0","parts":{}},"preferences":{}}""";
    /// <summary>
    /// The same header with version 2, needed by the gamepad cases: under version 1 they would be
    /// refused for using gamepads at all, before the wrong value mattered.
    /// </summary>
    private const string Header2 = """{"recording":"RunwayRush","version":2,"seed":1,"level":null,"front":"headless","bot":null,"playAll":false,"content":{"digest":"0","parts":{}},"preferences":{}}""";
    /// <summary>
    /// Declares exactly one frame, so a case that should fail for another reason must hold one
    /// frame before it.
    /// </summary>
    private const string End = """{"end":{"frames":1,"scene":"boot","result":"waiting","results":[],"runners":[],"digest":"0"}}""";

    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("not json", "line 1: ")]
    [InlineData("""{"recording":"SomethingElse","version":1}""", "its first line is not the header of a RunwayRush recording")]
    [InlineData("""{"recording":"RunwayRush","version":3}""", "it has format version 3, and this build reads versions 1 to 2 only")]
    [InlineData("""{"recording":"RunwayRush","version":0}""", "it has format version 0, and this build reads versions 1 to 2 only")]
    [InlineData(Header + "\n{\"dt\":0.016}", "it has no end line: the recorded run did not finish")]
    [InlineData(Header + "\n{\"dt\":-1}\n" + End, "line 2: a frame's delta must be 0 or more")]
    [InlineData(Header + "\n{\"dt\":0.016,\"in\":[[\"jump\",1]]}\n" + End, "line 2: unknown input change 'jump'")]
    [InlineData(Header + "\n{\"dt\":0.016,\"in\":[[\"press\",7]]}\n" + End, "line 2: 'press' needs a mouse button 0 to 2")]
    [InlineData(Header + "\n{\"dt\":0.016,\"in\":[[\"padconnect\",0]]}\n" + End, "line 2: 'padconnect' is not an input change of format version 1, which has no gamepads")]
    [InlineData(Header2 + "\n{\"dt\":0.016,\"in\":[[\"paddown\",0,\"Jump\"]]}\n" + End, "line 2: 'paddown' needs a gamepad button (DPadUp, ")]
    [InlineData(Header2 + "\n{\"dt\":0.016,\"in\":[[\"padaxis\",4,\"LeftX\",0.5]]}\n" + End, "line 2: 'padaxis' needs a gamepad 0 to 3")]
    [InlineData(Header2 + "\n{\"dt\":0.016,\"in\":[[\"padaxis\",0,\"LeftX\",1.5]]}\n" + End, "line 2: 'padaxis' needs an axis value from -1 to 1")]
    [InlineData(Header2 + "\n{\"dt\":0.016,\"in\":[[\"padup\",0]]}\n" + End, "line 2: 'padup' takes 2 value(s), not 1")]
    [InlineData(Header + "\n{\"dt\":0.016,\"n\":2}\n" + End, "the end line counts 1 frames, but the file holds 2")]
    [InlineData(Header + "\n{\"dt\":0.016}\n" + End + "\n{\"dt\":0.016}", "line 4: nothing may follow the end line")]
    [InlineData("""{"recording":"RunwayRush","version":1,"seed":1,"level":null,"front":"headless","bot":null,"playAll":false,"content":{"digest":"0","parts":{}},"preferences":{"../prefs.json":"{}"}}""" + "\n" + End, "'../prefs.json' is not a preference file name")]
    public void Files_that_are_not_complete_recordings_are_refused_with_exit_2_and_the_reason(string text, string reason)
    {
        string file = NewFile();
        File.WriteAllText(file, text);

        HostRun run = _content.Run($"--headless --replay {file}");

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // The shared opening names the file, and the next check looks for the reason of the
        // particular case.
        Assert.Contains($"'{file}' is not a recording this build can replay: ", run.Error);
        Assert.Contains(reason, run.Error);
        // Nothing may reach the normal output, which shows that the refusal came before any replay
        // was reported.
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_missing_recording_and_an_unwritable_one_are_refused_with_exit_2()
    {
        HostRun missing = _content.Run($"--headless --replay {NewFile()}");
        Assert.Equal(ExitCodes.Usage, missing.ExitCode);
        Assert.Contains("Cannot read the recording", missing.Error);

        // An ordinary file is used as if it were a folder, so no file can be created beneath it on
        // any platform. This does not depend on permissions, which differ between systems and
        // users.
        string blocker = NewFile();
        File.WriteAllText(blocker, "a file where a folder should be");
        HostRun unwritable = _content.Run($"--headless --frames 1 --record {Path.Combine(blocker, "run.jsonl")}");
        Assert.Equal(ExitCodes.Usage, unwritable.ExitCode);
        Assert.Contains("Cannot write the recording", unwritable.Error);
    }

    /// <summary>A stand-in for the window: frames of 4 to 40 ms with a stall now and then, from a fixed seed.</summary>
    private sealed class JitterFrontEnd : IFrontEnd
    {
        /// <summary>
        /// Null until Run has finished its loop.
        /// </summary>
        public string? FinalDigest { get; private set; }

        public IClock CreateClock() => new JitterClock();

        public int Run(GameSession session)
        {
            World world = session.World;
            // Stops at the requested number of frames or as soon as the world asks to quit,
            // whichever comes first. It never waits, so the run takes only as long as its
            // computation.
            for (int i = 0; i < session.Options.Frames && !world.QuitRequested; i++) world.Step();
            FinalDigest = RunOutcome.WorldDigest(world);
            return ExitCodes.Success;
        }
    }

    /// <summary>
    /// A virtual clock that moves only when it is called. The fixed seed repeats the same sequence
    /// of frame lengths on each run, so a failure can be reproduced.
    /// </summary>
    private sealed class JitterClock : IClock
    {
        private readonly Random _random = new(20240611);
        private double _now;

        /// <summary>
        /// Reading the time moves it on by a microsecond, so two reads never return the same value.
        /// </summary>
        public double Now => _now += 1e-6;

        public double BeginFrame()
        {
            // One frame in fifty on average stalls for 0.5 s, about 18 in a run of 900. The others
            // last from 0.004 s up to just under 0.004 + 0.036 = 0.040 s.
            _now += _random.Next(50) == 0 ? 0.5 : 0.004 + _random.NextDouble() * 0.036;
            return _now;
        }

        /// <summary>
        /// Advances the time without blocking the thread; a negative duration counts as zero, so
        /// the clock cannot run backwards.
        /// </summary>
        public void Sleep(double seconds) => _now += Math.Max(0, seconds);
    }
}
