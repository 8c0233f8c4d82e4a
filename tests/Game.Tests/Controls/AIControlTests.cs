/*
 * Drives rival runners through a small running game and checks how AIControl shares them with the
 * navigation agent. Launch builds the ground, the two targets, a player and the rivals, and keeps
 * each rival's parts in _rivals. A test then taps once to start the race, orders a jump, a move or
 * a death, and steps frames. The rule behind most of the checks is that the agent is on only while
 * it steers: jumps and kinematic moves switch it off, and it returns with the next target as its
 * destination.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Controls;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests never overlap with
/// others under the same name, such as RunnerDressTests.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AIControlTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Filled while Launch builds the world. The short properties below read entry 0, so they work
    /// only after Launch and mean the first rival.
    /// </summary>
    private readonly List<(RunnerActor Runner, AIControl Control, NavAgent Agent)> _rivals = new();
    private Transform _startTarget = null!;
    private Transform _nextTarget = null!;
    /// <summary>
    /// Stays null until Launch has run, which Dispose allows for.
    /// </summary>
    private RunnerGame? _game;

    private RunnerGame Game => _game!;

    private AIControl Control => _rivals[0].Control;

    private NavAgent Agent => _rivals[0].Agent;

    private Transform Tr => _rivals[0].Runner.Transform;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Builds and starts the game. The edit callback runs for each rival after its start target is
    /// set and before the game launches, so it can set fields that AIControl needs from the
    /// beginning.
    /// </summary>
    private void Launch(int rivals = 1, Action<World, AIControl>? edit = null)
    {
        _game = new RunnerGame(w =>
        {
            RunnerGame.Ground(w);
            RunnerGame.NavFloor(w);
            RunnerGame.MainCamera(w, new Vector3(0f, 5f, -8f));
            _startTarget = w.CreateObject("Start target").Transform;
            // Both targets lie 300 ahead, far beyond what a test runs. They differ in X, 0 here
            // and 10 for the next one, so the X of an agent's destination tells which target it
            // was given.
            _startTarget.Position = new Vector3(0f, 0f, 300f);
            _nextTarget = w.CreateObject("Next target").Transform;
            _nextTarget.Position = new Vector3(10f, 0f, 300f);
            // The player's runner: the rivals wait for its first press.
            RunnerGame.Runner(w, "Player", new Vector3(-10f, 0.5f, 0f), RunnerGame.PlayerTag());
            for (int i = 0; i < rivals; i++)
            {
                // Rivals stand 3 apart in X, at 0, 3 and 6, with the player at -10, so each starts
                // on its own spot.
                RunnerActor runner = RunnerGame.Runner(w, "Rival " + i, new Vector3(3f * i, 0.5f, 0f), RunnerGame.RivalTag());
                NavAgent agent = runner.SceneObject.AddComponent<NavAgent>();
                agent.BaseOffset = 0.5f;
                // So high that even a speed of 25 is reached in 0.025 seconds, which keeps the
                // time spent speeding up out of the distances checked.
                agent.Acceleration = 1000f;
                AIControl control = runner.SceneObject.AddComponent<AIControl>();
                control.m_groundMask = LayerMask.FromLayers(RunnerGame.GroundLayer);
                control.startTarget = _startTarget;
                edit?.Invoke(w, control);
                _rivals.Add((runner, control, agent));
            }
        }).Launch();
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void Rivals_wait_for_the_first_press_then_run_toward_the_start_target()
    {
        Launch();
        Assert.False(Agent.Enabled);
        Game.Step(30);
        // Exact, with no tolerance: thirty frames before the press must not move the rival at all.
        Assert.Equal(0f, Tr.Position.Z);

        Game.Tap();
        Assert.True(Agent.Enabled);
        Assert.Equal(_startTarget.Position.Z, Agent.Destination.Z, 3);
        Game.Step(60);
        Assert.True(Tr.Position.Z > 15f, $"z = {Tr.Position.Z}");
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void The_agent_speed_is_drawn_at_creation_and_again_at_the_first_press()
    {
        Launch(rivals: 3);
        float[] atCreation = _rivals.Select(r => r.Agent.Speed).ToArray();
        Assert.All(atCreation, s => Assert.InRange(s, 20f, 25f));
        Game.Tap();
        for (int i = 0; i < _rivals.Count; i++)
        {
            Assert.Equal(_rivals[i].Control.agentBaseSpeed, _rivals[i].Agent.Speed);
            Assert.InRange(_rivals[i].Agent.Speed, 20f, 25f);
            // The range alone would also accept the old speed. A different value shows that the
            // press drew a new one.
            Assert.NotEqual(atCreation[i], _rivals[i].Agent.Speed);
        }
    }

    [Fact]
    public void A_speed_pickup_changes_the_multiplier_but_not_the_agent_speed()
    {
        Launch();
        Game.Tap();
        float speed = Agent.Speed;
        _rivals[0].Runner.SetMovementSpeed(0.3f);
        // The multiplier approaches its new value over time, so the test steps well past the
        // change before comparing to two decimals. The agent's speed is compared exactly, as it
        // must not follow.
        Game.Step(400);
        Assert.Equal(0.3f, Control.MovementSpeedMultiplier, 2);
        Assert.Equal(speed, Agent.Speed);
    }

    [Fact]
    public void A_jump_switches_the_agent_off_and_it_resumes_for_the_next_target_once_the_ground_is_hit()
    {
        Launch();
        Game.Tap();
        Game.Step(30);
        // Set before the jump, because the control reads it when it hands the rival back to the
        // agent after landing.
        Control.nextNavmeshTarget = _nextTarget;
        int done = 0;
        Control.MakeJump(new AIJumpDescription(), () => done++);
        Assert.True(Control.isJumping);
        Assert.False(Agent.Enabled);

        float top = 0f;
        int frames = 0;
        // The frame limit ends the loop if the rival never lands; the count of done calls then
        // fails the test.
        while (Control.isJumping && frames++ < 300)
        {
            Game.Step();
            top = MathF.Max(top, Tr.Position.Y);
            // Asked again after the step, since that frame may have ended the jump, and the agent
            // is only required to be off while it lasts.
            if (Control.isJumping) Assert.False(Agent.Enabled);
        }
        Assert.Equal(1, done);
        Assert.True(top > 2f);
        // Falling at the initial speed until the probe hit.
        Assert.Equal(-10f, Control.jumpSpeed);
        // The agent is checked one frame after the jump ends, as it need not be back on in the
        // landing frame itself.
        Game.Step();
        Assert.True(Agent.Enabled);
        Assert.False(Control.wasJumping);
        Assert.Equal(_nextTarget.Position.X, Agent.Destination.X, 3);
    }

    [Fact]
    public void A_jump_in_the_air_is_ignored()
    {
        Launch();
        Game.Tap();
        Control.MakeJump(new AIJumpDescription(), null);
        Game.Step(10);
        // Cut the rise short in mid-air: the next frame's probe finds no ground.
        Control.isJumping = false;
        // Grounded is refreshed by the probe during a frame, so a step is needed before the flag
        // can show that the rival is in the air.
        Game.Step();
        Assert.False(Control.isGrounded);
        var second = new AIJumpDescription { jumpInitialSpeed = 30f };
        Control.MakeJump(second, null);
        Assert.False(Control.isJumping);
        // The refused call must not store its description either, or a jump's settings could
        // change while the rival is in the air.
        Assert.NotSame(second, Control.desc);
    }

    [Fact]
    public void The_jumps_forward_speed_grows_with_the_distance_from_the_start()
    {
        Launch(rivals: 2);
        Game.Tap();
        Game.Step(2);
        (RunnerActor Runner, AIControl Control, NavAgent Agent) far = _rivals[0], near = _rivals[1];
        // The jump measures its distance from lastPos. Placing that 90 behind one rival and 30
        // behind the other makes the expected ratio of their forward speeds 90 / 30 = 3, whatever
        // the base speed is.
        far.Control.lastPos = far.Runner.Transform.Position - new Vector3(0f, 0f, 90f);
        near.Control.lastPos = near.Runner.Transform.Position - new Vector3(0f, 0f, 30f);
        // Both rivals use the same description, so lastPos is the only input of the jump that the
        // test makes different.
        var desc = new AIJumpDescription();
        far.Control.MakeJump(desc, null);
        near.Control.MakeJump(desc, null);
        float farZ = far.Runner.Transform.Position.Z, nearZ = near.Runner.Transform.Position.Z;
        Game.Step(5);
        float farMove = far.Runner.Transform.Position.Z - farZ, nearMove = near.Runner.Transform.Position.Z - nearZ;
        Assert.True(nearMove > 0.1f);
        // Compared to one decimal, because the moves are measured over only five frames.
        Assert.Equal(3f, farMove / nearMove, 1);
    }

    [Fact]
    public void A_kinematic_move_runs_with_the_agent_off_and_hands_the_agent_the_next_target()
    {
        Transform orienter = null!;
        Launch();
        Game.Tap();
        Game.Step(10);
        orienter = Game.World.CreateObject("Orienter").Transform;
        Vector3 end = Tr.Position + new Vector3(0f, 0f, 30f);
        int done = 0;
        Control.MoveToFromAbove(end, 40f, 5f, orienter, _nextTarget, 95f, () => done++);
        Assert.False(Agent.Enabled);
        Assert.Equal(1001, Control.curvePts!.Count);
        int frames = 0;
        while (Control.isMovingAlongPoints && frames++ < 2000)
        {
            Game.Step();
            if (Control.isMovingAlongPoints) Assert.False(Agent.Enabled);
        }
        // The lower bound catches a rival that is simply put at the end point, and the upper one a
        // move that drags on, long before the loop's own limit of 2000 frames.
        Assert.InRange(frames, 40, 80);
        Assert.Equal(1, done);
        Assert.True(Agent.Enabled);
        Assert.Equal(_nextTarget.Position.X, Agent.Destination.X, 3);
    }

    // As the player's: on the last point the rival keeps turning, then the move ends once and the agent resumes.
    [Theory]
    [InlineData(1, 95f)]
    [InlineData(1, 100f)]
    [InlineData(4, 100f)]
    public void A_move_to_an_orienter_facing_another_way_ends_turned_and_the_agent_resumes(int points, float percentage)
    {
        Launch();
        Game.Tap();
        Game.Step(10);
        Transform orienter = Game.World.CreateObject("Orienter").Transform;
        // Turned a quarter away from the rival's path, so reaching the last point is not enough:
        // the rotation must also be finished before the move may end.
        orienter.Rotation = Maths.Euler(0f, -90f, 0f);
        Vector3 start = Tr.Position;
        var pts = new List<Vector3>();
        // Spreads the points evenly over 3 units: one point lies at 3, four lie at 0.75, 1.5, 2.25
        // and 3. The start itself is not in the list.
        for (int i = 1; i <= points; i++) pts.Add(start + new Vector3(0f, 0f, 3f * i / points));
        int done = 0;
        // No angle can be negative, so the value also shows whether the callback ran.
        float angleWhenDone = -1f;
        void Done()
        {
            done++;
            // Measured inside the callback because the agent takes over when the move ends and may
            // turn the rival before the test could look.
            angleWhenDone = Maths.Angle(Tr.Rotation, orienter.Rotation);
        }
        // The single point goes through the overload that takes a position, the others through the
        // one that takes a list, so both are covered.
        if (points == 1) Control.MoveTo(pts[0], 30f, orienter, _nextTarget, percentage, Done);
        else Control.MoveTo(pts, 30f, orienter, _nextTarget, percentage, Done);

        int frames = 0;
        while (Control.isMovingAlongPoints && frames++ < 600)
        {
            Game.Step();
            if (Control.isMovingAlongPoints) Assert.False(Agent.Enabled);
        }
        Assert.False(Control.isMovingAlongPoints, $"still moving after {frames} frames, facing {Maths.Angle(Tr.Rotation, orienter.Rotation)} degrees off");
        Assert.Equal(1, done);
        // Turned fully when the move ended; the agent steers it from then on.
        Assert.Equal(0f, angleWhenDone);
        Assert.True(Agent.Enabled);
        Assert.Equal(_nextTarget.Position.X, Agent.Destination.X, 3);
        Assert.Equal(_nextTarget.Position.Z, Agent.Destination.Z, 3);

        // More frames after the end show that the callback is not called a second time and that
        // the resumed agent carries the rival past the last point.
        Game.Step(30);
        Assert.Equal(1, done);
        Assert.True(Tr.Position.Z > pts[^1].Z + 5f, $"the rival stands at {Tr.Position}");
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void A_move_without_points_is_refused_with_a_warning_and_the_agent_keeps_running()
    {
        Launch();
        Game.Tap();
        Game.Step(10);
        Game.World.Log.DebugOutputEnabled = true;
        float z = Tr.Position.Z;
        // An empty list is refused at once: the callback must not run, no move starts, and the
        // agent, which other moves switch off, is left on.
        Control.MoveTo(new List<Vector3>(), 30f, null, _nextTarget, 95f, () => Assert.Fail("a refused move must not report done"));
        Assert.Single(Game.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("AIControl on 'Rival 0': a kinematic move needs at least one point", StringComparison.Ordinal));
        Assert.False(Control.isMovingAlongPoints);
        Assert.True(Agent.Enabled);
        Assert.Equal(_startTarget.Position.Z, Agent.Destination.Z, 3);
        Game.Step(30);
        Assert.True(Tr.Position.Z > z + 5f, $"the rival stands at {Tr.Position}");
        Assert.Empty(Game.Exceptions);
    }

    [Fact]
    public void Death_switches_the_agent_off_for_good()
    {
        Launch();
        Game.Tap();
        Game.Step(10);
        Control.MakeDead();
        Assert.True(Control.IsDead);
        Assert.False(Agent.Enabled);
        // A kinematic body is not moved by forces or gravity, so a dead rival stays where it is,
        // as the exact comparison below requires.
        Assert.True(_rivals[0].Runner.ActorRigidbody!.IsKinematic);
        Vector3 at = Tr.Position;
        Game.Step(30);
        Assert.Equal(at, Tr.Position);
        // A dead rival must ignore an order to jump, or the jump would move it even with the agent
        // off.
        Control.MakeJump(new AIJumpDescription(), null);
        Game.Step(10);
        Assert.Equal(at, Tr.Position);
    }

    [Fact]
    public void Rotation_follows_the_next_targets_forward_axis_once_set()
    {
        // Assigned by the edit callback while Launch runs, so it must not be read before that call
        // returns.
        Transform group = null!;
        Launch(edit: (w, c) =>
        {
            group = w.CreateObject("Model", c.Transform).Transform;
            c.rotationGroup = group;
        });
        // The target faces a quarter turn away from the rival's own direction, so the model can
        // only match it by following the target's rotation and not the path.
        _nextTarget.Rotation = Maths.Euler(0f, 90f, 0f);
        Control.nextNavmeshTarget = _nextTarget;
        Control.ResetRotationFlag();
        Game.Tap();
        Game.Step(120);
        // The angle is read from the child set as rotationGroup and not from the runner, since
        // that is the object the control turns here.
        Assert.True(Maths.Angle(group.Rotation, _nextTarget.Rotation) < 1f);
    }
}
