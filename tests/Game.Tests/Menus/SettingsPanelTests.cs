/*
 * Plays the booted game through simulated clicks and keys and compares three places after each
 * action: the preference store, the state of the running world and the text on the panel's
 * buttons. xUnit builds a new instance of the class for each test, so every test boots its own
 * game and disposes it afterwards. Preferences seeded by a test go in before Boot, because that is
 * when stored settings and progress are picked up. Some tests reach the panel through the pause
 * screen as a player would, others open it directly.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Menus;

/// <summary>
/// The settings on the shipped game: each switch is stored in the preference file at once and takes
/// effect at once, what was stored is applied at the next start, and reset progress forgets the
/// progress (and only that) after its question.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    private readonly ShippedGame _game = new();
    /// <summary>
    /// Created in the constructor because a field initializer cannot refer to _game, another
    /// instance field.
    /// </summary>
    private readonly Hands _hands;

    public SettingsPanelTests() => _hands = new Hands(_game);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, since the static instance belongs to the game that is running and
    /// cannot be captured before Boot.
    /// </summary>
    private SettingsPanel Panel => SettingsPanel.Instance!;

    private GameSettings Settings => GameSettings.Instance!;

    /// <summary>
    /// Takes the player's route: a run has to be started before Escape can pause it, and the pause
    /// panel holds the settings button. The closing assertion makes a broken route fail here and
    /// not as a puzzling failure in the calling test.
    /// </summary>
    private void OpenFromThePause()
    {
        _game.Boot();
        _hands.StartRun();
        _hands.Key(KeyCode.Escape, after: 25);
        _hands.Click(PausePanel.Instance!.settingsButton!, after: 25);
        Assert.Equal(GameScreen.Settings, _hands.Screen);
    }

    /// <summary>
    /// The fourth value is what the first click must store, so it also implies the starting state,
    /// 1 - stored. Sound expects 1 because its key records "muted", while music expects 0 because
    /// its key records "on". The last function must be true after the first click and false after
    /// the second. Buttons are given as functions because no panel exists yet when xUnit collects
    /// the rows.
    /// </summary>
    public static TheoryData<string, Func<SettingsPanel, UIButton?>, string, int, Func<World, bool>> Switches => new()
    {
        { "sound", p => p.soundButton, GameAudio.MutedKey, 1, w => w.FindFirst<GameAudio>()!.Muted },
        { "music", p => p.musicButton, GameSettings.MusicOnKey, 0, w => !GameSettings.Instance!.musicOn },
        { "screen shake", p => p.shakeButton, GameSettings.ScreenShakeKey, 0, w => Shakes(w) == false },
        { "smooth edges", p => p.smoothButton, GameSettings.SmoothEdgesKey, 0, w => w.Display.Supersampling == 1 },
        { "full screen", p => p.fullScreenButton, GameSettings.FullScreenKey, 1, w => w.Display.FullScreen },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_is_stored_at_once_takes_effect_and_shows_its_state(string name, Func<SettingsPanel, UIButton?> button, string key, int stored, Func<World, bool> applied)
    {
        OpenFromThePause();
        UIButton toggle = button(Panel)!;
        // Read before the click, because the expected label is simply the other one of the pair
        // OnText and OffText.
        string before = PanelKit.ButtonParts(toggle).Label.Text;

        _hands.Click(toggle);

        // The fallback of -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(stored, _game.Preferences.GetInt(key, -1));
        Assert.True(applied(_game.World), $"{name} did not take effect");
        Assert.Equal(before == SettingsPanel.OnText ? SettingsPanel.OffText : SettingsPanel.OnText, PanelKit.ButtonParts(toggle).Label.Text);
        // The file on disk has it too, written at the end of the frame.
        Assert.Contains($"\"{key}\": {stored}", File.ReadAllText(_game.Preferences.FilePath));

        // The second click has to undo the first in both the store and the world: for sound the
        // key goes from 1 back to 0 and Muted becomes false.
        _hands.Click(toggle);
        Assert.Equal(1 - stored, _game.Preferences.GetInt(key, -1));
        Assert.False(applied(_game.World), $"{name} did not switch back");
    }

    [Fact]
    public void The_volume_steps_by_ten_from_0_to_100_and_the_music_follows_it()
    {
        OpenFromThePause();
        Assert.Equal(GameSettings.DefaultMusicVolume, Settings.musicVolume);
        // Nine steps of ten take off up to 90, so the default must come down to 0, and clicks left
        // over at the bottom must not push it below.
        for (int i = 0; i < 9; i++) _hands.Click(Panel.volumeDownButton!);
        Assert.Equal(0, Settings.musicVolume);
        Assert.Equal("0%", Panel.volumeTxt!.Text);
        Assert.Equal(0f, Panel.volumeFill!.FillAmount);

        _hands.Click(Panel.volumeUpButton!);
        _hands.Click(Panel.volumeUpButton!);
        // Two steps up from 0 give 20, stored as a whole percentage, while the bar shows the same
        // value as the fraction 20 / 100 = 0.2.
        Assert.Equal(20, _game.Preferences.GetInt(GameSettings.MusicVolumeKey));
        Assert.Equal(0.2f, Panel.volumeFill!.FillAmount, 4);
        // Twelve steps from 20 would make 140, so this checks the stop at 100.
        for (int i = 0; i < 12; i++) _hands.Click(Panel.volumeUpButton!);
        Assert.Equal(100, Settings.musicVolume);

        // Resumed, the music plays at the chosen volume (it is held while paused).
        _hands.Click(Panel.backButton!);
        _hands.Click(PausePanel.Instance!.resumeButton!);
        GameMusic music = _game.World.FindFirst<GameMusic>()!;
        Assert.True(music.Cue.Playing);
        // A setting of 100 percent corresponds to a cue volume of 1.
        Assert.Equal(1f, music.Cue.Volume);
    }

    [Fact]
    public void What_was_stored_is_applied_at_start()
    {
        // All of these are written before Boot. Apart from the volume, each is the value that the
        // first click stores in Switches, so a start that ignored the store could not pass.
        _game.Preferences.SetInt(GameAudio.MutedKey, 1);
        _game.Preferences.SetInt(GameSettings.MusicOnKey, 0);
        // Deliberately out of range: the game must start with MaxVolume and log exactly one
        // warning that names the bad value.
        _game.Preferences.SetInt(GameSettings.MusicVolumeKey, 250);
        _game.Preferences.SetInt(GameSettings.ScreenShakeKey, 0);
        _game.Preferences.SetInt(GameSettings.SmoothEdgesKey, 0);
        _game.Preferences.SetInt(GameSettings.FullScreenKey, 1);

        _game.Boot();

        Assert.True(_game.World.FindFirst<GameAudio>()!.Muted);
        Assert.False(_game.World.FindFirst<GameMusic>()!.Cue.Playing);
        Assert.Equal(GameSettings.MaxVolume, Settings.musicVolume);
        Assert.Single(_game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("musicVolume=250 is outside 0 to 100", StringComparison.Ordinal));
        Assert.False(Shakes(_game.World));
        Assert.Equal(1, _game.World.Display.Supersampling);
        Assert.True(_game.World.Display.FullScreen);
        SettingsPanel.Open();
        _game.Step();
        // The key stores "muted" but the button shows whether sound is on, so a stored 1 reads as
        // OffText here, whereas full screen's 1 reads as OnText.
        Assert.Equal(SettingsPanel.OffText, PanelKit.ButtonParts(Panel.soundButton!).Label.Text);
        Assert.Equal(SettingsPanel.OnText, PanelKit.ButtonParts(Panel.fullScreenButton!).Label.Text);
    }

    [Fact]
    public void The_M_key_and_F11_show_on_the_open_panel_and_are_kept()
    {
        _game.Boot();
        SettingsPanel.Open();
        _game.Step();

        _hands.Key(KeyCode.M);
        Assert.Equal(SettingsPanel.OffText, PanelKit.ButtonParts(Panel.soundButton!).Label.Text);
        Assert.Equal(1, _game.Preferences.GetInt(GameAudio.MutedKey));

        // F11 flips the window's full screen, which the world's display settings carry.
        _game.World.Display.FullScreen = true;
        // The display was changed directly and not through the panel, so the settings need running
        // frames to notice it, store it and update the label.
        _game.Step(2);
        Assert.True(Settings.fullScreen);
        Assert.Equal(1, _game.Preferences.GetInt(GameSettings.FullScreenKey));
        Assert.Equal(SettingsPanel.OnText, PanelKit.ButtonParts(Panel.fullScreenButton!).Label.Text);
    }

    [Fact]
    public void Reset_progress_asks_first_then_forgets_levels_coins_and_wardrobe_but_not_the_settings()
    {
        _game.Preferences.SetInt(LevelManager.CurLevelNumKey, 3);
        _game.Preferences.SetInt(LevelManager.CurRealLevelNumKey, 4);
        _game.Preferences.SetInt(LevelManager.NextLevelNumKey, 4);
        _game.Preferences.SetInt(LevelManager.NextRealLevelNumKey, 5);
        _game.Preferences.SetInt(ProgressReset.CoinsKey, 120);
        _game.Preferences.SetString(ProgressReset.WardrobeKey, "v1;character=skye;owned=cap;worn=cap");
        _game.Preferences.SetString(WardrobeStore.SetAsideKey, "{\"bought\":[\"cap\"]}");
        // A setting among the progress keys, there to prove that the reset leaves it alone.
        _game.Preferences.SetInt(GameSettings.MusicOnKey, 0);
        var told = new List<World>();
        Action<World> listener = told.Add;
        // The event is static and would keep calling this listener in later tests, hence the
        // removal in the finally block.
        ProgressReset.Resetting += listener;
        try
        {
            OpenFromThePause();
            // Shows that the seeded progress was really in use, without which ending on level_01
            // would prove nothing.
            Assert.Equal("level_03", _game.World.Scenes.ActiveScene.Name);
            // Remembers how many reports exist so that the later check sees only those sent from
            // here on.
            int reports = _game.Analytics.Reports.Count;

            // Asked, and NO keeps everything.
            _hands.Click(Panel.resetButton!, after: 25);
            ConfirmPanel question = ConfirmPanel.Instance!;
            Assert.True(question.IsOpen);
            // The question lies over the settings, which remain the current screen both while it
            // is open and after NO.
            Assert.Equal(GameScreen.Settings, _hands.Screen);
            Assert.Equal(SettingsPanel.ResetQuestion, question.questionTxt!.Text);
            _hands.Click(question.noButton!);
            Assert.Equal(3, _game.Preferences.GetInt(LevelManager.CurLevelNumKey));
            Assert.Equal(GameScreen.Settings, _hands.Screen);

            _hands.Click(Panel.resetButton!, after: 25);
            _hands.Click(question.yesButton!, after: 3);

            // Checks that the keys are gone, since a key reset to 0 would still count as stored.
            foreach (string key in new[] { LevelManager.CurLevelNumKey, LevelManager.CurRealLevelNumKey, LevelManager.NextLevelNumKey, LevelManager.NextRealLevelNumKey, ProgressReset.CoinsKey, ProgressReset.WardrobeKey, WardrobeStore.SetAsideKey })
                Assert.False(_game.Preferences.HasKey(key), $"{key} is still stored");
            Assert.Equal(0, _game.Preferences.GetInt(GameSettings.MusicOnKey, -1));
            // Exactly one entry: the YES raised the event once with this world, and the earlier NO
            // did not raise it.
            Assert.Equal([_game.World], told);
            // The home screen of a first launch: level 1 waiting for its tap, its start reported as at a first launch.
            Assert.Equal("level_01", _game.World.Scenes.ActiveScene.Name);
            Assert.Equal(GameScreen.Home, _hands.Screen);
            Assert.Equal(0f + 1f, _game.World.Time.TimeScale);
            Assert.Equal((1, 2, 2, 3), (LevelManager.CurLevelNum, LevelManager.CurRealLevelNum, LevelManager.NextLevelNum, LevelManager.NextRealLevelNum));
            Assert.Equal("1", _game.UI.currentLevelTxt!.Text);
            Assert.Equal([new AnalyticsReport(AnalyticsReport.GameStartedEvent, "1", null, null)], _game.Analytics.Reports.Skip(reports));

            // The next win stores level 1's successors, not the old progress.
            _hands.Key(KeyCode.Space, after: 30);
            GameUI.MarkLevelCompleted();
            _game.Step(30);
            _hands.Click(_game.UI.next!, after: 3);
            // Each number is one more than the (1, 2, 2, 3) seen after the reset.
            Assert.Equal((2, 3, 3, 4), (_game.Preferences.GetInt(LevelManager.CurLevelNumKey), _game.Preferences.GetInt(LevelManager.CurRealLevelNumKey),
                _game.Preferences.GetInt(LevelManager.NextLevelNumKey), _game.Preferences.GetInt(LevelManager.NextRealLevelNumKey)));
        }
        finally
        {
            ProgressReset.Resetting -= listener;
        }
    }

    /// <summary>
    /// Finds out whether shaking is enabled by asking for a shake and seeing if one starts. Cancel
    /// follows so that the probe leaves no shake running for the rest of the test.
    /// </summary>
    private static bool Shakes(World world)
    {
        ScreenShake shake = world.FindFirst<ScreenShake>()!;
        shake.Shake(200);
        bool shaking = shake.IsShaking;
        shake.Cancel();
        return shaking;
    }
}
