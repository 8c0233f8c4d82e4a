/*
 * Plays the shipped boot scene and first level through a ShippedGame, feeding it presses, clicks
 * and frames and then reading the world, the UI and the recorded logs and reports. xUnit builds a
 * new instance of the class for each test case, so each case starts with its own game and disposes
 * it at the end. A play test boots first, then presses and steps, since nothing moves between
 * calls to Step. After a panel button has loaded a level again, the player and the UI are fetched
 * anew from the game, because the earlier references belong to the level that was left.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Support;
using VorlaSDK.InputLib;

namespace Game.Tests.Slice;

/// <summary>The shipped boot scene and first level, loaded and played as the app does.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShippedLevelTests : IDisposable
{
    // A level that a runner holding straight on finishes: about 50 s of running, a finish walk and the panel delay.
    private const int LevelFrames = 75 * 60;

    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Joins the entries one to a line as "level: message", so that a failed assertion shows what
    /// was logged and not merely that something was.
    /// </summary>
    private static string Describe(MemoryLogSink sink) => string.Join("\n", sink.Entries.Select(e => $"{e.Level}: {e.Message}"));

    [Theory]
    [InlineData("boot")]
    [InlineData("level_01")]
    public void A_shipped_scene_prepares_through_the_content_loader(string scene)
    {
        // Preparing a scene would not show that the build list names it, and the level tests find
        // scenes by their index in that list.
        Assert.Contains(scene, _game.Content.ReadBuildList());

        _game.Content.Prepare(scene);

        // Both sinks must be empty whatever the level of an entry, so even an informational line
        // that reaches them fails the case.
        Assert.Empty(_game.Errors.Entries);
        Assert.Empty(_game.Log.Entries);
    }

    [Fact]
    public void Booting_reaches_the_first_level_with_no_report_and_valid_runners()
    {
        // Boots the world directly and not through _game.Boot(), so that the debug switch can be
        // set after booting and before the first frame.
        _game.World.Boot(0);
        // The level manager silences debug output at boot; keep it on to hear what the level's creation says.
        _game.World.Log.DebugOutputEnabled = true;
        // The level that the boot scene asks for has to arrive and its actors have to initialise
        // within these five frames, before anything below is read.
        _game.Step(5);

        Assert.Equal("level_01", _game.World.Scenes.ActiveScene.Name);
        Assert.True(_game.Errors.Entries.Count == 0, Describe(_game.Errors));
        // With debug output on, harmless lines are expected, so only entries from Warning upwards
        // fail. The comparison relies on LogLevel being ordered by severity.
        Assert.True(_game.Log.Entries.All(e => e.Level < LogLevel.Warning), Describe(_game.Log));

        PlayerControl player = _game.Player;
        RunnerActor actor = player.GetComponent<RunnerActor>()!;
        // The status text doubles as the failure message. It must also be empty, so an actor that
        // is valid but still reports something fails on the next line.
        Assert.True(actor.IsValid, actor.ActorStatus);
        Assert.Equal("", actor.ActorStatus);
        Assert.True(actor.IsPlayer);
        Assert.Same(actor, VorlaSDK.ActorManager.GetAnyPlayer());
        // The runner set-up the controls rely on: collider with the actor, torso first, probe start above the ground.
        Assert.NotNull(player.GetComponent<Collider>());
        Assert.Equal("Torso", player.SceneObject.GetComponentInChildren<Engine.Rendering.Renderer>()!.SceneObject.Name);
        Assert.InRange(player.boundSize, 0.1f, 0.3f);
        Assert.True(player.isGrounded);
        // The ray reaches 1.3 times boundSize downwards, which the range above limits to between
        // 0.13 and 0.39 units, so the ground has to be close below the player's position.
        Assert.True(World(player).Physics.CastRay(player.Transform.Position, -Vector3.UnitY, out RayHit ground, player.boundSize * 1.3f, player.m_groundMask));
        Assert.True(ground.Distance > 0f);

        List<AIControl> rivals = _game.Rivals;
        // The lower bound also protects the loop below, which would check nothing and pass if the
        // level had no rivals.
        Assert.InRange(rivals.Count, 3, 5);
        foreach (AIControl rival in rivals)
        {
            RunnerActor r = rival.GetComponent<RunnerActor>()!;
            Assert.True(r.IsValid, $"{rival.SceneObject.Name}: {r.ActorStatus}");
            Assert.Equal("", r.ActorStatus);
            Assert.False(r.IsPlayer);
            Assert.NotNull(rival.startTarget);
            Assert.NotNull(rival.actorAI);
            // Nearer the camera than every rival.
            Assert.True(rival.Transform.Position.Z > player.Transform.Position.Z);
        }

        Assert.NotNull(VInput.GetModule<RunnerInputModule>());
        GameUI ui = _game.UI;
        // State before the first press: the prompt to tap is up, while the progress group and both
        // result panels are hidden.
        Assert.True(ui.tapToPlay!.ActiveSelf);
        Assert.False(ui.progGroup!.ActiveSelf);
        Assert.False(ui.levelSuccess!.ActiveSelf);
        Assert.False(ui.levelFailed!.ActiveSelf);
        Assert.Equal("0", ui.coinTxt!.Text);
        Assert.Equal("1", ui.currentLevelTxt!.Text);
        Assert.Equal("2", ui.nextLevelTxt!.Text);
    }

    private static World World(Component c) => c.World;

    /// <summary>Presses and holds until a result panel opens (or the frames run out); <paramref name="everyFrame"/> runs after each frame.</summary>
    private void HoldUntilAResult(Action? everyFrame = null)
    {
        GameUI ui = _game.UI;
        _game.Press();
        // Running out of the 4500 frames is not reported here, so the caller has to assert which
        // panel opened. The condition is tested before each frame, so the callback still runs once
        // after the frame that opens a panel. The button stays held on return.
        for (int i = 0; i < LevelFrames && !ui.levelSuccess!.ActiveSelf && !ui.levelFailed!.ActiveSelf; i++)
        {
            _game.Step();
            everyFrame?.Invoke();
        }
    }

    [Fact]
    public void Holding_the_press_runs_forward_to_a_result_panel_whose_button_restarts_play()
    {
        _game.Boot();
        PlayerControl player = _game.Player;
        // Vector3 is a value type, so this keeps the starting place while the player moves on.
        Vector3 start = player.Transform.Position;

        _game.Press();
        // At the 60 frames a second that LevelFrames counts with, this is two seconds, so passing
        // 15 units means an average above 7.5 units a second.
        _game.Step(120);
        Assert.True(player.Transform.Position.Z > start.Z + 15f, $"the player stands at {player.Transform.Position}");
        Assert.True(_game.UI.progGroup!.ActiveSelf);
        Assert.False(_game.UI.tapToPlay!.ActiveSelf);
        Assert.True(_game.UI.progressSlider!.FillAmount > 0f);
        Assert.All(_game.Rivals, r => Assert.True(r.Transform.Position.Z > 20f, $"{r.SceneObject.Name} at {r.Transform.Position}"));

        GameUI ui = _game.UI;
        HoldUntilAResult();

        // Straight down the middle meets items of both kinds and both halves of every gate: either end is fair.
        bool won = ui.levelSuccess!.ActiveSelf;
        Assert.True(won || ui.levelFailed!.ActiveSelf, $"no result after {LevelFrames} frames: player at {player.Transform.Position}");
        // A result in the opening stretch does not count: the run must have covered real distance
        // first.
        Assert.True(player.Transform.Position.Z > 100f);
        Assert.Empty(_game.Errors.Entries);

        // The press held since the start has to end before a button can be clicked, and 30 frames
        // pass with nothing held.
        _game.Release();
        _game.Step(30);
        _game.Click(ShippedGame.CentreOf((won ? ui.next! : ui.retry!).SceneObject));
        _game.Step(2);

        // Success moves the level number on to 2, while a retry after failure leaves it at 1.
        Assert.Equal(won ? 2 : 1, LevelManager.CurLevelNum);
        // CurRealLevelNum is one more than a build index, hence the subtraction. The name is
        // looked up because the number can move on while the same scene is loaded again.
        Assert.Equal(_game.World.Scenes.GetSceneNameByBuildIndex(LevelManager.CurRealLevelNum - 1), _game.World.Scenes.ActiveScene.Name);
        // The scene name may be unchanged, so a different player object is what shows that the
        // level was really loaded anew.
        Assert.NotSame(player, _game.Player);
        Assert.True(_game.UI.tapToPlay!.ActiveSelf);
        Assert.False(_game.Player.IsDead);
    }

    [Fact]
    public void A_runner_that_keeps_its_richness_finishes_on_the_stage_and_next_moves_on_to_the_next_level()
    {
        _game.Boot();
        PlayerControl player = _game.Player;
        RunnerActor actor = player.GetComponent<RunnerActor>()!;
        EndPointControl finish = _game.World.FindFirst<EndPointControl>()!;

        // Every loss is made good at once, so the straight run survives to the stage.
        HoldUntilAResult(() => { if (actor.richnessTarget < 5f) actor.AddRichness(5f - actor.richnessTarget); });

        GameUI ui = _game.UI;
        Assert.True(ui.levelSuccess!.ActiveSelf, $"no success: player at {player.Transform.Position}, richness {actor.richnessTarget}");
        Assert.True(finish.PlayerReached);
        Assert.Equal(1f, ui.progressSlider!.FillAmount);
        Assert.Equal("1 LEVEL COMPLETED", ui.N_levelCompletedText!.Text);
        // The player stands on its spot, beyond the finish line; every rival was taken over too.
        Assert.True(player.Transform.Position.Z > finish.Transform.Position.Z);
        Assert.All(_game.Rivals, r => Assert.False(r.GetComponent<Engine.Navigation.NavAgent>()!.Enabled));
        Assert.Contains(_game.Analytics.Reports, r => r.Event == AnalyticsReport.GameStartedEvent && r.LevelNumber == "1");
        Assert.Empty(_game.Errors.Entries);

        _game.Release();
        _game.Step(30);
        _game.Click(ShippedGame.CentreOf(ui.next!.SceneObject));
        _game.Step(2);

        // The next scene of the build list (the first level again while it is the only one).
        Assert.Equal(2, LevelManager.CurLevelNum);
        Assert.Equal(_game.World.Scenes.GetSceneNameByBuildIndex(LevelManager.CurRealLevelNum - 1), _game.World.Scenes.ActiveScene.Name);
        Assert.Equal("2", _game.UI.currentLevelTxt!.Text);
        // Searched after the next level has loaded, yet the report must carry "1", the level that
        // was finished and not the one now current.
        Assert.Contains(_game.Analytics.Reports, r => r.Event == AnalyticsReport.GameFinishedEvent && r.LevelComplete == true && r.LevelNumber == "1");
    }

    [Fact]
    public void A_death_on_the_run_opens_the_failure_panel_and_retry_restarts_the_level()
    {
        _game.Boot();
        _game.Press();
        _game.Step(60);
        PlayerControl player = _game.Player;

        // The loss is applied directly, without waiting for an item on the track. One more frame
        // follows, within which both the death and the failure panel must appear.
        player.GetComponent<RunnerActor>()!.AddRichness(-100f);
        _game.Step();

        GameUI ui = _game.UI;
        Assert.True(player.IsDead);
        Assert.True(ui.levelFailed!.ActiveSelf);
        Assert.False(ui.levelSuccess!.ActiveSelf);
        Assert.False(ui.progGroup!.ActiveSelf);

        _game.Release();
        _game.Step(30);
        _game.Click(ShippedGame.CentreOf(ui.retry!.SceneObject));
        _game.Step(2);

        Assert.Equal("level_01", _game.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, LevelManager.CurLevelNum);
        Assert.NotSame(player, _game.Player);
        Assert.False(_game.Player.IsDead);
        Assert.Contains(_game.Analytics.Reports, r => r.Event == AnalyticsReport.GameFinishedEvent && r.LevelComplete == false);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void The_hud_fits_a_phone_screen_without_overlaps()
    {
        _game.Boot();
        _game.Press();
        _game.Step(3);
        GameUI ui = _game.UI;
        // Rectangles are read after a refresh, here and after each panel is opened below, so that
        // they reflect what is showing at that moment.
        _game.World.UI.Refresh();

        Engine.Mathematics.Rect screen = new(0, 0, ShippedGame.ScreenWidth, ShippedGame.ScreenHeight);
        Engine.Mathematics.Rect progress = RectOf(ui.progGroup!);
        // Measures the parent of the coin text, so the whole counter is checked and not just its
        // digits.
        Engine.Mathematics.Rect coins = RectOf(ui.coinTxt!.Transform.Parent!.SceneObject);
        Engine.Mathematics.Rect fps = RectOf(_game.World.FindFirst<FPSDisplay>()!.SceneObject);
        foreach (Engine.Mathematics.Rect r in new[] { progress, coins, fps })
        {
            Assert.True(Inside(screen, r), $"{r} leaves the screen");
        }
        Assert.False(Overlap(progress, coins), $"progress {progress} overlaps coins {coins}");

        // Each result button is on the screen and big enough to hit with a thumb (about a centimetre).
        GameUI.MarkLevelFailed();
        _game.World.UI.Refresh();
        Engine.Mathematics.Rect retry = RectOf(ui.retry!.SceneObject);
        GameUI.MarkLevelCompleted();
        _game.World.UI.Refresh();
        Engine.Mathematics.Rect next = RectOf(ui.next!.SceneObject);
        foreach (Engine.Mathematics.Rect r in new[] { retry, next })
        {
            Assert.True(Inside(screen, r), $"{r} leaves the screen");
            Assert.True(r.Height >= 60f && r.Width >= 120f, $"{r} is too small");
        }
    }

    private static Engine.Mathematics.Rect RectOf(SceneObject o) => o.GetComponent<UIRect>()!.ScreenRect;

    /// <summary>
    /// Touching edges count as inside: on a screen 1080 wide, a rectangle at x = 960 with width 120
    /// ends at exactly 1080 and passes.
    /// </summary>
    private static bool Inside(Engine.Mathematics.Rect outer, Engine.Mathematics.Rect r) =>
        r.X >= outer.X && r.Y >= outer.Y && r.X + r.Width <= outer.X + outer.Width && r.Y + r.Height <= outer.Y + outer.Height;

    /// <summary>
    /// Rectangles overlap when their spans cross on both axes. The comparisons are strict, so one
    /// ending at x = 100 and another starting there do not overlap.
    /// </summary>
    private static bool Overlap(Engine.Mathematics.Rect a, Engine.Mathematics.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
