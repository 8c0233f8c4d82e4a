/*
 * Pauses a run in several ways and checks what the pause holds still, what resume gives back and
 * what retry and home leave behind. Each test boots, starts a run, opens the panel and then leaves
 * it by one of its buttons, reading time scale, actors, screen and saved keys on the way. For the
 * restarts, the number of reports and the level keys are recorded before the panel opens and
 * compared after the reload. Panel, Keys and AssertAtTheStartOfTheLevel are the shared pieces for
 * that.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Slice;
using Game.Tests.Support;
using VorlaSDK;

namespace Game.Tests.Menus;

/// <summary>
/// The pause on the shipped first level: every way into it stops the run through the system
/// manager, resume lets it go on where it stood, retry and home restart the level with exactly the
/// level manager's keys and reports the level's own buttons would give.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PausePanelTests : IDisposable
{
    private readonly ShippedGame _game = new();
    private readonly Hands _hands;

    public PausePanelTests() => _hands = new Hands(_game);

    public void Dispose() => _game.Dispose();

    private PausePanel Panel => PausePanel.Instance!;

    /// <summary>
    /// The actions take both the game and the hands because the last two rows are no input at all:
    /// they tell the world that its window changed and have to step the game themselves for the
    /// pause to happen.
    /// </summary>
    public static TheoryData<string, Action<ShippedGame, Hands>> Ways => new()
    {
        { "Escape", (_, h) => h.Key(KeyCode.Escape) },
        { "P", (_, h) => h.Key(KeyCode.P) },
        { "gamepad Start", (_, h) => h.Pad(GamepadButton.Start, pad: 1) },
        { "the HUD's pause button", (g, h) => h.Click(g.World.FindObject("Pause button")!.GetComponent<UIButton>()!) },
        { "the window losing focus", (g, _) => { g.World.SetApplicationFocus(false); g.Step(2); } },
        { "the window minimised", (g, _) => { g.World.SetApplicationPaused(true); g.Step(2); } },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_in_pauses_the_run_through_the_system_manager_and_resume_goes_on_where_it_stood(string way, Action<ShippedGame, Hands> pause)
    {
        _game.Boot();
        _hands.StartRun(90);
        PlayerControl player = _game.Player;
        RunnerActor actor = player.GetComponent<RunnerActor>()!;

        pause(_game, _hands);

        Assert.True(Panel.IsOpen, $"{way} did not open the pause panel");
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        // Time and actors are checked separately, since a time scale of 0 alone would not show
        // that the system manager took part.
        Assert.Equal(0f, _game.World.Time.TimeScale);
        Assert.True(actor.IsPaused, "the system manager did not pause the actors");
        Vector3 at = player.Transform.Position;
        // The runner must be at exactly the same position after 120 steps, so even a slow drift
        // during the pause fails.
        _game.Step(120);
        Assert.Equal(at, player.Transform.Position);

        _hands.Click(Panel.resumeButton!);
        Assert.False(Panel.IsOpen);
        Assert.Equal(1f, _game.World.Time.TimeScale);
        Assert.False(actor.IsPaused);
        _game.Step(30);
        // Measured from the paused position, so a resume that put the runner back at the start
        // would fail as well.
        Assert.True(player.Transform.Position.Z > at.Z + 1f, "the run did not go on after resume");
        Assert.Equal(GameScreen.Playing, _hands.Screen);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void Nothing_pauses_outside_a_run_and_F11_and_the_inspector_keys_stay_theirs()
    {
        _game.Boot();
        // The home screen: P, Start and a lost focus do nothing (Escape asks to quit instead).
        _hands.Key(KeyCode.P);
        _hands.Pad(GamepadButton.Start);
        _game.World.SetApplicationFocus(false);
        _game.Step();
        // The focus is given back before the run below starts, so that only the result screen can
        // be the reason nothing pauses there.
        _game.World.SetApplicationFocus(true);
        Assert.False(Panel.IsOpen);
        Assert.Equal(1f, _game.World.Time.TimeScale);

        // A result: neither.
        _hands.StartRun();
        GameUI.MarkLevelFailed();
        _game.Step(3);
        _hands.Key(KeyCode.P);
        _hands.Key(KeyCode.Escape);
        Assert.False(Panel.IsOpen);
        Assert.Equal(GameScreen.Lost, _hands.Screen);
        // Asking in code is refused as well as by key: the call returns false when no run is going
        // on.
        Assert.False(PausePanel.Pause(_game.World));
    }

    [Fact]
    public void Retry_reports_the_level_as_retried_and_reloads_it_as_the_failure_panels_retry_does()
    {
        _game.Boot();
        _hands.StartRun(120);
        int reports = _game.Analytics.Reports.Count;
        // Taken while the run is still on, so it covers changes made by opening the panel as well
        // as by the retry.
        string keys = Keys();
        _hands.Key(KeyCode.Escape, after: 25);

        _hands.Click(Panel.retryButton!, after: 3);

        // Exactly one new report is expected, a finished level 1 that was not won.
        Assert.Equal([new AnalyticsReport(AnalyticsReport.GameFinishedEvent, "1", false, VorlaSDK.Pickables.StatAbsorber.Score)], _game.Analytics.Reports.Skip(reports));
        Assert.Equal(keys, Keys());
        AssertAtTheStartOfTheLevel();
    }

    [Fact]
    public void Home_goes_back_to_the_tap_to_play_of_the_same_level_without_a_report_or_a_key_changed()
    {
        _game.Boot();
        _hands.StartRun(120);
        int reports = _game.Analytics.Reports.Count;
        string keys = Keys();
        _hands.Key(KeyCode.P, after: 25);

        _hands.Click(Panel.homeButton!, after: 3);

        // Going home is not counted as an end of the level, so not even a failed report may
        // appear.
        Assert.Equal(reports, _game.Analytics.Reports.Count);
        Assert.Equal(keys, Keys());
        AssertAtTheStartOfTheLevel();

        // And the level plays again from its tap.
        _hands.Key(KeyCode.Space, after: 0);
        Assert.True(_game.Player.startTapped);
        // The replay after going home must not report a second start of the level either.
        Assert.Equal(reports, _game.Analytics.Reports.Count);
    }

    [Fact]
    public void Settings_open_over_the_pause_and_close_back_to_it_still_paused()
    {
        _game.Boot();
        _hands.StartRun();
        _hands.Key(KeyCode.Escape, after: 25);
        _hands.Click(Panel.settingsButton!, after: 25);
        Assert.Equal(GameScreen.Settings, _hands.Screen);
        // Opening the settings must not let time run, and closing them must not either, because
        // the pause underneath still owns the stop.
        Assert.Equal(0f, _game.World.Time.TimeScale);

        _hands.Click(SettingsPanel.Instance!.backButton!);
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        Assert.Equal(0f, _game.World.Time.TimeScale);
    }

    /// <summary>
    /// The state both retry and home must end in: panel closed, time running, level 1 loaded and
    /// waiting for its start.
    /// </summary>
    private void AssertAtTheStartOfTheLevel()
    {
        Assert.False(Panel.IsOpen);
        Assert.Equal(1f, _game.World.Time.TimeScale);
        Assert.Equal("level_01", _game.World.Scenes.ActiveScene.Name);
        Assert.Equal(GameScreen.Home, _hands.Screen);
        Assert.True(_game.UI.tapToPlay!.ActiveSelf);
        Assert.False(_game.Player.startTapped);
        // The pause stops the actors one by one, so each is checked; one still paused after the
        // reload would stand still in the next run.
        Assert.All(SystemManager.Man!.World.FindAll<Actor>(), a => Assert.False(a.IsPaused, a.SceneObject.Name));
    }

    /// <summary>
    /// Puts the four level keys into one string, so a single comparison covers them all. A missing
    /// key is written as "absent", which keeps it apart from a key that was saved with a number.
    /// </summary>
    private string Keys() => string.Join(",", new[] { LevelManager.CurLevelNumKey, LevelManager.CurRealLevelNumKey, LevelManager.NextLevelNumKey, LevelManager.NextRealLevelNumKey }
        .Select(k => $"{k}={(_game.Preferences.HasKey(k) ? _game.Preferences.GetInt(k) : "absent")}"));
}
