/*
 * Runs a runner whose only move is a ChampionMovementModule and drives it with simulated touches.
 * A test adjusts _start or _asset first, because the level callback reads them while the game
 * launches; it then calls Launch, presses, and steps frame by frame. PressAtLeftEdge starts the
 * run, and later pointer moves count from x = 0. Results are read from the runner's position and
 * from the module the runner holds, reached through Move.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Game.Tests.Support;
using VorlaSDK.InputLib;
using VorlaSDK.Movement;

namespace Game.Tests.Input;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// VInput.instance is static and one test empties its inputs.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChampionMovementModuleTests : IDisposable
{
    /// <summary>
    /// On the 1080 px wide test screen this is 1080 · 0.003 = 3.24 px.
    /// </summary>
    private static readonly float DeadZone = RunnerGame.ScreenWidth * 0.002f * 1.5f;

    private readonly ChampionMovementModule _asset = DataAsset.Create<ChampionMovementModule>();
    private RunnerActor _runner = null!;
    private RunnerGame? _game;
    private Vector3 _start = new(0f, 0.5f, 0f);

    private RunnerGame Game => _game!;

    /// <summary>
    /// Looked up in the runner's list on each use, so the checks see the module the runner really
    /// works with, whichever object that is. It fails if the list does not hold exactly one.
    /// </summary>
    private ChampionMovementModule Move => Assert.IsType<ChampionMovementModule>(Assert.Single(_runner.playerMoveList!));

    public void Dispose() => _game?.Dispose();

    private void Launch(Action<World>? extra = null)
    {
        // The field is assigned only once Launch has returned, so Game cannot be used inside the
        // callback, and Dispose does nothing if launching threw.
        _game = new RunnerGame(w =>
        {
            RunnerGame.Ground(w);
            RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));
            _runner = RunnerGame.Runner(w, "Player", _start, RunnerGame.PlayerTag());
            _runner.playerMoveList = new List<MoveDescription?> { _asset };
            extra?.Invoke(w);
        }).Launch();
    }

    /// <summary>Presses at the left edge, so a drag to x lands exactly on x pixels of movement.</summary>
    private void PressAtLeftEdge()
    {
        Game.Press(new Vector2(0f, 960f));
        // The press gets a frame of its own, so the next pointer move counts as a drag and not as
        // the place of the press.
        Game.Step();
    }

    [Fact]
    public void Nothing_moves_before_the_first_tap_then_the_speed_ramps_over_the_start_time()
    {
        Launch();
        Game.Step(30);
        Assert.Equal(_start, _runner.Transform.Position);
        Assert.False(Move.moveStarted);

        PressAtLeftEdge();
        Assert.True(Move.moveStarted);
        Game.Step(44);
        // 45 frames after the press the multiplier is about half, which puts the end of the ramp
        // near 90 frames. The 60 frames that follow go past it, and the value has to stop at
        // exactly 1.
        Assert.InRange(Move.MovementSpeedMultiplier, 0.45f, 0.55f);
        Game.Step(60);
        Assert.Equal(1f, Move.MovementSpeedMultiplier);
        Assert.True(_runner.Transform.Position.Z > 3f);
    }

    /// <summary>
    /// The limit itself still counts as no drag: 3.24 px gives 0 and 3.27 px gives a full step of
    /// 1, with nothing between. The forward part of moveDir stays 1 in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(1.01f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1.01f, -1f)]
    public void A_drag_of_up_to_the_dead_zone_gives_no_side_step(float zones, float side)
    {
        Launch();
        PressAtLeftEdge();
        Game.PointerTo(new Vector2(DeadZone * zones, 960f));
        Game.Step();
        Assert.Equal(side, Move.side);
        Assert.Equal(new Vector3(side, 0f, 1f), Move.moveDir);
    }

    [Fact]
    public void Dragging_right_near_the_lane_edge_stops_at_the_edge()
    {
        _start = new Vector3(2f, 0.5f, 0f);
        Launch();
        PressAtLeftEdge();
        float maxX = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            Game.DragFrame(20f);
            // The largest x is kept for every frame, because a runner that overshot the edge and
            // was pulled back would pass a check of the final position alone.
            maxX = MathF.Max(maxX, _runner.Transform.Position.X);
        }
        Assert.True(maxX <= 3f, $"x reached {maxX}");
        Assert.Equal(3f, _runner.Transform.Position.X, 1);
    }

    [Fact]
    public void Without_a_drag_the_side_target_is_the_runners_own_x()
    {
        // Off the middle of the lane, so a side target that defaulted to x = 0 would pull the
        // runner away and show up.
        _start = new Vector3(1.5f, 0.5f, 0f);
        Launch();
        PressAtLeftEdge();
        Game.Step(60);
        Assert.Equal(1.5f, _runner.Transform.Position.X, 4);
        Assert.True(_runner.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void Orienting_first_turns_to_the_start_orientation_before_running()
    {
        _asset.shouldOrientFirst = true;
        Launch();
        // The start orientation looks along the runner's up axis, its up toward the camera's forward.
        Quaternion goal = Maths.LookRotation(Maths.Up, Maths.Forward);
        Assert.Equal(goal, Move.dstQot);
        PressAtLeftEdge();
        Assert.False(Move.moveStarted);
        int frames = 0;
        // The bound of 600 frames turns a module that never starts into a failed assertion instead
        // of an endless loop. More than 10 frames shows that the turn is gradual.
        while (!Move.moveStarted && frames < 600)
        {
            Game.Step();
            frames++;
        }
        Assert.True(Move.moveStarted);
        Assert.True(frames > 10);
    }

    [Fact]
    public void Without_the_input_module_in_the_hub_the_model_refuses_to_set_up()
    {
        // Does not use the Launch helper, because the handler has to be attached after the game is
        // created and before it launches.
        _game = new RunnerGame(w =>
        {
            RunnerGame.Ground(w);
            _runner = RunnerGame.Runner(w, "Player", _start, RunnerGame.PlayerTag());
            _runner.playerMoveList = new List<MoveDescription?> { _asset };
        });
        VInputWithout(_game);
        _game.Launch();
        Assert.Contains(_game.Exceptions, e => e.Contains(ChampionMovementModule.SeriousBugMessage));
    }

    /// <summary>
    /// Empties the hub when a scene has loaded. The test depends on this happening before the
    /// movement module looks for its input there; the refusal then shows up in the game's exception
    /// list.
    /// </summary>
    private static void VInputWithout(RunnerGame game) =>
        game.World.Scenes.SceneLoaded += (_, _) =>
        {
            if (VInput.instance.Exists()) VInput.instance.inputs!.Clear();
        };
}
