/*
 * Checks the events and drag values that the input module derives from a simulated pointer. The
 * constructor subscribes to its four events before launch and writes each one to _events, so a
 * test can compare their exact order. Both levels come from the same Level method, which replaces
 * _runner each time it builds, while the module is reached through the one RunnerGame. Pointer
 * calls change the input, and the module reacts in the frame that follows.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Input;

[Collection(GameStaticsCollection.Name)]
public sealed class RunnerInputModuleTests : IDisposable
{
    private readonly List<string> _events = new();
    private RunnerActor _runner = null!;
    private readonly RunnerGame _game;

    public RunnerInputModuleTests()
    {
        // The second entry is there for the test that moves on to the next level.
        _game = new RunnerGame(Level, Level);
        RunnerInputModule m = _game.Input;
        m.OnStartTap += () => _events.Add("tap");
        m.OnStartTouch += () => _events.Add("start");
        m.OnTouch += () => _events.Add("touch");
        m.OnEndTouch += () => _events.Add("end");
    }

    private void Level(World w)
    {
        RunnerGame.Ground(w);
        RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));
        _runner = RunnerGame.Runner(w, "Player", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag());
    }

    private RunnerInputModule M => _game.Input;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_press_fires_tap_start_and_touch_in_one_frame_and_later_presses_no_tap()
    {
        _game.Launch();
        Assert.False(M.IsGameRunning);
        _game.Tap();
        Assert.Equal(["tap", "start", "touch"], _events);
        Assert.True(M.IsGameRunning);
        Assert.True(M.IsTouching);
        // The frame of the press has no earlier position to compare with, so the delta starts at
        // zero.
        Assert.Equal(Vector3.Zero, M.DeltaPosition);

        // The held frame adds one more touch; the frame of the release gives only the end, without
        // a touch.
        _game.Step();
        _game.Release();
        _game.Step();
        Assert.Equal(["tap", "start", "touch", "touch", "end"], _events);
        Assert.False(M.IsTouching);

        _game.Tap();
        Assert.Equal(["tap", "start", "touch", "touch", "end", "start", "touch"], _events);
    }

    [Fact]
    public void A_release_without_an_earlier_press_fires_nothing()
    {
        // Pressed while the boot scene has no player yet: the module skips that frame.
        _game.Press(RunnerGame.ScreenCentre);
        // The launch uses up the frame of the press, so afterwards the module sees a pointer that
        // is merely held and then let go. Without a start there must be no end either.
        _game.Launch();
        _game.Release();
        _game.Step(2);
        Assert.Empty(_events);
        Assert.False(M.IsGameRunning);
    }

    [Fact]
    public void A_drag_gives_screen_and_world_deltas_at_the_players_depth()
    {
        _game.Launch();
        _game.Tap();
        _game.DragFrame(108f);

        Assert.Equal(new Vector3(108f, 0f, 0f), M.DeltaPosition);
        // 10 % of the screen at 8 m in front of a 60° camera on a 9:16 screen.
        float expected = 0.1f * 2f * 8f * MathF.Tan(MathF.PI / 6f) * (1080f / 1920f);
        // The camera stands at z = -8 and the player at z = 0, hence 8 m: 0.1 · 16 · 0.577 ·
        // 0.5625 ≈ 0.52 m.
        Assert.Equal(expected, M.DeltaWorldPosition.X, 3);
        Assert.Equal(0f, M.DeltaWorldPosition.Y, 3);
        Assert.Equal(0f, M.DeltaWorldPosition.Z, 3);

        // The pointer is still down but did not move, so the delta covers one frame and does not
        // linger.
        _game.Step();
        Assert.Equal(Vector3.Zero, M.DeltaPosition);
    }

    [Fact]
    public void Turning_the_drag_forgets_the_buffered_movement_the_other_way()
    {
        _game.Launch();
        _game.Tap();
        for (int i = 0; i < 5; i++) _game.DragFrame(20f);
        Assert.Equal(5f, M.SmoothDeltaPosition.X, 3); // 100 px over 20 slots
        _game.DragFrame(-30f);
        // -30 / 20 = -1.5 means the buffer held only the new drag. Had the 100 px to the right
        // stayed in it, the result would be (100 - 30) / 20 = 3.5, still pointing the wrong way.
        Assert.Equal(-1.5f, M.SmoothDeltaPosition.X, 3);
        Assert.True(M.SmoothWorldDeltaPosition.X < 0f);
    }

    [Fact]
    public void A_drag_within_half_a_percent_of_the_screen_keeps_the_smoothed_deltas_zero()
    {
        _game.Launch();
        _game.Tap();
        _game.DragFrame(2f);
        _game.DragFrame(3f);
        // 5 px buffered is under 0.5 % of 1080 px: the buffers are cleared.
        Assert.All(M.ssDeltaList!, v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(Vector3.Zero, M.SmoothDeltaPosition);
        Assert.Equal(Vector3.Zero, M.SmoothWorldDeltaPosition);
        Assert.Equal(0, M.curID);

        // Counted from the press the drag is now 8 px, more than the limit of 5.4 px, yet the
        // index stays 0: cleared frames do not add up. Only the raw delta reports the 3 px.
        _game.DragFrame(3f);
        Assert.Equal(new Vector3(3f, 0f, 0f), M.DeltaPosition);
        Assert.Equal(0, M.curID);
    }

    [Fact]
    public void After_a_level_load_the_module_follows_the_new_player_and_camera()
    {
        _game.Launch();
        _game.Tap();
        _game.Release();
        _game.Step();
        // Kept because Level overwrites _runner when the next level is built.
        RunnerActor first = _runner;
        _game.Game.Next();
        _game.Step(2);
        Assert.NotSame(first, _runner);

        _game.Tap();
        _game.DragFrame(108f);
        Assert.Same(_runner, M.player);
        Assert.True(M.cam.Exists());
        // The same 108 px gave about 0.52 m in the first level, so a value near that shows the
        // depth is taken from the new player and camera.
        Assert.True(M.DeltaWorldPosition.X > 0.5f);
        Assert.Empty(_game.Exceptions);
    }
}
