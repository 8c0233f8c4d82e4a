/*
 * Feeds damaged preferences, unusable data directories, bad command lines, broken content,
 * out-of-range input scripts and malformed recordings to the game, then checks what the run leaves
 * behind. PlayShipped uses the shipped content, while TinyContent and Replay use a small tree the
 * test can rewrite. The HostRun that comes back goes through AssertOneLine before the test checks
 * its exit code. Trouble with saved data still expects Success and a started level; unusable
 * arguments, content, scripts or recordings expect Usage or Faulted. One test calls
 * RunRecording.Load directly, to examine the frames it holds.
 */
using App.Tests.Bot;
using Xunit.Abstractions;

namespace App.Tests.BadInput;

/// <summary>
/// Every refusal a player or designer can meet ends in one clear line on standard error, never a
/// stack trace; the player still gets a running game with defaults.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class BadInputTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The frame count makes a successful run end by itself; callers split this on spaces into
    /// separate arguments.
    /// </summary>
    private const string Frames = "--headless --frames 30";

    /// <summary>
    /// xUnit builds a new instance for every test case, so files written here or in the tiny
    /// content cannot leak into another case.
    /// </summary>
    private readonly TempDirectory _scratch = new();
    private readonly TinyContent _tiny = new();

    public void Dispose()
    {
        _scratch.Dispose();
        _tiny.Dispose();
    }

    /// <summary>The non-empty lines of a run's standard error.</summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Both streams are logged before the first assertion, so a failure still shows what the run
    /// printed. Blank lines do not count, so a trailing newline is harmless. The stack-frame prefix
    /// is searched for in the raw text, because Lines trims the leading spaces it depends on.
    /// </summary>
    private void AssertOneLine(HostRun run, string fragment)
    {
        output.WriteLine($"exit {run.ExitCode}\nstderr: {run.Error}\nstdout: {run.Output}");
        string[] lines = Lines(run.Error);
        Assert.True(lines.Length == 1, $"expected one line on standard error, got {lines.Length}:\n{run.Error}");
        Assert.Contains(fragment, lines[0]);
        Assert.DoesNotContain("   at ", run.Error);
        Assert.DoesNotContain("Exception", run.Error);
    }

    /// <summary>Runs the shipped game headless with <paramref name="dataDir"/> as its data directory.</summary>
    private HostRun PlayShipped(string dataDir) =>
        HostRun.Start([.. Frames.Split(' '), "--data-dir", dataDir], _scratch.Dir("cwd"), AppContext.BaseDirectory);

    private static readonly byte[] Garbage = [0xB7, 0x00, 0x7B, 0xFF, 0x22, 0x0A, 0x9C, 0x5D, 0x01, 0xE2, 0x82];

    // Real level 3 is build index 2.
    private const string Level3 = """{"version": 1, "values": {"curLevelNum": 3, "curRealLevelNum": 3, "nextLevelNum": 4, "nextRealLevelNum": 4}}""";

    /// <summary>
    /// Only the last case has a usable backup. Its real level 3 maps to build index 2, so the run
    /// must report level_02, while the defaults lead to level_01. That difference shows the backup
    /// was really applied and not merely mentioned in the warning.
    /// </summary>
    [Theory]
    [InlineData("garbage", "none", "level_01", "starting with default preferences")]
    [InlineData("garbage", "garbage", "level_01", "both were unusable, starting with default preferences")]
    [InlineData("empty", "none", "level_01", "starting with default preferences")]
    [InlineData("garbage", "level 3", "level_02", "loaded the backup")]
    public void A_damaged_preference_file_gives_one_warning_and_the_game_runs_on(string main, string backup, string scene, string fragment)
    {
        string data = _scratch.Dir(Guid.NewGuid().ToString("N"));
        string prefs = Path.Combine(data, GameSession.PreferencesFileName);
        // Any value other than "garbage" writes a zero-length main file; a backup of "none"
        // matches neither branch below, so no .bak file exists.
        File.WriteAllBytes(prefs, main == "garbage" ? Garbage : []);
        if (backup == "garbage") File.WriteAllBytes(prefs + ".bak", Garbage);
        else if (backup == "level 3") File.WriteAllText(prefs + ".bak", Level3);

        HostRun run = PlayShipped(data);

        AssertOneLine(run, fragment);
        Assert.Contains(prefs, run.Error);
        Assert.Equal(ExitCodes.Success, run.ExitCode);
        // The space after the scene name ends the match, so a longer name with the same beginning
        // would not pass.
        Assert.Contains($"scene={scene} ", run.Output);
        // The damaged file is kept for a look, not deleted.
        Assert.Contains(Directory.GetFiles(data), f => f.Contains(".damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_created_gives_one_warning_and_a_game_with_defaults()
    {
        // A regular file stands where a parent directory is needed, so creating "data" beneath it
        // fails whatever the user's permissions.
        string blocker = Path.Combine(_scratch.Dir("blocked"), "a-file");
        File.WriteAllText(blocker, "a file where the data directory should go");

        HostRun run = PlayShipped(Path.Combine(blocker, "data"));

        AssertOneLine(run, "Cannot create the user data directory");
        Assert.Contains("nothing is saved this run", run.Error);
        Assert.Equal(ExitCodes.Success, run.ExitCode);
        Assert.Contains("scene=level_01 ", run.Output);
        // The blocking file must survive with its text intact: the game may not clear the way by
        // replacing it.
        Assert.Equal("a file where the data directory should go", File.ReadAllText(blocker));
    }

    [Fact]
    public void An_unreadable_data_directory_gives_one_warning_and_a_game_with_defaults()
    {
        if (OperatingSystem.IsWindows())
        {
            output.WriteLine("Skipped: folder permissions are not Unix modes here.");
            return;
        }
        string data = _scratch.Dir("locked");
        // Written before the permissions go, since it could not be created afterwards. It holds
        // level 3, so reaching level_01 below shows that the defaults were used and this file was
        // not.
        File.WriteAllText(Path.Combine(data, GameSession.PreferencesFileName), Level3);
        File.SetUnixFileMode(data, UnixFileMode.None);
        try
        {
            // Tests the actual effect of the mode, because a privileged user could list the folder
            // anyway and the expected warning would not appear. The early return still passes
            // through the finally block.
            if (CanRead(data))
            {
                // Root (as in many CI containers) reads through any permission.
                output.WriteLine($"Skipped: this user ({Environment.UserName}) can read a folder with mode 000.");
                return;
            }

            HostRun run = PlayShipped(data);

            AssertOneLine(run, "Cannot read the user data directory");
            Assert.Equal(ExitCodes.Success, run.ExitCode);
            Assert.Contains("scene=level_01 ", run.Output);
        }
        finally
        {
            // Gives the owner access again even after a failed assertion, so that Dispose can list
            // and delete the folder.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Only a permission refusal counts as unreadable; another failure, such as a missing
    /// directory, propagates and fails the test.
    /// </summary>
    private static bool CanRead(string directory)
    {
        try
        {
            _ = Directory.GetFileSystemEntries(directory);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--headless --frames abc", "--frames needs a whole number")]
    [InlineData("--headless --frames", "--frames needs a value")]
    [InlineData("--seed 99999999999", "--seed needs a 32-bit integer")]
    [InlineData("--window 0x0", "--window needs WIDTHxHEIGHT")]
    public void A_bad_command_line_is_refused_in_one_line_pointing_at_help(string commandLine, string fragment)
    {
        HostRun run = HostRun.Start(commandLine.Split(' '), HostRun.EmptyDirectory());

        AssertOneLine(run, fragment);
        Assert.Contains("RunwayRush --help", run.Error);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// The exit code separates two kinds of fault: a reference to a file that is absent gives
    /// Usage, while a file that is present but has cut-off JSON or an unknown component type gives
    /// Faulted.
    /// </summary>
    [Theory]
    [InlineData("build.json", """{"scenes": ["boot", "level_01", "level_09"]}""", ExitCodes.Usage, "scenes/level_09.json")]
    [InlineData("scenes/boot.json", """{"objects": [{"template": "templates/gone.json"}]}""", ExitCodes.Usage, "templates/gone.json")]
    [InlineData("scenes/boot.json", """{"objects": [{"name": "Cut off" """, ExitCodes.Faulted, "scenes/boot.json")]
    [InlineData("scenes/boot.json", """{"objects": [{"name": "A", "components": [{"type": "NoSuchThing"}]}]}""", ExitCodes.Faulted, "NoSuchThing")]
    public void Missing_or_broken_content_is_refused_in_one_line_naming_the_file(string file, string text, int exitCode, string fragment)
    {
        _tiny.Write(file, text);

        HostRun run = _tiny.Run(Frames);

        AssertOneLine(run, fragment);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_missing_content_folder_is_refused_in_one_line_listing_the_places_looked_at()
    {
        string nowhere = HostRun.EmptyDirectory();

        // The same empty directory is passed for both locations, so neither can supply a content
        // folder.
        HostRun run = HostRun.Start([.. Frames.Split(' ')], nowhere, nowhere);

        AssertOneLine(run, "Cannot find the game content");
        Assert.Contains(Path.Combine(nowhere, "content"), run.Error);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
    }

    /// <summary>
    /// 1e39 is past the largest float, about 3.4e38, so it is refused like the written infinities.
    /// Frame 2147483647 is the largest int, which leaves no later number for the key's release.
    /// </summary>
    [Theory]
    [InlineData("click:NaN,NaN@5", "needs a position")]
    [InlineData("click:Infinity,-Infinity@5", "needs a position")]
    [InlineData("click:1e39,5@5", "needs a position")]
    [InlineData("F1,F2@5", "names no key")]
    [InlineData("A,B@5", "names no key")]      // the enum parser made C of it
    [InlineData("F1@2147483647", "needs a frame")] // its release would have no frame
    public void An_input_script_with_numbers_or_names_out_of_range_is_refused_in_one_line(string script, string fragment)
    {
        HostRun run = _tiny.Run(Frames, variables: new Dictionary<string, string> { [RunwayRushGame.Description.InputScriptVariable] = script });

        AssertOneLine(run, fragment);
        Assert.Contains($"{RunwayRushGame.Description.InputScriptVariable}: The input script entry '{script}'", run.Error);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// LEVEL is not valid JSON until RecordingText replaces it with a number or null.
    /// </summary>
    private const string HeaderLine = """{"recording":"RunwayRush","version":1,"seed":1,"level":LEVEL,"front":"headless","bot":null,"playAll":false,"content":{"digest":"0","parts":{}},"preferences":{}}""";

    private static string RecordingText(string level, string frames, int endFrames) =>
        HeaderLine.Replace("LEVEL", level, StringComparison.Ordinal) + "\n" + frames + "\n"
        + $$$"""{"end":{"frames":{{{endFrames}}},"scene":"boot","result":"waiting","results":[],"runners":[],"digest":"0"}}""";

    private HostRun Replay(string text)
    {
        string file = Path.Combine(_scratch.Dir("recordings"), Guid.NewGuid().ToString("N") + ".jsonl");
        File.WriteAllText(file, text);
        return HostRun.Start(["--headless", "--replay", file, "--data-dir", _scratch.Dir(Guid.NewGuid().ToString("N"))], _tiny.Tree, HostRun.EmptyDirectory());
    }

    /// <summary>
    /// "n" repeats a frame. The first case therefore holds 30,000,000 frames against an end line of
    /// 2, and the second adds 2 to 2147483647, which no int can hold.
    /// </summary>
    [Theory]
    [InlineData("null", """{"dt":0.016,"n":30000000}""", 2, "the end line counts 2 frames, but the file holds 30000000")]
    [InlineData("null", """{"dt":0.016,"n":2147483647}""" + "\n" + """{"dt":0.016,"n":2}""", 2, "line 3: the frames add up past 2147483647")]
    [InlineData("null", """{"dt":0.016,"in":[["keydown","A,B"]]}""", 1, "'keydown' needs a key name, not \"A,B\"")]
    [InlineData("null", """{"dt":0.016,"n":1e10}""", 1, "line 2: a repeat count must be a whole number from -2147483648 to 2147483647, not 1e10.")]
    [InlineData("null", """{"dt":0.016,"in":[["pointer",1e39,5]]}""", 1, "line 2: 'pointer' needs finite positions.")]
    [InlineData("-1", """{"dt":0.016}""", 1, "its header names level -1")]
    public void A_recording_is_read_as_it_stands_and_refused_in_one_line_without_expanding_its_frames(string level, string frames, int endFrames, string fragment)
    {
        // The counter covers the current thread only, so it measures work the replay does on the
        // calling thread. The limit below, 16 << 20, is 16 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        HostRun run = Replay(RecordingText(level, frames, endFrames));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        AssertOneLine(run, fragment);
        Assert.Contains("is not a recording this build can replay", run.Error);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // Thirty million frames of 16 bytes each would be half a gigabyte.
        Assert.True(allocated < 16 << 20, $"refusing the recording allocated {allocated / (1 << 20)} MiB");
    }

    [Fact]
    public void A_recording_of_many_repeated_frames_is_held_as_its_runs()
    {
        string file = Path.Combine(_scratch.Dir("recordings"), "long.jsonl");
        // The total is 30,000,000 + 1 + 5 = 30,000,006. Indexes 0 to 29,999,999 belong to the
        // first run, 30,000,000 is the press, and 30,000,001 to 30,000,005 form the last run.
        File.WriteAllText(file, RecordingText("null", """{"dt":0.016,"n":30000000}""" + "\n" + """{"dt":0.02,"in":[["press",0]]}""" + "\n" + """{"dt":0.016,"n":5}""", 30000006));

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunRecording recording = RunRecording.Load(file, RunwayRushGame.Description);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(30000006, recording.Frames.Count);
        Assert.Equal(3, recording.Frames.RunCount);
        Assert.True(allocated < 1 << 20, $"reading the recording allocated {allocated / 1024} KiB");
        // These three lookups straddle the run boundaries, where an off-by-one in mapping an index
        // to its run would show.
        Assert.Equal((0.016f, 0), (recording.Frames[29999999].Delta, recording.Frames[29999999].Ops.Length));
        Assert.Equal((0.02f, 1), (recording.Frames[30000000].Delta, recording.Frames[30000000].Ops.Length));
        Assert.Equal((0.016f, 0), (recording.Frames[30000005].Delta, recording.Frames[30000005].Ops.Length));
    }

    [Fact]
    public void A_recording_that_starts_at_a_level_this_content_lacks_is_refused_as_a_property_of_the_file()
    {
        HostRun run = Replay(RecordingText("999", """{"dt":0.016}""", 1));

        AssertOneLine(run, "starts at build index 999, but this content's build list has 2 scene(s) (0 boot, 1 level_01)");
        Assert.Contains("The recording '", run.Error);
        // The level came from the recording's header, so the message must not blame a command-line
        // option the user did not give.
        Assert.DoesNotContain("--level", run.Error);
        Assert.DoesNotContain("option", run.Error);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
    }
}
