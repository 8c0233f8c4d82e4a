/*
 * Drives the level HUD through a launched game and checks which panels show, what the bar and
 * texts say, and which results are reported. Launch hands the game a build callback that runs
 * again for each level load; it keeps the newest HudLevel in _hud and the whole sequence in
 * _levels, so a test can tell a reload from an untouched level. Options such as CoinCounter must
 * be set on _hud before Launch, because the callback builds the HUD from them.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.HUD;

[Collection(GameStaticsCollection.Name)]
public sealed class GameUITests : IDisposable
{
    private HudLevel _hud = new();
    private readonly List<HudLevel> _levels = new();
    private RunnerGame? _game;

    /// <summary>
    /// Valid only after Launch; before that the field is still null.
    /// </summary>
    private RunnerGame Game => _game!;

    public void Dispose() => _game?.Dispose();

    private void Launch()
    {
        _game = new RunnerGame(w =>
        {
            // The first load uses the instance the test prepared. Later loads get a new HudLevel
            // that takes over only CoinCounter, so other changes made to the old one are lost.
            _hud = _levels.Count == 0 ? _hud : new HudLevel { CoinCounter = _hud.CoinCounter };
            _levels.Add(_hud);
            _hud.Build(w);
        }).Launch();
        Assert.Empty(Game.Exceptions);
    }

    private void Click(Vector2 at)
    {
        // Press and release each get a step of their own, so the UI sees them in separate frames.
        Game.Press(at);
        Game.Step();
        Game.Release();
        Game.Step();
    }

    private static bool Shown(SceneObject o) => o.ActiveInHierarchy;

    [Fact]
    public void Prompt_first_then_the_progress_group_after_the_first_press()
    {
        Launch();
        Assert.Same(_hud.UI, GameUI.Instance);
        Assert.True(Shown(_hud.Prompt));
        Assert.False(Shown(_hud.Progress));
        Assert.False(Shown(_hud.Success));
        Assert.False(Shown(_hud.Failed));
        // Already computed while hidden: nothing covered at the start.
        Assert.Equal(0f, _hud.Bar.FillAmount);
        Assert.Equal("1", _hud.Current.Text);
        Assert.Equal("2", _hud.Next.Text);

        Game.Tap();
        Assert.False(Shown(_hud.Prompt));
        Assert.True(Shown(_hud.Progress));
        Assert.False(Shown(_hud.Success) || Shown(_hud.Failed));
    }

    [Fact]
    public void The_progress_bar_is_the_straight_line_share_covered_and_full_once_the_end_point_is_reached()
    {
        Launch();
        Game.Tap();
        Transform player = _hud.Runner.Transform;
        player.Position = new Vector3(0f, 0.5f, 25f);
        Game.Step();
        // The numbers fit an end point 100 units ahead of the start: at z = 25, 75 units remain,
        // so 1 - 75/100 = 0.25.
        Assert.Equal(0.25f, _hud.Bar.FillAmount, 2);
        // Moving sideways away from the end point moves the bar back.
        player.Position = new Vector3(60f, 0.5f, 25f);
        Game.Step();
        // The remaining distance is now sqrt(60² + 75²), about 96, which leaves a share of 0.04.
        Assert.Equal(0.04f, _hud.Bar.FillAmount, 2);
        player.Position = new Vector3(0f, 0.5f, 250f);
        Game.Step();
        // 150 units past the end point the share would be -0.5, so the fill is held at 0.
        Assert.Equal(0f, _hud.Bar.FillAmount);

        // The player still stands at z = 250, so the full bar comes from the flag and not from the
        // distance.
        _hud.EndPoint.reached = true;
        Game.Step();
        Assert.Equal(1f, _hud.Bar.FillAmount);
    }

    [Fact]
    public void The_coin_text_shows_the_stored_coins_and_any_stored_stat_refreshes_it()
    {
        Launch();
        Assert.Equal("7", _hud.Coins.Text);
        _hud.Collect(_hud.Coin, 3);
        Assert.Equal("10", _hud.Coins.Text);

        // The planted text shows that storing a gem rewrites the label, while the coin total stays
        // at 10.
        _hud.Coins.SetText("stale");
        _hud.Collect(_hud.Gem, 1);
        Assert.Equal("10", _hud.Coins.Text);
    }

    [Fact]
    public void Without_a_coin_counter_the_designed_text_stays()
    {
        _hud.CoinCounter = false;
        Launch();
        Assert.Equal("designed", _hud.Coins.Text);
        _hud.Collect(_hud.Coin, 3);
        _hud.Collect(_hud.Gem, 3);
        Assert.Equal("designed", _hud.Coins.Text);
    }

    [Fact]
    public void The_players_death_opens_the_failure_panel_at_once()
    {
        Launch();
        Game.Tap();
        // No step follows before the checks, so the panel has to open within this call.
        _hud.Runner.AddRichness(-2f);
        Assert.True(_hud.Control.IsDead);
        Assert.True(Shown(_hud.Failed));
        Assert.False(Shown(_hud.Success));
        Assert.False(Shown(_hud.Joystick));
        Assert.False(Shown(_hud.Pause));
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void Level_completed_shows_the_success_banner_and_the_last_result_call_wins()
    {
        Launch();
        GameUI.MarkLevelCompleted();
        Assert.True(Shown(_hud.Success));
        Assert.False(Shown(_hud.Failed));
        Assert.False(Shown(_hud.Joystick));
        Assert.Equal("1 LEVEL COMPLETED", _hud.Banner.Text);

        GameUI.MarkLevelFailed();
        Assert.False(Shown(_hud.Success));
        Assert.True(Shown(_hud.Failed));
    }

    [Fact]
    public void Next_reports_the_won_level_with_the_score_and_loads_the_next_level()
    {
        Launch();
        _hud.Collect(_hud.Coin, 4);
        GameUI.MarkLevelCompleted();
        Click(HudLevel.NextAt);

        // The level has already changed when Click returns.
        Assert.Equal("level_02", Game.Game.Active.Name);
        Assert.Equal(2, LevelManager.CurLevelNum);
        Assert.Equal(
            [
                new AnalyticsReport(AnalyticsReport.GameStartedEvent, "1", null, null),
                new AnalyticsReport(AnalyticsReport.GameFinishedEvent, "1", true, 4f),
                new AnalyticsReport(AnalyticsReport.GameStartedEvent, "2", null, null),
            ],
            Game.Game.Analytics.Reports);
        Game.Step();
        // The instance must be the newly built HUD, not the one from the level just left.
        Assert.Same(_levels[^1].UI, GameUI.Instance);
        Assert.Equal("2", _levels[^1].Current.Text);
        Assert.Equal("3", _levels[^1].Next.Text);
    }

    [Fact]
    public void Retry_reports_the_lost_level_and_reloads_it()
    {
        Launch();
        Game.Tap();
        Game.Release();
        Game.Step();
        _hud.Collect(_hud.Coin, 2);
        _hud.Runner.AddRichness(-5f);
        Click(HudLevel.RetryAt);

        Assert.Equal("level_01", Game.Game.Active.Name);
        // The level name is the same after a retry, so the second build is what proves the reload.
        Assert.Equal(2, _levels.Count);
        Assert.Equal(1, LevelManager.CurLevelNum);
        Assert.Equal(new AnalyticsReport(AnalyticsReport.GameFinishedEvent, "1", false, 2f), Game.Game.Analytics.Reports[^1]);
        Game.Step();
        Assert.True(Shown(_levels[^1].Prompt));
        Assert.False(Shown(_levels[^1].Failed));
    }

    [Fact]
    public void Hidden_result_panels_take_no_clicks()
    {
        Launch();
        Click(HudLevel.NextAt);
        Click(HudLevel.RetryAt);
        Assert.Equal("level_01", Game.Game.Active.Name);
        Assert.Single(_levels);
        // Only the start of level 1 has been reported; a click that got through would have added a
        // finished event.
        Assert.Single(Game.Game.Analytics.Reports);
    }

    [Fact]
    public void The_end_delay_is_the_designers_value_and_zero_without_a_game_ui()
    {
        Launch();
        // Changed after launch, so the static property has to read the current field and not a
        // value kept from start-up.
        _hud.UI.levelCompleteUIDelayAtEnd = 3.5f;
        Assert.Equal(3.5f, GameUI.LevelCompleteUIDelayAtEnd);
        Game.World.Destroy(_hud.UI.SceneObject);
        Game.Step();
        Assert.Null(GameUI.Instance);
        Assert.Equal(0f, GameUI.LevelCompleteUIDelayAtEnd);
        // With no instance left the call must simply return; an exception here would fail the
        // test.
        GameUI.MarkLevelCompleted();
    }
}
