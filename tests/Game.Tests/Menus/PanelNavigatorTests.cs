/*
 * Works the game's screens through Hands, which sends the presses and reports the current screen
 * and the focused button, and compares that focus by reference with the buttons of the open panel.
 * Tests boot first, bring up a screen, press and then check focus, screen and effects. Whether the
 * last input came from keys or the mouse matters throughout: after keys a newly opened panel
 * already has a focus, after the mouse the first press only shows it. The nested TestPanel and
 * HomeButton add controls the game does not have, to check that the navigator finds them too.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Menus;

/// <summary>
/// The shipped game worked without a mouse: the keys and an injected gamepad move the focus between
/// the current screen's buttons, press them as a click does and go back; any panel that implements
/// the screen-panel contract takes part without code of its own.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PanelNavigatorTests : IDisposable
{
    private readonly ShippedGame _game = new();
    private readonly Hands _hands;

    public PanelNavigatorTests() => _hands = new Hands(_game);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the static instance at each use, so no test keeps a panel from before a level
    /// load; the tests use it only after Boot.
    /// </summary>
    private PausePanel Pause => PausePanel.Instance!;

    private SettingsPanel Settings => SettingsPanel.Instance!;

    /// <summary>
    /// Each row gives a label and then four actions in the order pause, down, choose, back. The
    /// stick row returns to the centre after each tilt, because the test moves down twice and the
    /// second tilt has to count as a new one. Tab can stand in for down because both walk resume,
    /// retry, settings in this panel.
    /// </summary>
    public static TheoryData<string, Action<Hands>, Action<Hands>, Action<Hands>, Action<Hands>> Controls => new()
    {
        { "keys", h => h.Key(KeyCode.P), h => h.Key(KeyCode.ArrowDown), h => h.Key(KeyCode.Enter), h => h.Key(KeyCode.Escape) },
        { "tab", h => h.Key(KeyCode.Escape), h => h.Key(KeyCode.Tab), h => h.Key(KeyCode.Space), h => h.Key(KeyCode.Escape) },
        { "d-pad", h => h.Pad(GamepadButton.Start), h => h.Pad(GamepadButton.DPadDown), h => h.Pad(GamepadButton.A), h => h.Pad(GamepadButton.B) },
        { "stick", h => h.Pad(GamepadButton.Start, pad: 2), h => { h.Stick(0f, -0.9f, pad: 2); h.Stick(0f, 0f, pad: 2); }, h => h.Pad(GamepadButton.A, pad: 2), h => h.Pad(GamepadButton.B, pad: 2) },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void The_pause_panel_is_worked_to_the_settings_and_back_to_the_run(string controls, Action<Hands> pause, Action<Hands> down, Action<Hands> choose, Action<Hands> back)
    {
        _game.Boot();
        _hands.StartRun();

        pause(_hands);
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        Assert.Same(Pause.resumeButton, _hands.Focused);
        Assert.True(_hands.Navigator.RingShown, $"{controls}: the focus is not shown");

        // Two moves lead from resume over retry to settings, so a control that repeated or skipped
        // a button would be caught at the first check.
        down(_hands);
        Assert.Same(Pause.retryButton, _hands.Focused);
        down(_hands);
        Assert.Same(Pause.settingsButton, _hands.Focused);
        choose(_hands);
        Assert.Equal(GameScreen.Settings, _hands.Screen);
        Assert.Same(Settings.soundButton, _hands.Focused);

        // Back closes one layer at a time: the first press leaves the game paused, and only the
        // second resumes it.
        back(_hands);
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        Assert.False(Settings.IsOpen);
        back(_hands);
        Assert.Equal(GameScreen.Playing, _hands.Screen);
        Assert.Equal(1f, _game.World.Time.TimeScale);
        Assert.False(_hands.Navigator.RingShown);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void The_arrows_take_the_nearest_button_that_way_and_Tab_walks_every_button_in_order()
    {
        _game.Boot();
        _hands.StartRun();
        _hands.Key(KeyCode.Escape);
        // Opened while the keys are in use: its first button has the focus.
        SettingsPanel.Open();
        _game.Step(20);
        Assert.Same(Settings.soundButton, _hands.Focused);

        (KeyCode Key, UIButton? Then)[] walk =
        [
            (KeyCode.ArrowDown, Settings.musicButton),
            (KeyCode.ArrowDown, Settings.volumeUpButton),
            (KeyCode.ArrowLeft, Settings.volumeDownButton),
            (KeyCode.ArrowLeft, Settings.volumeDownButton), // nothing further left: the focus stays
            (KeyCode.ArrowUp, Settings.musicButton),
            (KeyCode.ArrowRight, Settings.musicButton),
            (KeyCode.ArrowDown, Settings.volumeUpButton),
            (KeyCode.ArrowDown, Settings.shakeButton),
            (KeyCode.ArrowDown, Settings.smoothButton),
            (KeyCode.ArrowDown, Settings.fullScreenButton),
            (KeyCode.ArrowDown, Settings.resetButton),
            (KeyCode.ArrowDown, Settings.backButton),
            (KeyCode.ArrowDown, Settings.backButton),
        ];
        // One press per row, each starting from the focus the row before left. Down from music
        // lands on volume up, so volume down is reached by left. The repeated last row shows that
        // arrows stop at the end, whereas Tab wraps.
        foreach ((KeyCode key, UIButton? then) in walk)
        {
            _hands.Key(key);
            Assert.True(ReferenceEquals(then, _hands.Focused), $"after {key}: expected {then}, focused {_hands.Focused}");
        }

        // Tab goes round: past the last button to the first, Shift+Tab back again.
        _hands.Key(KeyCode.Tab);
        Assert.Same(Settings.soundButton, _hands.Focused);
        // Shift is held through the feed because it has to stay down for the whole Tab press; it
        // is released before anything else is checked.
        _game.World.Input.Feed.PressKey(KeyCode.LeftShift);
        _hands.Key(KeyCode.Tab);
        _game.World.Input.Feed.ReleaseKey(KeyCode.LeftShift);
        Assert.Same(Settings.backButton, _hands.Focused);
        // Nine are sound, music, the two volume buttons, shake, smooth, full screen, reset and
        // back. The buttons of the pause panel underneath must not be counted, or Tab would walk
        // out of the settings.
        Assert.Equal(9, _hands.Navigator.Buttons.Count);
    }

    [Fact]
    public void The_focus_shows_while_keys_are_used_and_hides_at_a_mouse_press()
    {
        _game.Boot();
        _hands.StartRun();
        // Paused with the mouse: nothing is focused until a key asks.
        _hands.Click(_game.World.FindObject("Pause button")!.GetComponent<UIButton>()!, after: 20);
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        Assert.False(_hands.Navigator.RingShown);

        // With no focus yet, the arrow only brings it up on the first button; it does not also
        // move down to retry.
        _hands.Key(KeyCode.ArrowDown);
        Assert.Same(Pause.resumeButton, _hands.Focused);
        Assert.True(_hands.Navigator.RingShown);

        // A press on the veil: the panel's, and the focus hides; the next key shows it where it was.
        _game.Click(new Vector2(20f, 20f));
        _game.Step();
        Assert.False(_hands.Navigator.RingShown);
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        // This arrow does move, unlike the first one: the focus stayed on resume while hidden, so
        // down shows it again and lands on retry.
        _hands.Key(KeyCode.ArrowDown);
        Assert.Same(Pause.retryButton, _hands.Focused);
        Assert.True(_hands.Navigator.RingShown);
    }

    [Fact]
    public void A_panel_anyone_adds_is_navigable_and_named_without_code_of_its_own()
    {
        _game.Boot();
        TestPanel panel = TestPanel.Build(_game.World);
        panel.Open();
        _game.Step();
        // The screen's name comes straight from the panel's ScreenName, with no entry for it in
        // the game.
        Assert.Equal("wardrobe", _hands.Screen);

        // Space belongs to the panel now: it focuses, then presses; the level does not start under it.
        _hands.Key(KeyCode.Space);
        Assert.Same(panel.Buttons[0], _hands.Focused);
        // The first Space only focused A. Right moves to B and the second Space presses it, so the
        // list must hold B alone; an A in it would mean that focusing also clicked.
        _hands.Key(KeyCode.ArrowRight);
        _hands.Key(KeyCode.Space);
        Assert.Equal(["B"], panel.Clicked);
        _hands.Key(KeyCode.ArrowRight);
        _hands.Pad(GamepadButton.A);
        Assert.Equal(["B", "C"], panel.Clicked);
        // None of the presses above may have reached the home screen underneath, where both Space
        // and A start the level.
        Assert.False(_game.Player.startTapped);
        Assert.True(_game.UI.tapToPlay!.ActiveSelf);

        // Back must be called once. The panel closes itself there, and that alone gives the screen
        // back to home.
        _hands.Pad(GamepadButton.B);
        Assert.Equal(1, panel.Backs);
        Assert.Equal(GameScreen.Home, _hands.Screen);

        // Closed, the home screen has Space again: it starts the level.
        _hands.Key(KeyCode.Space);
        Assert.True(_game.Player.startTapped);
        Assert.Equal(GameScreen.Playing, _hands.Screen);
    }

    [Fact]
    public void The_success_panel_takes_the_keys_on_next_as_a_click_does()
    {
        _game.Boot();
        // Starting with Space keeps the keys in use, so the success panel opens with next already
        // focused and a single Enter is enough.
        _hands.Key(KeyCode.Space, after: 60);
        GameUI.MarkLevelCompleted();
        _game.Step(25);
        Assert.Equal(GameScreen.Won, _hands.Screen);
        Assert.Same(_game.UI.next, _hands.Focused);
        // Remembers how many reports exist, so that Skip below compares only those the press
        // itself causes.
        int reports = _game.Analytics.Reports.Count;

        _hands.Key(KeyCode.Enter, after: 3);

        Assert.Equal("level_02", _game.World.Scenes.ActiveScene.Name);
        // The whole list is compared, so an extra report, a missing one or the start of level 2
        // sent before the end of level 1 fails.
        Assert.Equal(
            [new AnalyticsReport(AnalyticsReport.GameFinishedEvent, "1", true, StatAbsorberScore()), new AnalyticsReport(AnalyticsReport.GameStartedEvent, "2", null, null)],
            _game.Analytics.Reports.Skip(reports));
        Assert.Equal(2, _game.Preferences.GetInt(LevelManager.CurLevelNumKey));
    }

    [Fact]
    public void The_failure_panel_takes_gamepad_A_on_retry_as_a_click_does_after_it_first_shows_the_focus()
    {
        _game.Boot();
        _hands.StartRun();
        // Loses by taking richness away, so the failure comes from the game's own rule and not
        // from a direct call that marks the level failed.
        _game.Player.GetComponent<RunnerActor>()!.AddRichness(-100f);
        _game.Step(25);
        Assert.Equal(GameScreen.Lost, _hands.Screen);
        // Played with the mouse: the first A shows where the focus is, the second presses.
        Assert.Null(_hands.Focused);
        int reports = _game.Analytics.Reports.Count;
        _hands.Pad(GamepadButton.A);
        Assert.Same(_game.UI.retry, _hands.Focused);
        Assert.Equal("level_01", _game.World.Scenes.ActiveScene.Name);

        _hands.Pad(GamepadButton.A, after: 3);

        // A retry gives one finished report marked as not won, and no started report follows it,
        // unlike going on to the next level.
        Assert.Equal([new AnalyticsReport(AnalyticsReport.GameFinishedEvent, "1", false, StatAbsorberScore())], _game.Analytics.Reports.Skip(reports));
        Assert.Equal(GameScreen.Home, _hands.Screen);
        // The default of 1 lets the check hold whether or not the level number has been saved yet.
        Assert.Equal(1, _game.Preferences.GetInt(LevelManager.CurLevelNumKey, 1));
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("A")]
    public void On_the_home_screen_Space_or_A_start_the_level(string control)
    {
        _game.Boot();
        Assert.Equal(GameScreen.Home, _hands.Screen);

        // Nothing further is stepped after the press, so the start must take effect within the
        // press itself. Pad 3 shows that any pad number in use here will do.
        if (control == "Space") _hands.Key(KeyCode.Space, after: 0);
        else _hands.Pad(GamepadButton.A, pad: 3, after: 0);

        Assert.True(_game.Player.startTapped);
        Assert.All(_game.Rivals, r => Assert.True(r.startTapped, r.SceneObject.Name));
        Assert.False(_game.UI.tapToPlay!.ActiveSelf);
        Assert.True(_game.UI.progGroup!.ActiveSelf);
        Assert.Equal(GameScreen.Playing, _hands.Screen);
    }

    [Fact]
    public void A_home_screen_button_focused_by_an_arrow_takes_Space_instead_of_the_start()
    {
        _game.Boot();
        int clicks = 0;
        // Added after Boot because it hangs on the tap-to-play prompt of the loaded level; the
        // step that follows lets the navigator see it before the first key.
        UIButton gear = HomeButton(_game.World, () => clicks++);
        _game.Step();

        _hands.Key(KeyCode.ArrowDown);
        Assert.Same(gear, _hands.Focused);
        _hands.Key(KeyCode.Space);

        // One Space has one taker: the button gets exactly one click and the start prompt gets
        // nothing.
        Assert.Equal(1, clicks);
        Assert.False(_game.Player.startTapped);
        Assert.Equal(GameScreen.Home, _hands.Screen);
    }

    [Fact]
    public void Escape_on_the_home_screen_asks_before_quitting()
    {
        _game.Boot();
        _hands.Key(KeyCode.Escape);
        ConfirmPanel question = ConfirmPanel.Instance!;
        Assert.True(question.IsOpen);
        // The question opens over the home screen without becoming a screen of its own, so the
        // name stays the same while it is open.
        Assert.Equal(GameScreen.Home, _hands.Screen);
        Assert.Same(question.noButton, _hands.Focused);

        // The focus begins on no, so an Enter pressed without thinking closes the question and
        // does not quit.
        _hands.Key(KeyCode.Enter);
        Assert.False(question.IsOpen);
        Assert.False(_game.World.QuitRequested);

        // Gamepad B both asks and takes the question back, so pressing it repeatedly can never
        // quit.
        _hands.Pad(GamepadButton.B);
        Assert.True(question.IsOpen);
        _hands.Pad(GamepadButton.B);
        Assert.False(question.IsOpen);

        _hands.Key(KeyCode.Escape);
        _hands.Key(KeyCode.ArrowRight);
        Assert.Same(question.yesButton, _hands.Focused);
        _hands.Key(KeyCode.Enter, after: 0);
        Assert.True(_game.World.QuitRequested);
    }

    /// <summary>
    /// Read when the expected report is built, after the press, so it relies on the score still
    /// being the one the finished run was reported with.
    /// </summary>
    private float StatAbsorberScore() => VorlaSDK.Pickables.StatAbsorber.Score;

    // A button on the level's HUD above the tap-to-play prompt, as the home screen's own buttons are.
    private static UIButton HomeButton(World world, Action onClick)
    {
        // Needs a booted level, since both the instance and its prompt are taken as present.
        GameUI ui = GameUI.Instance!;
        SceneObject holder = PanelKit.Element(world, "Gear", ui.tapToPlay!.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(120f, 120f));
        // The image accepts raycasts so that the button has an area a pointer can hit.
        PanelKit.Image(holder, PanelKit.Pink, raycast: true);
        UIButton button = holder.AddComponent<UIButton>();
        button.AddClickListener(onClick);
        return button;
    }

    /// <summary>A panel as another part of the game would add one: its own canvas, three buttons in a row, the contract and nothing more.</summary>
    private sealed class TestPanel : Behaviour, IScreenPanel
    {
        public List<UIButton> Buttons { get; } = new();

        /// <summary>
        /// Keeps the names in the order of the clicks, duplicates included, so a double press would
        /// show up.
        /// </summary>
        public List<string> Clicked { get; } = new();

        public int Backs { get; private set; }

        public string ScreenName => "wardrobe";

        /// <summary>
        /// The active flag is the only open state, so Open and Back cannot disagree with what the
        /// navigator reads.
        /// </summary>
        public bool IsOpen => SceneObject.ActiveSelf;

        public int Layer => 150;

        public void Back()
        {
            // Counted on every call, so a back press delivered twice is noticed even though the
            // panel is already closed by then.
            Backs++;
            SceneObject.SetActive(false);
        }

        public void Open() => SceneObject.SetActive(true);

        public static TestPanel Build(World world)
        {
            SceneObject root = PanelKit.Canvas(world, "Test wardrobe", 1150);
            TestPanel panel = root.AddComponent<TestPanel>();
            PanelKit.Backdrop(world, root.Transform, PanelKit.Veil);
            string[] names = ["A", "B", "C"];
            for (int i = 0; i < names.Length; i++)
            {
                // A local for each turn of the loop, so each click handler keeps its own name. A
                // handler that read names[i] would run after the loop, when i is 3, and go past
                // the end of the array.
                string name = names[i];
                // The centres are at x -300, 0 and 300 with a width of 240, which leaves gaps of
                // 60 and puts the next button plainly to the right for the arrow keys.
                UIButton b = PanelKit.Button(world, name, root.Transform, new Vector2(-300f + 300f * i, 0f), new Vector2(240f, 160f), name, PanelKit.Pink);
                b.AddClickListener(() => panel.Clicked.Add(name));
                panel.Buttons.Add(b);
            }
            return panel;
        }
    }
}
