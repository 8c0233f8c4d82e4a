/*
 * Breaks level files in a temp content folder, runs the host on it and checks what the player, the
 * error stream, the analytics and the exit code say. Content builds the levels, Break overwrites
 * or adds files, and LoaderReason asks the content loader directly for the message the host must
 * repeat. Some tests run the host headless through BotContent.Run; others pass a SteppedRun, whose
 * hook looks at the world and acts on it between frames. That hook reads static state such as
 * LevelLoadFailedUI.Instance, and xunit runs the tests of one collection one after another.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using App.Tests.Bot;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Timing;

namespace App.Tests.Faults;

/// <summary>
/// A level file that cannot be loaded, through the real host on a temp content folder and a temp
/// data directory: one line on standard error, the game's panel in place of the level with a way
/// on that reports no win, exit code 1, and a play-through that counts the level as not won.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed partial class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// Content adds what it makes here, so that Dispose can release it after a failed test too.
    /// </summary>
    private readonly List<BotContent> _contents = new();

    public void Dispose()
    {
        foreach (BotContent c in _contents) c.Dispose();
    }

    /// <summary>
    /// The tests expect the bot to win this track wherever it is left unbroken, so a change that
    /// makes it harder can fail them for a reason that has nothing to do with loading.
    /// </summary>
    private static BotTrack Lanes() => new BotTrack(100f).Bad(0f, 20f).Good(2.5f, 22f).Coin(-2.5f, 40f).Good(2.5f, 60f);

    private BotContent Content(int levels)
    {
        // Each level gets a track of its own. The scenes are named by position: Content(3) gives
        // level_01 to level_03.
        var c = new BotContent([.. Enumerable.Range(0, levels).Select(_ => Lanes())]);
        _contents.Add(c);
        return c;
    }

    /// <summary>The kinds of broken level: the files that break it, and a word the loader's reason must hold.</summary>
    public static TheoryData<string, string[], string> Breakages => new()
    {
        { "malformed JSON", ["scenes/{0}.json", """{"objects": [{"name": "Half"}"""], "malformed JSON" },
        { "missing template", ["scenes/{0}.json", """{"objects": [{"template": "templates/gone.json"}]}"""], "templates/gone.json" },
        { "missing asset", ["scenes/{0}.json", """{"objects": [{"name": "A", "components": [{"type": "MeshRenderer", "fields": {"sharedMaterial": {"asset": "assets/gone.json"}}}]}]}"""], "assets/gone.json" },
        {
            "template cycle",
            [
                "templates/ring_a.json", """{"root": {"name": "A", "children": [{"template": "templates/ring_b.json"}]}}""",
                "templates/ring_b.json", """{"root": {"name": "B", "children": [{"template": "templates/ring_a.json"}]}}""",
                "scenes/{0}.json", """{"objects": [{"template": "templates/ring_a.json"}]}""",
            ],
            "templates/ring_"
        },
        { "wrong field type", ["scenes/{0}.json", """{"objects": [{"name": "Cam", "components": [{"type": "Camera", "fields": {"fieldOfView": "wide"}}]}]}"""], "fieldOfView" },
        { "duplicate id", ["scenes/{0}.json", """{"objects": [{"id": "twin", "name": "A"}, {"id": "twin", "name": "B"}]}"""], "twin" },
        { "binary file", ["scenes/{0}.json", "\u007fELF\u0002\u0001\u0001\0\0\0"], "scenes/{0}.json" },
        // Refused by the checks the scene's components make of their data, which run on the level's real objects.
        { "checked data", ["scenes/{0}.json", """{"objects": [{"name": "Cam", "components": [{"type": "Camera", "fields": {"fieldOfView": 200}}]}]}"""], "field of view" },
        {
            "checked data of a placed template",
            [
                "templates/lens.json", """{"root": {"name": "Lens", "components": [{"type": "Camera"}]}}""",
                "scenes/{0}.json", """{"objects": [{"template": "templates/lens.json", "overrides": [{"component": "Camera", "fields": {"fieldOfView": 0}}]}]}""",
            ],
            "templates/lens.json"
        },
    };

    /// <summary>
    /// The array holds pairs of a path and its text, so its length must be even. Only the path goes
    /// through string.Format: "scenes/{0}.json" becomes "scenes/level_02.json". The text is written
    /// as it stands, because the braces of its JSON are not format items.
    /// </summary>
    private static void Break(BotContent content, string scene, string[] files)
    {
        for (int i = 0; i < files.Length; i += 2)
        {
            string path = Path.Combine(content.Tree, "content", string.Format(files[i], scene));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Latin-1 writes each character up to U+00FF as one byte, so the "binary file" row
            // becomes exactly ten bytes. A character above that range would not survive.
            File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(files[i + 1]));
        }
    }

    /// <summary>What the content loader itself says of the scene, for comparing with what the player is told.</summary>
    private static string LoaderReason(BotContent content, string scene)
    {
        // The registry gets the types of both assemblies before the loader uses it, so that
        // component names in a scene can be looked up and the message is about the broken file.
        var types = new TypeRegistry();
        types.AddAssembly(Assembly.Load(new AssemblyName("VorlaSDK")));
        types.AddAssembly(typeof(LevelManager).Assembly);
        var loader = new ContentLoader(Path.Combine(content.Tree, "content"), new Log(), types);
        // Call this after Break: if the scene loads, no DataException comes and the test fails
        // here, before the host is run.
        return Assert.Throws<DataException>(() => loader.Prepare(scene)).Message;
    }

    /// <summary>
    /// The newline that ends the text leaves an empty last entry, which is dropped: "a\nb\n" gives
    /// two lines. The trim lets the same comparisons hold with Windows line ends.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    [GeneratedRegex("\"level\": ?\"(\\d+)\"")]
    private static partial Regex AnalyticsLevel();

    /// <summary>
    /// Complete has three states: true when the line says so, false when it names levelComplete
    /// with anything else, and null when it does not name it, as in a gameStarted line. Any line
    /// without "gameStarted" is taken as gameFinished, and a line without a level number gives an
    /// empty Level.
    /// </summary>
    private static List<(string Event, string Level, bool? Complete)> Analytics(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")).Select(line => (
            line.Contains("gameStarted", StringComparison.Ordinal) ? "gameStarted" : "gameFinished",
            AnalyticsLevel().Match(line).Groups[1].Value,
            line.Contains("\"levelComplete\":true", StringComparison.Ordinal) || line.Contains("\"levelComplete\": true", StringComparison.Ordinal) ? true
                : line.Contains("levelComplete", StringComparison.Ordinal) ? false : (bool?)null)).ToList();

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_play_through_reports_a_level_that_cannot_be_loaded_counts_it_not_won_and_goes_on(string kind, string[] files, string named)
    {
        // The broken level sits between two good ones, so the run has to win before it and again
        // after it.
        BotContent content = Content(3);
        Break(content, "level_02", files);
        string reason = LoaderReason(content, "level_02");
        // This guards the row itself: the file must fail for the reason the row is about, not for
        // some other slip in its JSON. The word may hold {0} too, as in the "binary file" row.
        Assert.Contains(string.Format(named, "level_02"), reason);
        string data = content.NewDataDir();

        HostRun run = content.Run("--headless --bot --play-all", data);

        Assert.True(run.ExitCode == ExitCodes.Faulted, $"{kind}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string[] output = Lines(run.Output);
        // Three level lines and the closing count; a broken level takes one line like any other.
        Assert.Equal(4, output.Length);
        Assert.StartsWith("level 1 (level_01): won in ", output[0]);
        Assert.Equal($"level 2 (level_02): could not be loaded ({reason})", output[1]);
        Assert.StartsWith("level 3 (level_03): won in ", output[2]);
        Assert.Equal("levels won: 2/3", output[3]);

        // One line names the level's file and gives the loader's reason; nothing else is an error.
        string[] errors = Lines(run.Error).Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[exception]", StringComparison.Ordinal)).ToArray();
        // Assert.Single returns the one element it finds, so a second error or any exception line
        // fails here.
        string error = Assert.Single(errors);
        Assert.StartsWith("[error] Scene 'level_02'", error);
        Assert.Contains("scenes/level_02.json", error);
        Assert.EndsWith(reason, error);

        // Level 2 was started, never finished; only the two levels played were reported won.
        var reports = Analytics(data);
        // The list is compared in order. It ends with a start for level 4 although there are three
        // levels: the number counts on after the last win, and the play-through ends without a
        // finish for it.
        Assert.Equal(
            [("gameStarted", "1", null), ("gameFinished", "1", true), ("gameStarted", "2", null), ("gameStarted", "3", null), ("gameFinished", "3", true), ("gameStarted", "4", null)],
            reports);
    }

    [Fact]
    public void Levels_broken_in_a_row_up_to_the_last_each_get_their_line_and_the_play_through_ends()
    {
        BotContent content = Content(4);
        // "[1, 2" is an array that is never closed, so parsing fails at the root, which the reason
        // shows as "$".
        foreach (string scene in new[] { "level_02", "level_03", "level_04" }) Break(content, scene, ["scenes/{0}.json", "[1, 2"]);

        // The frame count is only an upper limit here. The check for "stopped after" below makes
        // sure that the run ended by itself and did not use it up.
        HostRun run = content.Run("--headless --bot --play-all --frames 20000");

        Assert.True(run.ExitCode == ExitCodes.Faulted, run.Error);
        string[] output = Lines(run.Output);
        Assert.Equal(5, output.Length);
        Assert.StartsWith("level 1 (level_01): won in ", output[0]);
        for (int level = 2; level <= 4; level++)
            Assert.StartsWith($"level {level} (level_0{level}): could not be loaded (scenes/level_0{level}.json: $: ", output[level - 1]);
        Assert.Equal("levels won: 1/4", output[4]);
        Assert.DoesNotContain("stopped after", run.Error);
        // The three messages differ in the scene's name, so each one is written out.
        Assert.Equal(3, Lines(run.Error).Count(l => l.StartsWith("[error] Scene 'level_0", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_headless_run_whose_first_level_cannot_be_loaded_goes_on_and_ends_with_exit_code_1()
    {
        BotContent content = Content(2);
        Break(content, "level_01", ["scenes/{0}.json", "not json"]);

        HostRun run = content.Run("--headless --frames 60");

        Assert.Equal(ExitCodes.Faulted, run.ExitCode);
        // No level could replace the boot scene, so boot is still the active one at the end. The
        // failed load counts as an error and not as an exception, yet the exit code is still
        // Faulted.
        Assert.Matches(@"^headless frames=60 scene=boot objects=\d+ behaviours=\d+ errors=1 exceptions=0 ", run.Output);
        Assert.Single(Lines(run.Error), l => l.StartsWith("[error] Scene 'level_01' was not loaded", StringComparison.Ordinal) && l.Contains("scenes/level_01.json", StringComparison.Ordinal));
    }

    /// <summary>Steps the booted world on a virtual clock, calling a test's hook before every frame until it says stop.</summary>
    private sealed class SteppedRun(Func<GameSession, int, bool> beforeFrame) : IFrontEnd
    {
        public GameSession? Session { get; private set; }

        /// <summary>
        /// Every step advances time by the same FrameSeconds, so frame numbers in the hooks mean
        /// the same on a slow machine.
        /// </summary>
        public IClock CreateClock() => new VirtualClock(HeadlessFrontEnd.FrameSeconds);

        public void BeforeBoot(GameSession session) => BeforeBootHook?.Invoke(session);

        public Action<GameSession>? BeforeBootHook { get; init; }

        public int Run(GameSession session)
        {
            Session = session;
            // The hook runs before the step of its frame, and false ends the run without that
            // step: stopping at frame 20 leaves 20 steps done, 0 to 19. The cap of 3600 ends a run
            // whose hook never says stop.
            for (int frame = 0; frame < 3600 && beforeFrame(session, frame); frame++) session.World.Step();
            session.Shutdown();
            return session.Faulted ? ExitCodes.Faulted : ExitCodes.Success;
        }
    }

    /// <summary>
    /// The content is found through the current directory, content.Tree, as the executable's
    /// directory is an empty one. The last argument hands the host this front end, so the run needs
    /// neither --headless nor a window.
    /// </summary>
    private static HostRun Start(BotContent content, string data, SteppedRun frontEnd) =>
        HostRun.Start(["--data-dir", data], content.Tree, HostRun.EmptyDirectory(), _ => frontEnd);

    [Fact]
    public void The_panel_shows_the_level_its_file_and_the_reason_and_a_press_on_its_button_plays_the_next_level_without_a_win()
    {
        BotContent content = Content(2);
        Break(content, "level_01", ["scenes/{0}.json", """{"objects": [{"template": "templates/gone.json"}]}"""]);
        string reason = LoaderReason(content, "level_01");
        string data = content.NewDataDir();
        // What the hook sees is collected here and compared after the run, which also shows that
        // both moments were reached.
        var seen = new List<string>();
        int pressedAt = -1;
        var frontEnd = new SteppedRun((session, frame) =>
        {
            World world = session.World;
            // Read anew in every frame, because the panel goes away once the next level is loaded.
            LevelLoadFailedUI? panel = LevelLoadFailedUI.Instance;
            if (frame == 5)
            {
                Assert.NotNull(panel);
                // The panel stands over the boot scene; the broken level never became the active
                // one.
                Assert.Equal("boot", world.Scenes.ActiveScene.Name);
                // The reason's long path is broken into lines to fit the card, nothing else of it changed.
                seen.Add($"{panel.titleTxt!.Text} | {panel.fileTxt!.Text} | {panel.problemTxt!.Text.Replace("\n", "", StringComparison.Ordinal)}");
                Assert.All(panel.problemTxt.Text.Split(' ', '\n'), word => Assert.True(word.Length <= 34, $"'{word}' does not fit a line"));
                // A person's press and release over the button, through the input feed.
                world.Input.Feed.SetPointer(panel.nextButton!.ScreenRect.Center);
                world.Input.Feed.PressButton(0);
                pressedAt = frame;
            }
            // The release waits one frame, so that step 5 sees the button down and step 6 sees it
            // up. Both before the same step would leave no frame with the button held.
            if (pressedAt >= 0 && frame == pressedAt + 1) world.Input.Feed.ReleaseButton(0);
            if (frame == 20)
            {
                seen.Add($"{world.Scenes.ActiveScene.Name}, panel {(panel is null ? "gone" : "shown")}");
                return false;
            }
            return true;
        });

        HostRun run = Start(content, data, frontEnd);

        Assert.True(run.ExitCode == ExitCodes.Faulted, run.Error);
        Assert.Equal([$"LEVEL 1 | scenes/level_01.json | {reason}", "level_02, panel gone"], seen);
        // Level 1 has a start but no finish, so moving on by the button reports neither a win nor
        // a loss.
        Assert.Equal([("gameStarted", "1", null), ("gameStarted", "2", null)], Analytics(data));
        // The keys moved on as next would have moved them.
        string prefs = File.ReadAllText(Path.Combine(data, GameSession.PreferencesFileName));
        // The space after the colon is optional, so the check does not depend on how the file is
        // formatted.
        foreach (string key in new[] { "\"curLevelNum\": ?2", "\"curRealLevelNum\": ?3", "\"nextLevelNum\": ?3", "\"nextRealLevelNum\": ?2" })
            Assert.Matches(key, prefs);
        Assert.Single(Lines(run.Error), l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Logs the same text in every frame, which gives the repeat filter something to count.
    /// </summary>
    private sealed class Grumbler : Behaviour
    {
        protected override void OnFrame() => World.Log.Error("the gadget is out of order");
    }

    [Fact]
    public void Errors_reach_standard_error_once_each_also_after_the_level_manager_switched_the_debug_log_off()
    {
        BotContent content = Content(1);
        string data = content.NewDataDir();
        bool switchedOff = false;
        var frontEnd = new SteppedRun((session, frame) =>
        {
            if (frame == 10)
            {
                // Read just before the first gadget error, so the errors that follow are known to
                // come with the debug log off. The flag is asserted after the run.
                switchedOff = !session.World.Log.DebugOutputEnabled;
                session.World.CreateObject("Gadget").AddComponent<Grumbler>();
            }
            // The gadget lives from frame 10 to frame 1099, about 1090 errors. The run must stay
            // longer than some 1010 frames, or the thousandth repeat is not reached and the count
            // of three below fails.
            return frame < 1100;
        })
        {
            // While the debug log is still on, an error must not arrive twice.
            BeforeBootHook = session => session.World.Log.Error("before boot"),
        };

        HostRun run = Start(content, data, frontEnd);

        Assert.True(switchedOff, "the level manager should have switched the debug log off by frame 10");
        string[] lines = Lines(run.Error);
        // The whole line is compared, so the "[repeated]" lines, which have another prefix, do not
        // count as second copies.
        Assert.Single(lines, l => l == "[error] before boot");
        Assert.Single(lines, l => l == "[error] the gadget is out of order");
        // 1000 more: counted at the 10th, 100th and 1000th time, through the one repeat filter.
        Assert.Equal(3, lines.Count(l => l.StartsWith("[repeated] the gadget is out of order", StringComparison.Ordinal)));
        Assert.Contains("the gadget is out of order", File.ReadAllText(Path.Combine(data, "errors.log")));
        // Errors alone do not fault a run.
        Assert.Equal(ExitCodes.Success, run.ExitCode);
    }
}
