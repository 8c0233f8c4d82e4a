/*
 * Plays the shipped game through scripted input and checks its summary line and its preference
 * file. A test makes a data folder, in some cases fills prefs.json first, and hands a script to
 * the host, where "Space@5" means the key at frame 5. Field then reads a value from the summary,
 * and Preferences reads what was stored. Tests about persistence start the host a second time on
 * the same folder with an empty script. The frame numbers leave gaps between steps, so moving one
 * input may change what the following ones act on.
 */
using System.Text.Json;
using App.Tests.Bot;

namespace App.Tests.Menus;

/// <summary>
/// The shipped game run by the real host headless, worked by the input script alone (keys, clicks
/// and gamepad buttons at frames): the summary's <c>state=</c> says where it ended, and the
/// preference file says what the panels stored. Headless the screen is 1080 × 1920, the canvases'
/// reference size, so a click's pixels are the panels' reference pixels from the bottom-left corner.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class MenuScriptTests : IDisposable
{
    // Where the buttons are, at 1080 × 1920 (bottom-left origin).
    private const string PauseButton = "click:98,1624";
    private const string PauseSettings = "click:540,770";
    private const string PauseHome = "click:540,560";
    /// <summary>
    /// The settings rows lie 170 pixels apart, counted down from 1500: sound 1500, music 1330,
    /// volume 1160, shake 990, smooth edges 820, full screen 650. Moving a row in the panel means
    /// changing its constant here, or the click lands elsewhere.
    /// </summary>
    private const string SettingsSound = "click:860,1500";
    private const string SettingsMusic = "click:860,1330";
    private const string SettingsVolumeDown = "click:600,1160";
    private const string SettingsShake = "click:860,990";
    private const string SettingsSmooth = "click:860,820";
    private const string SettingsFullScreen = "click:860,650";
    private const string SettingsReset = "click:540,440";
    private const string SettingsBack = "click:540,250";
    private const string QuestionYes = "click:745,770";
    /// <summary>
    /// On the home screen a click here starts the level, as Space does.
    /// </summary>
    private const string Tap = "click:540,500";

    private readonly TempDirectory _dirs = new();

    public void Dispose() => _dirs.Dispose();

    /// <summary>
    /// The script travels in an environment variable, the rest as arguments. Since --level is
    /// passed on each call, a test that needs the saved level to decide the start has to call
    /// HostRun.Start itself.
    /// </summary>
    private HostRun Run(string script, string dataDir, int frames = 600, int level = 1) =>
        HostRun.Start(["--headless", "--frames", $"{frames}", "--level", $"{level}", "--data-dir", dataDir], _dirs.Dir("cwd"), AppContext.BaseDirectory,
            variables: new Dictionary<string, string> { [RunwayRushGame.Description.InputScriptVariable] = script });

    /// <summary>
    /// A fresh folder name per call keeps the stored preferences of one case out of the next.
    /// </summary>
    private string NewData() => _dirs.Dir(Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Takes the one output line that starts with "headless " and the one blank-separated part that
    /// starts with the name and "=", so "state=paused" gives "paused". A missing or repeated line
    /// or field makes Single throw, which fails the test. Splitting at the line feed can leave a
    /// carriage return on the last field, hence the trim.
    /// </summary>
    private static string Field(HostRun run, string name)
    {
        string line = run.Output.Split('\n').Single(l => l.StartsWith("headless ", StringComparison.Ordinal));
        string part = line.Split(' ').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal));
        return part[(name.Length + 1)..].TrimEnd('\r');
    }

    private static Dictionary<string, JsonElement> Preferences(string dataDir)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        // Clone detaches the values from the document, which is disposed when this method returns;
        // without it the caller would read from a disposed document.
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>
    /// The cases reach the same states by different hands. Escape at 120 pauses and a second one at
    /// 200 resumes. In the pause panel two steps down and a confirm open the settings, and Escape
    /// there goes back to "paused", not to "playing". Escape on the home screen leaves the state at
    /// "home".
    /// </summary>
    [Theory]
    [InlineData("", "home")]
    [InlineData("Space@5", "playing")]
    [InlineData("Space@5 Escape@120", "paused")]
    [InlineData("Space@5 Escape@120 Escape@200", "playing")]
    [InlineData(Tap + "@5 " + PauseButton + "@100", "paused")]
    [InlineData("pad:A@5 pad:Start@100", "paused")]
    [InlineData("pad:A@5 pad:Start@100 pad:DPadDown@130 pad:DPadDown@140 pad:A@150", "settings")]
    [InlineData("Space@5 P@100 ArrowDown@110 ArrowDown@113 Enter@130 Escape@160", "paused")]
    [InlineData("Escape@20", "home")]
    [InlineData("Space@5 Escape@100 " + PauseHome + "@130", "home")]
    public void The_summary_ends_with_where_the_script_left_the_game(string script, string state)
    {
        HostRun run = Run(script, NewData());

        // Passing the error output as the message shows why the host failed, where comparing exit
        // codes would show two numbers.
        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        Assert.Equal(state, Field(run, "state"));
        Assert.Equal("0", Field(run, "coins"));
        Assert.Equal("0", Field(run, "errors"));
        Assert.Equal("level_01", Field(run, "scene"));
    }

    [Fact]
    public void The_coins_field_is_the_bank_kept_in_the_preferences()
    {
        string data = NewData();
        // The bank is written before the start, so the 345 in the summary can come from nothing
        // but this file.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version": 2, "values": {"coins": 345}}""");

        HostRun run = Run("", data, frames: 5);

        Assert.Equal("345", Field(run, "coins"));
    }

    /// <summary>
    /// Three scripts make the same six changes, so one table of expected values serves them all. On
    /// the volume row, left and then Enter do what the click on SettingsVolumeDown does. The first
    /// element of a row names the input device for the failure messages.
    /// </summary>
    public static TheoryData<string, string> SettingsScripts => new()
    {
        { "clicks", $"{Tap}@5 {PauseButton}@60 {PauseSettings}@90 {SettingsSound}@120 {SettingsMusic}@124 {SettingsVolumeDown}@128 {SettingsShake}@132 {SettingsSmooth}@136 {SettingsFullScreen}@140 {SettingsBack}@150" },
        // The pause panel opens with its first button focused; down twice is settings, whose first button is the sound.
        { "keys", "Space@5 Escape@60 ArrowDown@70 ArrowDown@72 Enter@74 Enter@100 ArrowDown@104 Enter@106 ArrowDown@108 ArrowLeft@110 Enter@112 ArrowDown@114 Enter@116 ArrowDown@118 Enter@120 ArrowDown@122 Enter@124 Escape@130" },
        { "gamepad", "pad:A@5 pad:Start@60 pad:DPadDown@70 pad:DPadDown@72 pad:A@74 pad:A@100 pad:DPadDown@104 pad:A@106 pad:DPadDown@108 pad:DPadLeft@110 pad:A@112 pad:DPadDown@114 pad:A@116 pad:DPadDown@118 pad:A@120 pad:DPadDown@122 pad:A@124 pad:B@130" },
    };

    [Theory]
    [MemberData(nameof(SettingsScripts))]
    public void The_settings_panel_stores_every_switch_in_the_preference_file_and_the_next_start_keeps_them(string hands, string script)
    {
        string data = NewData();

        HostRun run = Run(script, data, frames: 200);

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        // The last input leaves the settings panel, which returns to the pause panel beneath it.
        Assert.Equal("paused", Field(run, "state"));
        Dictionary<string, JsonElement> values = Preferences(data);
        // The sound switch is stored as muting, so turning it off writes 1, while music, shake and
        // smooth edges write 0 for off. Full screen goes the other way: its one press turns it on.
        var expected = new Dictionary<string, int>
        {
            [GameAudio.MutedKey] = 1,
            [GameSettings.MusicOnKey] = 0,
            [GameSettings.MusicVolumeKey] = 60,
            [GameSettings.ScreenShakeKey] = 0,
            [GameSettings.SmoothEdgesKey] = 0,
            [GameSettings.FullScreenKey] = 1,
        };
        foreach ((string key, int value) in expected)
        {
            // The device name goes in the message because the three cases look for the same keys.
            Assert.True(values.TryGetValue(key, out JsonElement stored), $"{hands}: {key} was not stored");
            Assert.True(stored.ValueKind == JsonValueKind.Number && stored.GetInt32() == value, $"{hands}: {key} is {stored}, not {value}");
        }

        // The next start reads them and stores them again unchanged.
        HostRun again = Run("", data, frames: 30);
        Assert.True(again.ExitCode == ExitCodes.Success, again.Error);
        Dictionary<string, JsonElement> after = Preferences(data);
        foreach ((string key, int value) in expected) Assert.Equal(value, after[key].GetInt32());
    }

    [Fact]
    public void Escape_on_the_home_screen_asks_and_quit_ends_the_run_at_once_with_the_progress_kept()
    {
        string data = NewData();

        // Escape opens the question, ArrowRight moves to its other button and Enter confirms.
        HostRun run = Run("Escape@20 ArrowRight@30 Enter@40", data);

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        // Frames count from 0, so quitting at frame 40 makes 41 frames. Anything near the limit of
        // 600 would mean that the quit was not taken.
        Assert.Equal("41", Field(run, "frames"));
        // Level 1 is stored as 2, one above its build index.
        Assert.Equal(2, Preferences(data)[LevelManager.CurRealLevelNumKey].GetInt32());
    }

    [Fact]
    public void A_player_with_the_keyboard_alone_plays_pauses_resumes_turns_music_and_sound_off_quits_and_finds_it_all_again()
    {
        string data = NewData();
        string script = string.Join(' ',
            "Space@5",                                            // start the level
            "ArrowLeft@60 ArrowRight@90",                         // steer a little
            "P@200 P@260",                                        // pause and resume
            "Escape@300 ArrowDown@310 ArrowDown@312 Enter@314",   // pause, to the settings
            "Enter@340 ArrowDown@342 Enter@344",                  // sound off, music off
            "Escape@350 ArrowDown@352 Enter@354",                 // back to the pause, down to home
            "Escape@400 ArrowRight@410 Enter@420");               // on the home screen: quit

        // The 2000 frames are a ceiling; the quit at frame 420 should end the run at 421.
        HostRun run = Run(script, data, frames: 2000);

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        Assert.Equal("421", Field(run, "frames"));
        Assert.Equal("home", Field(run, "state"));
        Dictionary<string, JsonElement> values = Preferences(data);
        Assert.Equal(1, values[GameAudio.MutedKey].GetInt32());
        Assert.Equal(0, values[GameSettings.MusicOnKey].GetInt32());

        // With an empty script nothing touches the settings, so the values read below are those
        // the first run stored.
        HostRun restart = Run("", data, frames: 60);
        Assert.True(restart.ExitCode == ExitCodes.Success, restart.Error);
        Assert.Equal("home", Field(restart, "state"));
        Assert.Equal("level_01", Field(restart, "scene"));
        Dictionary<string, JsonElement> later = Preferences(data);
        Assert.Equal(1, later[GameAudio.MutedKey].GetInt32());
        Assert.Equal(0, later[GameSettings.MusicOnKey].GetInt32());
    }

    [Fact]
    public void Reset_progress_after_its_question_forgets_levels_coins_and_wardrobe_and_starts_over_at_level_1()
    {
        string data = NewData();
        // Progress, coins and wardrobe are seeded with values a new game would not have. The music
        // is off as well, because the reset must leave settings alone.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"version": 2, "values": {"coins": 80, "curLevelNum": 3, "curRealLevelNum": 4, "musicOn": 0, "nextLevelNum": 4, "nextRealLevelNum": 5, "wardrobe": "{}"}}""");
        string script = $"{Tap}@5 {PauseButton}@60 {PauseSettings}@90 {SettingsReset}@120 {QuestionYes}@150";

        // Started without --level, so that the level_01 in the summary is the work of the reset
        // and not of the argument.
        HostRun run = HostRun.Start(["--headless", "--frames", "200", "--data-dir", data], _dirs.Dir("cwd"), AppContext.BaseDirectory,
            variables: new Dictionary<string, string> { [RunwayRushGame.Description.InputScriptVariable] = script });

        Assert.True(run.ExitCode == ExitCodes.Success, run.Error);
        Assert.Equal("level_01", Field(run, "scene"));
        Assert.Equal("home", Field(run, "state"));
        Assert.Equal("0", Field(run, "coins"));
        Dictionary<string, JsonElement> values = Preferences(data);
        // Settings that the game may write by itself are left out of the comparison. What remains
        // must be exactly "musicOn", so a leftover coin, level or wardrobe key fails here.
        Assert.Equal(["musicOn"], values.Keys.Where(k => k is not (GameAudio.MutedKey or GameSettings.MusicVolumeKey or GameSettings.ScreenShakeKey or GameSettings.SmoothEdgesKey or GameSettings.FullScreenKey)));
        string[] analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        // The last record belongs to the restart after the reset; earlier lines may come from the
        // start before it.
        Assert.Contains("\"gameStarted\"", analytics[^1], StringComparison.Ordinal);
        // Blanks are removed first so that the match does not depend on how the JSON is spaced.
        Assert.Contains("\"level\":\"1\"", analytics[^1].Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }
}
