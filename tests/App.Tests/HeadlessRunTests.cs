/*
 * Runs the host from its command line on a tiny content tree and checks exit codes, the printed
 * summary, error messages and saved files. Plain cases use the built-in headless front end; others
 * plug in a ScriptedFrontEnd whose delegates act inside the run, which gives the test access to
 * the session and its world. The content and data directory belong to the test instance, so
 * several runs within one test share their preferences while separate tests start fresh.
 */
using Engine;
using Engine.Timing;

namespace App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so content overwritten by one
    /// case is not seen by the next.
    /// </summary>
    private readonly TinyContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("--headless --frames 10", "headless frames=10 scene=boot objects=1 behaviours=1 errors=0 exceptions=0 time=0.167s state=home coins=0")]
    [InlineData("--headless --frames 600 --level 1 --seed 7", "headless frames=600 scene=level_01 objects=1 behaviours=1 errors=0 exceptions=0 time=10.000s state=home coins=0")]
    [InlineData("--headless --frames 0", "headless frames=0 scene=boot objects=1 behaviours=1 errors=0 exceptions=0 time=0.000s state=home coins=0")]
    // 27 minutes of play: the game time must not drift (a float total read 1668.657 s here).
    [InlineData("--headless --frames 100000", "headless frames=100000 scene=boot objects=1 behaviours=1 errors=0 exceptions=0 time=1666.667s state=home coins=0")]
    public void A_headless_run_steps_the_frames_and_prints_one_summary_line(string commandLine, string summary)
    {
        var run = _content.Run(commandLine);

        Assert.Equal("", run.Error);
        Assert.Equal(ExitCodes.Success, run.ExitCode);
        // The whole output is compared, so any additional line would fail the test. The time
        // follows from the frame count: 10 frames at 60 a second give 0.167 s, 600 give 10 s.
        Assert.Equal(summary + Environment.NewLine, run.Output);
    }

    [Fact]
    public void A_level_outside_the_build_list_is_refused_with_the_valid_range()
    {
        // The tiny build list holds boot and level_01, so index 2 is the first one past its end.
        var run = _content.Run("--headless --frames 1 --level 2");

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("--level 2 is outside the build list", run.Error);
        Assert.Contains("use 0 to 1 (0 boot, 1 level_01)", run.Error);
        Assert.Equal("", run.Output);
    }

    [Theory]
    [InlineData("build.json", """{"scenes": [""", "build.json")]
    [InlineData("build.json", """{"scenes": []}""", "the build list is empty")]
    [InlineData("project.json", """{"fixedDeltaTime": -1}""", "project.json")]
    public void Broken_content_is_reported_with_the_file_and_exits_1(string file, string text, string expected)
    {
        // Replaces one file before the host starts. The cases cover JSON that is cut off, JSON
        // that parses but lists no scenes, and a value that is out of range.
        _content.Write(file, text);

        var run = _content.Run("--headless --frames 1");

        Assert.Equal(ExitCodes.Faulted, run.ExitCode);
        Assert.Contains(expected, run.Error);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_first_scene_without_a_file_exits_2_naming_it()
    {
        // The list has two entries, so --level 1 passes the range check and the failure comes from
        // looking for the scene's file.
        _content.Write("build.json", """{"scenes": ["boot", "missing_level"]}""");

        var run = _content.Run("--headless --frames 1 --level 1");

        // A missing file is missing content, like a missing content folder.
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("missing_level", run.Error);
    }

    [Fact]
    public void Exceptions_during_the_run_make_the_exit_code_1_and_reach_the_error_log()
    {
        var front = new ScriptedFrontEnd(session =>
        {
            session.World.CreateObject("Faulty").AddComponent<ThrowsOnThirdFrame>();
            // Five steps go past the failing third frame, so the world must also survive the
            // exception and carry on.
            session.World.Step(5);
            return ExitCodes.Success;
        });

        var run = _content.Run("--frames 5", _ => front);

        // The front end itself returned Success; the host turns that into Faulted because an
        // exception was reported during the run.
        Assert.Equal(ExitCodes.Faulted, run.ExitCode);
        Assert.Contains("[exception] ", run.Error);
        Assert.Contains("frame 3 went wrong", run.Error);
        string errorLog = File.ReadAllText(Path.Combine(_content.DataDir, "errors.log"));
        Assert.Contains("frame 3 went wrong", errorLog);
    }

    [Fact]
    public void A_plugged_in_front_end_gets_its_clock_a_hook_before_boot_and_the_booted_world()
    {
        // A step unlike the default 1/60 s, kept in a local so that the very same clock object can
        // be looked for in the world.
        var clock = new VirtualClock(0.05);
        var calls = new List<string>();
        var front = new ScriptedFrontEnd(
            session =>
            {
                calls.Add($"run scene={session.World.Scenes.ActiveScene.Name}");
                session.World.Step(4);
                // Nothing saves explicitly after this and no further frame is stepped, so the
                // value can reach the file only through the save at the end of the run.
                session.Preferences.SetInt("best", 42);
                return 0;
            },
            clock,
            session => calls.Add($"before boot booted={session.World.IsBooted}"));

        var run = _content.Run("--window 540x960 --level 1", options =>
        {
            calls.Add($"create window={options.Window}");
            return front;
        });

        Assert.Equal(ExitCodes.Success, run.ExitCode);
        // The list fixes the order: the front end is created from the parsed options, its hook
        // runs while the world is not booted, and Run gets the booted world. The scene name is
        // noted before the first step and is boot even though --level 1 was given.
        Assert.Equal(new[] { "create window=540x960", "before boot booted=False", "run scene=boot" }, calls);
        Assert.Same(clock, front.Session!.World.Clock);
        Assert.Same(front.Session.Preferences, front.Session.World.Preferences);
        // The scripted run never asks to quit, so the request must have come from the host as it
        // ended the run.
        Assert.True(front.Session.World.QuitRequested);
        // Saved at quit, in the data directory given on the command line.
        string prefs = File.ReadAllText(Path.Combine(_content.DataDir, "prefs.json"));
        Assert.Contains("\"best\": 42", prefs);
    }

    [Fact]
    public void Preferences_are_loaded_once_at_start_and_flushed_at_the_end_of_frames()
    {
        int seenAtStart = -1;
        bool savedDuringRun = false;
        var first = new ScriptedFrontEnd(session =>
        {
            session.Preferences.SetInt("level", 3);
            session.World.Step();
            // Checked inside the run, right after one step, so the save at quit cannot be what
            // created the file.
            savedDuringRun = File.Exists(Path.Combine(_content.DataDir, "prefs.json"));
            return 0;
        });
        var second = new ScriptedFrontEnd(session =>
        {
            seenAtStart = session.World.Preferences!.GetInt("level");
            return 0;
        });

        Assert.Equal(0, _content.Run("", _ => first).ExitCode);
        // The second run must follow the first: it uses the same data directory and reads back the
        // 3 written there.
        Assert.Equal(0, _content.Run("", _ => second).ExitCode);

        Assert.True(savedDuringRun);
        Assert.Equal(3, seenAtStart);
    }

    private sealed class ThrowsOnThirdFrame : Behaviour
    {
        protected override void OnFrame()
        {
            // FrameCount starts at 0, so the value 2 belongs to the third frame. It throws on that
            // frame only, which leaves the later steps undisturbed.
            if (World.Time.FrameCount == 2) throw new InvalidOperationException("frame 3 went wrong");
        }
    }

    /// <summary>A front end whose run is given by the test.</summary>
    private sealed class ScriptedFrontEnd(Func<GameSession, int> run, IClock? clock = null, Action<GameSession>? beforeBoot = null) : IFrontEnd
    {
        public GameSession? Session { get; private set; }

        public IClock CreateClock() => clock ?? new VirtualClock(1.0 / 60.0);

        public void BeforeBoot(GameSession session)
        {
            // Kept so that a test can still examine the session and its world after the host has
            // returned.
            Session = session;
            beforeBoot?.Invoke(session);
        }

        public int Run(GameSession session) => run(session);
    }
}
