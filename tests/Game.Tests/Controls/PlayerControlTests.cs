/*
 * Drives PlayerControl through simulated frames and checks its start, steering, jumps, obstacle
 * response, kinematic moves, restrictions and death. Launch builds a small level with ground, a
 * camera and one runner and fills _game, _runner and _control, so it has to run before a test
 * touches them. Tests that need a steady run then call RunAtFullSpeed, after which they feed input
 * or call the control directly, step frames and compare its state with the body's velocity and the
 * transform. Loops that wait for the control carry a frame limit, so a control that gets stuck
 * ends in an assertion instead of a hang.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Controls;

/// <summary>
/// xUnit builds a new instance for each test case, so the fields start empty every time, and it
/// runs the tests of one collection one after another, never in parallel.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayerControlTests : IDisposable
{
    /// <summary>
    /// Length of one stepped frame in seconds; the jump and arc tests use it to work out the
    /// expected speeds and frame counts themselves.
    /// </summary>
    private const float Dt = 1f / 60f;

    private RunnerActor _runner = null!;
    private PlayerControl _control = null!;
    private RunnerGame? _game;

    private RunnerGame Game => _game!;

    /// <summary>
    /// Read from the rigid body rather than from the control, so the assertions see the speed that
    /// is really applied.
    /// </summary>
    private Vector3 Velocity => _runner.ActorRigidbody!.Velocity;

    private Vector3 Position => _runner.Transform.Position;

    /// <summary>
    /// Accepts a null game, so a test that fails before Launch has assigned it still reports its
    /// own error.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The optional callback runs last while the scene is being built, after the masks are set and
    /// before the first frame, so it can add objects or change settings that the control must find
    /// at its start.
    /// </summary>
    private void Launch(Action<World, PlayerControl>? extra = null)
    {
        _game = new RunnerGame(w =>
        {
            RunnerGame.Ground(w);
            RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));
            _runner = RunnerGame.Runner(w, "Player", new Vector3(0f, 0.5f, 0f), RunnerGame.PlayerTag());
            _control = _runner.SceneObject.AddComponent<PlayerControl>();
            _control.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
            _control.sideObstacleMask = LayerMask.FromLayers(RunnerGame.WallLayer);
            extra?.Invoke(w, _control);
        }).Launch();
        Assert.Empty(Game.Exceptions);
    }

    /// <summary>Taps, releases, and waits out the speed ramp (6 s with the defaults).</summary>
    private void RunAtFullSpeed()
    {
        Game.Tap();
        Game.Release();
        // 400 frames are about 6.7 s, a little more than the ramp; the exact comparison with 1
        // below relies on that margin.
        Game.Step(400);
        Assert.Equal(1f, _control.MovementSpeedMultiplier);
    }

    // ---- start, ramp and steering ----

    [Fact]
    public void Nothing_moves_before_the_first_press_not_even_by_the_arrow_keys()
    {
        Launch();
        Game.World.Input.Feed.PressKey(KeyCode.ArrowRight);
        Game.Step(30);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), Position);
        Assert.False(_control.startTapped);
    }

    [Fact]
    public void The_speed_ramps_from_zero_over_four_times_the_start_time()
    {
        Launch();
        Game.Tap();
        Assert.True(_control.startTapped);
        // 179 frames are just under 3 s, half of the 6 s ramp, hence a multiplier near 0.5. The
        // next 190 frames bring the total to about 6.15 s, past the end of the ramp.
        Game.Step(179);
        Assert.InRange(_control.MovementSpeedMultiplier, 0.48f, 0.52f);
        Game.Step(190);
        Assert.Equal(1f, _control.MovementSpeedMultiplier);
        // At 60 frames a second the approach factor 1.5 × 50 ÷ 60 is clamped: the speed is reached at once.
        Assert.Equal(20f, Velocity.Z, 3);
    }

    [Fact]
    public void Arrow_keys_steer_only_while_a_pointer_button_is_held_and_a_drag_takes_over_while_held()
    {
        Launch();
        RunAtFullSpeed();
        Game.World.Input.Feed.PressKey(KeyCode.ArrowRight);
        Game.Step();
        // The arrow is held but no pointer button is, and this run was started by a tap, so the
        // key has no effect yet.
        Assert.Equal(0f, _control.SideDelta);
        Assert.Equal(0f, Velocity.X);

        Game.Press();
        Game.Step();
        // A held arrow counts as 0.7 of a side unit, and the side speed of 10 turns that into 7
        // units a second.
        Assert.Equal(0.7f, _control.SideDelta, 5);
        Assert.Equal(7f, Velocity.X, 3);
        Game.DragFrame(-10.8f);
        // The arrow is still down here. A drag that was added to it would give 0.2, so -0.5 shows
        // that the drag replaces the key.
        Assert.Equal(-0.5f, _control.SideDelta, 4);

        Game.Release();
        Game.World.Input.Feed.ReleaseKey(KeyCode.ArrowRight);
        Game.Step(2);
        Assert.Equal(0f, _control.SideDelta);
        Assert.Equal(0f, Velocity.X);
    }

    /// <summary>
    /// A run started by the space key or a gamepad's A button lets keys, stick and d-pad steer on
    /// their own, while one started by a pointer needs a button held as well. The last row settles
    /// the tie: when both arrive in one frame, the run counts as started by the pointer.
    /// </summary>
    public static TheoryData<string, Action<InputFeed>?, Action<InputFeed>, bool, float> HowTheRunStarts => new()
    {
        // name, the start (none: never started), the steering held, a pointer button held while steering, the side reached
        { "never started, right arrow", null, f => f.PressKey(KeyCode.ArrowRight), false, 0f },
        { "never started, stick right", null, f => f.SetGamepadAxis(0, GamepadAxis.LeftX, 1f), false, 0f },
        { "never started, d-pad left", null, f => f.PressGamepadButton(1, GamepadButton.DPadLeft), false, 0f },
        { "pointer start, right arrow alone", f => f.PressButton(0), f => f.PressKey(KeyCode.ArrowRight), false, 0f },
        { "pointer start, stick alone", f => f.PressButton(0), f => f.SetGamepadAxis(0, GamepadAxis.LeftX, -1f), false, 0f },
        { "pointer start, right arrow with a button", f => f.PressButton(0), f => f.PressKey(KeyCode.ArrowRight), true, 0.7f },
        { "pointer start by button 1, left arrow with a button", f => f.PressButton(1), f => f.PressKey(KeyCode.ArrowLeft), true, -0.7f },
        { "space start, right arrow alone", f => f.PressKey(KeyCode.Space), f => f.PressKey(KeyCode.ArrowRight), false, 0.7f },
        { "space start, left arrow alone", f => f.PressKey(KeyCode.Space), f => f.PressKey(KeyCode.ArrowLeft), false, -0.7f },
        { "space start, d-pad right alone", f => f.PressKey(KeyCode.Space), f => f.PressGamepadButton(0, GamepadButton.DPadRight), false, 0.7f },
        { "space start, right arrow with a button", f => f.PressKey(KeyCode.Space), f => f.PressKey(KeyCode.ArrowRight), true, 0.7f },
        { "pad start, stick left alone", f => f.PressGamepadButton(0, GamepadButton.A), f => f.SetGamepadAxis(0, GamepadAxis.LeftX, -1f), false, -0.7f },
        { "pad start, d-pad left alone", f => f.PressGamepadButton(2, GamepadButton.A), f => f.PressGamepadButton(2, GamepadButton.DPadLeft), false, -0.7f },
        { "pad start, right arrow alone", f => f.PressGamepadButton(0, GamepadButton.A), f => f.PressKey(KeyCode.ArrowRight), false, 0.7f },
        { "space and a click in one frame, right arrow alone", f => { f.PressKey(KeyCode.Space); f.PressButton(0); }, f => f.PressKey(KeyCode.ArrowRight), false, 0f },
    };

    [Theory]
    [MemberData(nameof(HowTheRunStarts))]
    public void How_the_run_starts_decides_whether_the_keys_steer_without_a_pointer_button(string name, Action<InputFeed>? start, Action<InputFeed> steer, bool button, float side)
    {
        Launch();
        InputFeed feed = Game.World.Input.Feed;
        if (start is not null)
        {
            start(feed);
            Game.Step();
            Assert.True(_control.startTapped, name);
            // Whatever started the run is let go before steering, whichever row it came from; a
            // pointer button left down would make the keys steer in the rows that expect 0. The
            // loop covers all gamepads because the rows start on different ones.
            feed.ReleaseButton(0);
            feed.ReleaseButton(1);
            feed.ReleaseKey(KeyCode.Space);
            for (int p = 0; p < InputState.MaxGamepads; p++) feed.ReleaseGamepadButton(p, GamepadButton.A);
            Game.Step(400);
        }
        steer(feed);
        if (button) feed.PressButton(0);
        Game.Step(3);
        Assert.Equal(start is not null, _control.startTapped);
        Assert.Equal(side, _control.SideDelta, 5);
        // Side speed is the side value times m_sideSpeed with no further factor, because this
        // level has no walls that could change it.
        Assert.Equal(side * _control.m_sideSpeed, Velocity.X, 3);
        // Compared exactly with the spawn point, so even a tiny drift before the start fails the
        // row.
        if (start is null) Assert.Equal(new Vector3(0f, 0.5f, 0f), Position);
    }

    [Fact]
    public void A_drag_still_steers_a_run_started_by_space_and_letting_go_of_the_keys_stops_it()
    {
        Launch();
        InputFeed feed = Game.World.Input.Feed;
        feed.PressKey(KeyCode.Space);
        Game.Step();
        feed.ReleaseKey(KeyCode.Space);
        Game.Step(400);
        // keysRun is what the space start leaves behind after the key is released; the second half
        // of the test steers by an arrow alone on the strength of it.
        Assert.True(_control.keysRun);

        Game.Press();
        Game.Step();
        Game.DragFrame(-10.8f);
        // The drag works as in a pointer run, and releasing it below must bring the side value
        // back to 0 without ending the key steering.
        Assert.Equal(-0.5f, _control.SideDelta, 4);
        Game.Release();
        Game.Step(2);
        Assert.Equal(0f, _control.SideDelta);

        feed.PressKey(KeyCode.ArrowRight);
        Game.Step();
        Assert.Equal(0.7f, _control.SideDelta, 5);
        feed.ReleaseKey(KeyCode.ArrowRight);
        Game.Step();
        Assert.Equal(0f, _control.SideDelta);
        Assert.Equal(0f, Velocity.X);
    }

    [Fact]
    public void A_one_frame_drag_of_one_percent_of_the_width_gives_half_a_side_unit_and_release_stops_it_at_once()
    {
        Launch();
        RunAtFullSpeed();
        Game.Press();
        Game.Step();
        // 10.8 is one percent of a screen width of 1080. It yields 0.5 side units, so 5 units a
        // second at the side speed of 10.
        Game.DragFrame(10.8f);
        Assert.Equal(0.5f, _control.SideDelta, 4);
        Assert.Equal(5f, Velocity.X, 3);

        Game.Release();
        Game.Step();
        Assert.Equal(0f, _control.SideDelta);
        Assert.Equal(0f, Velocity.X);
        // Letting go clears only the sideways part; the run itself carries on at its full 20.
        Assert.Equal(20f, Velocity.Z, 3);
    }

    [Fact]
    public void Orienting_first_runs_at_the_full_multiplier_while_turning_then_ramps_from_zero()
    {
        Launch((w, c) =>
        {
            SceneObject orienter = w.CreateObject("Start orienter");
            orienter.Transform.Rotation = Maths.Euler(0f, 90f, 0f);
            c.startOrienter = orienter.Transform;
            c.shouldOrientFirst = true;
        });
        Game.Tap();
        Assert.Equal(1f, _control.MovementSpeedMultiplier);
        int frames = 0;
        // The multiplier stays at exactly 1 during the turn and drops to about 0 once the ramp
        // begins, so this loop counts the frames spent turning.
        while (_control.MovementSpeedMultiplier == 1f && frames < 600)
        {
            Game.Step();
            frames++;
        }
        // The lower bound shows that the turn is spread over frames instead of being a snap, and
        // the upper one that the loop did not end by its limit.
        Assert.InRange(frames, 10, 599);
        Assert.True(_control.MovementSpeedMultiplier < 0.01f);
        Assert.Equal(0f, Maths.Angle(_runner.Transform.Rotation, Maths.Euler(0f, 90f, 0f)));
        // 360 frames are the whole 6 s ramp, counted from the end of the turn and not from the
        // tap.
        Game.Step(360);
        Assert.Equal(1f, _control.MovementSpeedMultiplier);
    }

    // ---- the vertical rule and jumps ----

    [Fact]
    public void A_gravity_jump_loses_the_accumulated_jump_time_times_two_each_frame_then_falls_at_the_landing_speed()
    {
        Launch();
        RunAtFullSpeed();
        Assert.Equal(0f, Velocity.Y);
        int done = 0;
        _control.MakeJump(new PlayerJumpDesc(), () => done++);
        Assert.Equal(20f, Velocity.Y);
        Assert.True(_control.isJumping);

        // Repeats the rule by hand. After n frames the speed is 20 - n(n + 1) / 60: 19.967 after
        // one, 19.9 after two, 0.167 after 34 and -1 after 35, the frame in which the jump ends.
        float vy = 20f, jumpTime = 0f;
        while (vy >= 0f)
        {
            Game.Step();
            jumpTime += Dt;
            vy -= jumpTime * 2f;
            Assert.Equal(vy, Velocity.Y, 3);
        }
        Assert.False(_control.isJumping);
        // The callback belongs to the end of the rise, not to the landing; the same check after
        // touchdown makes sure it is not called again.
        Assert.Equal(1, done);

        // One frame later the speed no longer follows the formula but is set to the fixed landing
        // speed, and wasJumping stays true until the ground is reached.
        Game.Step();
        Assert.Equal(-20f, Velocity.Y, 3);
        Assert.True(_control.wasJumping);
        int frames = 0;
        while (!_control.isGrounded && frames++ < 200) Game.Step();
        Assert.False(_control.wasJumping);
        Game.Step();
        Assert.Equal(0f, Velocity.Y);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_constant_time_jump_keeps_its_rise_speed_for_the_set_time()
    {
        Launch();
        RunAtFullSpeed();
        var desc = new PlayerJumpDesc { m_useGravityForJump = false, m_constantJumpTime = 0.25f, m_initialJumpVelotity = 8f };
        _control.MakeJump(desc, null);
        // 0.25 s is 15 frames, so the jump is still on after the fifteenth with its speed
        // unchanged at 8, and the sixteenth ends it.
        Game.Step(15);
        Assert.True(_control.isJumping);
        Assert.Equal(8f, Velocity.Y, 3);
        Game.Step();
        Assert.False(_control.isJumping);
    }

    [Fact]
    public void Jumps_are_refused_in_the_air_during_a_jump_and_during_a_kinematic_move()
    {
        Launch();
        RunAtFullSpeed();
        var first = new PlayerJumpDesc { m_initialJumpVelotity = 20f };
        _control.MakeJump(first, null);
        // Allowed in the sky, so only the jump already in progress can be the reason for refusing
        // it. jumpDesc keeps the last accepted description, which is how the test tells refusal
        // from acceptance.
        var second = new PlayerJumpDesc { m_initialJumpVelotity = 5f, m_canMakeJumpInSky = true };
        _control.MakeJump(second, null);
        Assert.Same(first, _control.jumpDesc);
        // By the jump rule the speed after 30 frames is 20 - 30 × 31 / 60 = 4.5, so the runner is
        // still rising and well clear of the ground.
        Game.Step(30);
        Assert.False(_control.isGrounded);

        // Airborne and not allowed in the sky.
        _control.isJumping = false;
        // With isJumping cleared by hand, being airborne is all that stands in the way: this
        // description is refused, while the second one, which may start in the sky, is accepted.
        var grounded = new PlayerJumpDesc();
        _control.MakeJump(grounded, null);
        Assert.Same(first, _control.jumpDesc);
        _control.MakeJump(second, null);
        Assert.Same(second, _control.jumpDesc);
        // A kinematic move is refused during the jump, and a jump during a move.
        _control.MoveTo(Position + new Vector3(0f, 0f, 10f), 40f, null, 95f, null);
        // The jump accepted just before is in progress, so the move must not have begun.
        Assert.False(_control.isMovingAlongPoints);
    }

    // ---- side probes ----

    [Fact]
    public void Touching_a_side_object_with_a_wall_ahead_stops_forward_speed_and_raises_the_side_speed()
    {
        SceneObject wall = null!;
        Launch((w, _) =>
        {
            // The wall needs both the side tag and the layer in sideObstacleMask, and it stands
            // across the path so that the runner meets it during the 400 frames of RunAtFullSpeed.
            wall = w.CreateObject("Wall");
            wall.Tag = PlayerControl.sideTag;
            wall.Layer = RunnerGame.WallLayer;
            wall.Transform.Position = new Vector3(0f, 0.5f, 6f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
        });
        RunAtFullSpeed();
        Assert.True(_control.HasObstacleAhead);
        Assert.False(_control.HasObstacleOnSide);
        Assert.Equal(0f, _control.ColliderForwardFactor);
        Assert.Equal(1.5f, _control.ColliderSideFactor);
        Assert.Equal(0f, Velocity.Z, 3);

        Game.Press();
        Game.Step();
        Game.DragFrame(10.8f);
        // The usual 5 units a second for this drag times the side factor of 1.5, which lets the
        // runner slide off along the wall faster.
        Assert.Equal(7.5f, Velocity.X, 3);
    }

    [Fact]
    public void A_wall_beside_in_the_drag_direction_stops_the_side_speed()
    {
        Launch((w, _) =>
        {
            SceneObject wall = w.CreateObject("Side wall");
            wall.Tag = PlayerControl.sideTag;
            wall.Layer = RunnerGame.WallLayer;
            // Centred at z = 50 with a length of 120, the wall reaches from z = -10 to 110 and so
            // stays beside the runner for the whole test.
            wall.Transform.Position = new Vector3(1f, 0.5f, 50f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 120f);
        });
        Game.Tap();
        // The drag is repeated in each frame to keep pushing right, towards the wall; the forward
        // factor stays 1, so only the sideways part is blocked.
        for (int i = 0; i < 30; i++) Game.DragFrame(10.8f);
        Assert.True(_control.HasObstacleOnSide);
        Assert.False(_control.HasObstacleAhead);
        Assert.Equal(0f, _control.ColliderSideFactor);
        Assert.Equal(1f, _control.ColliderForwardFactor);
        Assert.Equal(0f, Velocity.X);
    }

    // ---- kinematic moves ----

    [Fact]
    public void A_fast_move_along_the_1001_points_of_an_arc_takes_few_frames()
    {
        Transform orienter = null!;
        Launch((w, _) => orienter = w.CreateObject("Orienter").Transform);
        RunAtFullSpeed();
        Vector3 start = Position;
        Vector3 end = start + new Vector3(0f, 0f, 30f);
        // The orienter keeps its default rotation, so no turn at the end adds frames to the count
        // checked below.
        orienter.Position = end;
        int done = 0;
        _control.MoveToFromAbove(end, 40f, 5f, orienter, 95f, () => done++);
        Assert.True(_control.isMovingAlongPoints);
        Assert.True(_control.ActorRigidbody().IsKinematic);
        Assert.Equal(1001, _control.curvePts!.Count);

        float length = 0f;
        // Sums the straight pieces between neighbouring points, which is the distance the runner
        // has to cover at constant speed.
        for (int i = 1; i < _control.curvePts.Count; i++) length += Vector3.Distance(_control.curvePts[i - 1], _control.curvePts[i]);
        int frames = 0;
        float top = 0f;
        while (_control.isMovingAlongPoints && frames < 2000)
        {
            Game.Step();
            frames++;
            top = MathF.Max(top, Position.Y);
        }
        // Each frame covers 40 / 60, about 0.67 units, so even the straight 30 units would take 45
        // frames. Moving one point per frame would take about a thousand, so a frame has to pass
        // many points and carry its remaining distance over.
        int expected = (int)MathF.Ceiling(length / (40f * Dt));
        Assert.InRange(frames, expected - 1, expected + 1);
        Assert.Equal(end, Position);
        Assert.True(top > start.Y + 5f);
        Assert.Equal(1, done);
        // The move makes the body kinematic, so its end has to hand it back to the physics, with
        // continuous collision detection for the fast run.
        Assert.False(_control.ActorRigidbody().IsKinematic);
        Assert.Equal(CollisionDetection.ContinuousDynamic, _control.ActorRigidbody().CollisionDetection);
    }

    [Fact]
    public void A_move_ends_only_after_the_runner_has_turned_to_the_end_orienter()
    {
        Transform orienter = null!;
        Launch((w, _) =>
        {
            orienter = w.CreateObject("Orienter").Transform;
            orienter.Rotation = Maths.Euler(0f, 90f, 0f);
        });
        RunAtFullSpeed();
        Vector3 end = Position + new Vector3(0f, 0f, 2f);
        // At 60 units a second the runner covers one unit a frame and reaches the second point in
        // two frames, long before it has turned by 90 degrees.
        _control.MoveTo(new List<Vector3> { Position + new Vector3(0f, 0f, 1f), end }, 60f, orienter, 0f, null);
        // Permission to jump in the sky does not help here: a move in progress refuses the jump.
        _control.MakeJump(new PlayerJumpDesc { m_canMakeJumpInSky = true }, null);
        Assert.False(_control.isJumping);
        Game.Step(3);
        Assert.Equal(end, Position);
        Assert.True(_control.isMovingAlongPoints);
        int frames = 0;
        while (_control.isMovingAlongPoints && frames++ < 600) Game.Step();
        // At least 20 more frames go by on the last point, spent on the turn alone.
        Assert.InRange(frames, 20, 599);
        Assert.Equal(0f, Maths.Angle(_runner.Transform.Rotation, orienter.Rotation));
    }

    // A one-point move never passes a share of its points, nor does any move a share of 100: the
    // runner turns once it stands on the last point and the move ends, turned, exactly once.
    [Theory]
    [InlineData(1, 95f)]
    [InlineData(1, 100f)]
    [InlineData(1, 0f)]
    [InlineData(4, 100f)]
    public void A_move_to_an_orienter_facing_another_way_ends_turned_on_the_last_point(int points, float percentage)
    {
        Transform orienter = null!;
        Launch((w, _) =>
        {
            orienter = w.CreateObject("Orienter").Transform;
            orienter.Rotation = Maths.Euler(0f, 90f, 0f);
        });
        RunAtFullSpeed();
        Vector3 before = Velocity;
        Vector3 start = Position;
        var pts = new List<Vector3>();
        // Spreads the points evenly over 3 units whatever their number; four points lie at 0.75,
        // 1.5, 2.25 and 3.
        for (int i = 1; i <= points; i++) pts.Add(start + new Vector3(0f, 0f, 3f * i / points));
        int done = 0;
        // No angle is negative, so -1 can only mean that the callback never ran.
        float angleWhenDone = -1f;
        // Takes the angle inside the callback, since a check after the move could not tell whether
        // the turn was finished before the caller was told.
        void Done()
        {
            done++;
            angleWhenDone = Maths.Angle(_runner.Transform.Rotation, orienter.Rotation);
        }
        if (points == 1) _control.MoveTo(pts[0], 30f, orienter, percentage, Done);
        else _control.MoveTo(pts, 30f, orienter, percentage, Done);

        int frames = 0;
        while (_control.isMovingAlongPoints && frames++ < 600)
        {
            Game.Step();
            // Leaves in the frame that ends the move, so the two checks below apply only while it
            // is under way: no callback yet, and the body still kinematic.
            if (!_control.isMovingAlongPoints) break;
            Assert.Equal(0, done);
            Assert.True(_control.ActorRigidbody().IsKinematic);
        }
        Assert.False(_control.isMovingAlongPoints, $"still moving after {frames} frames, facing {Maths.Angle(_runner.Transform.Rotation, orienter.Rotation)} degrees off");
        Assert.Equal(1, done);
        Assert.Equal(0f, angleWhenDone);
        Assert.Equal(pts[^1], Position);
        Assert.False(_control.ActorRigidbody().IsKinematic);
        // The old velocity comes back unrotated, although the runner now faces another way; the
        // frames after this swing it to the new heading.
        Assert.Equal(before, Velocity);

        Game.Step(30);
        Assert.Equal(1, done);
        Assert.False(_control.isMovingAlongPoints);
        // Running on: the forward speed now goes along the orienter's forward axis (+x).
        Assert.True(Position.X > pts[^1].X + 3f, $"the runner stands at {Position}");
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void A_move_without_points_is_refused()
    {
        Launch();
        RunAtFullSpeed();
        Game.World.Log.DebugOutputEnabled = true;
        // An empty list has no end to reach, so the control must refuse it before touching the
        // body, with exactly one warning, and the run goes on at 20.
        _control.MoveTo(new List<Vector3>(), 40f, null, 95f, null);
        Assert.Single(Game.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("PlayerControl on 'Player': a kinematic move needs at least one point", StringComparison.Ordinal));
        Assert.False(_control.isMovingAlongPoints);
        Assert.False(_control.ActorRigidbody().IsKinematic);
        Game.Step(3);
        Assert.Empty(Game.Exceptions);
        Assert.Equal(20f, Velocity.Z, 3);
    }

    [Fact]
    public void The_velocity_before_a_move_is_restored_after_it()
    {
        Launch();
        RunAtFullSpeed();
        Vector3 before = Velocity;
        // The path climbs, unlike the level run before it, so any speed left over from the move
        // would show in the comparison. It is about 3.6 units long, some 8 frames at this speed.
        _control.MoveTo(Position + new Vector3(0f, 2f, 3f), 30f, null, 95f, null);
        int frames = 0;
        while (_control.isMovingAlongPoints && frames++ < 100) Game.Step();
        Assert.Equal(before, Velocity);
    }

    // ---- restriction, effects, death ----

    [Fact]
    public void Restrict_all_before_any_lift_holds_the_runner_still()
    {
        Launch();
        RunAtFullSpeed();
        // False imposes the restriction and true lifts it.
        _control.SetMovementRestriction(false, ActivationRestrictionMode.RestrictAll);
        Game.Step();
        Assert.Equal(Vector3.Zero, Velocity);
        _control.SetMovementRestriction(true, ActivationRestrictionMode.RestrictAll);
        // Lifting does not give the speed back by itself; the next frame computes it.
        Assert.Equal(Vector3.Zero, Velocity);
        Game.Step();
        Assert.Equal(20f, Velocity.Z, 3);
    }

    [Fact]
    public void Restrict_forward_keeps_side_control_without_forward_speed()
    {
        Launch();
        RunAtFullSpeed();
        _control.SetMovementRestriction(false, ActivationRestrictionMode.RestrictForward);
        Game.Press();
        Game.Step();
        Game.DragFrame(10.8f);
        // Only the forward part is held at 0, and the drag still gives its normal 5.
        Assert.Equal(0f, Velocity.Z);
        Assert.Equal(5f, Velocity.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jump_effects_appear_at_the_feet_moved_or_copied(bool spawn)
    {
        SceneObject puff = null!;
        Launch((w, c) =>
        {
            puff = w.CreateObject("Puff");
            puff.Transform.Position = new Vector3(30f, 0f, 0f);
            puff.Transform.Rotation = Maths.Euler(0f, 45f, 0f);
            // Starts hidden, far away and turned by 45 degrees, so that showing it, placing it and
            // keeping its rotation can each be checked.
            puff.SetActive(false);
            c.jumpStartParticle = puff.Transform;
            c.willSpawnJumpStartParticle = spawn;
        });
        RunAtFullSpeed();
        _control.MakeJump(new PlayerJumpDesc(), null);
        // A copy is found by its name prefix with the template itself left out; Single also fails
        // if more than one was made.
        SceneObject shown = spawn ? Game.World.FindAll<Transform>().Single(t => t.SceneObject.Name.StartsWith("Puff", StringComparison.Ordinal) && !ReferenceEquals(t.SceneObject, puff)).SceneObject : puff;
        Assert.True(shown.ActiveSelf);
        Assert.Equal(_runner.legBottom!.Position, shown.Transform.Position);
        Assert.Equal(0f, Maths.Angle(puff.Transform.Rotation, shown.Transform.Rotation));
        // In copy mode the template must stay hidden for later use, whereas in move mode it is the
        // effect that is shown.
        Assert.Equal(spawn, !puff.ActiveSelf);
    }

    [Fact]
    public void Death_stops_the_runner_for_good()
    {
        Launch();
        RunAtFullSpeed();
        _control.MakeDead();
        Assert.True(_control.IsDead);
        Assert.Equal(0f, _control.MovementSpeedMultiplier);
        Assert.True(_control.ActorRigidbody().IsKinematic);
        Vector3 at = Position;
        // A new press would start or steer a living runner; here it must change neither speed nor
        // position.
        Game.Press();
        Game.Step(10);
        Assert.Equal(Vector3.Zero, Velocity);
        Assert.Equal(at, Position);
    }
}

internal static class PlayerControlProbes
{
    /// <summary>
    /// Assumes the control has already found its body, which holds once Launch has returned.
    /// </summary>
    public static RigidBody ActorRigidbody(this PlayerControl control) => control.rgd!;
}
