/*
 * Checks how a single agent follows a path: its route round corners, arrival, stopping distance,
 * limits on speed and turning, pausing and resetting. Each test builds a corridor, places one
 * agent, sets a destination and steps the host at 60 frames per second, reading the agent's public
 * state after each step or run of steps. Loops are capped by a frame count, so an agent that gets
 * stuck fails an assertion instead of hanging the run. Setup callbacks change the limits before
 * the destination is set, and the expected values are computed from those limits.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentMovementTests
{
    private static readonly Vector3 Start = new(1, 0, 1);
    private static readonly Vector3 End = new(11, 0, 11);
    /// <summary>
    /// The shortest route from Start to End bends exactly at this point, which makes it the
    /// reference for both path length and corner cutting.
    /// </summary>
    private static readonly Vector3 InnerCorner = new(2, 0, 10);

    [Fact]
    public void Agent_walks_a_bent_corridor_round_the_inner_corner_and_stops_at_the_end()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", Start);
        NavMeshWorld nav = host.World.Navigation;
        Assert.True(agent.SetDestination(End));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        float planned = agent.RemainingDistance;
        // Start to the corner is (1, 9) and the corner to End is (9, 1). Each leg is the square
        // root of 82, about 9.06 m, which makes 18.11 m in all.
        Assert.Equal(2 * MathF.Sqrt(82), planned, 3);

        float closestToCorner = float.MaxValue;
        float previousRemaining = planned;
        // Counted for the timing check at the end, which accepts about 310 to 370 frames.
        int frames = 0;
        while (!agent.ReachedDestination && frames < 900)
        {
            host.Step();
            frames++;
            Vector3 p = agent.Transform.Position;
            Assert.True(nav.SamplePosition(p, 1e-3f, out _), $"frame {frames}: {p} is off the walkable area");
            closestToCorner = MathF.Min(closestToCorner, NavFixture.FlatDistance(p, InnerCorner));
            // The distance is measured along the path, so it must shrink even while the agent
            // turns the corner. The slack only absorbs rounding.
            Assert.True(agent.RemainingDistance <= previousRemaining + 1e-3f, $"frame {frames}: the remaining distance grew");
            previousRemaining = agent.RemainingDistance;
        }

        Assert.True(agent.ReachedDestination);
        NavFixture.AssertNear(End, agent.Transform.Position, 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(closestToCorner < 0.25f, $"the agent kept {closestToCorner} m from the inner corner");
        // 18.1 m at 3.5 m/s with short speed-up and braking phases.
        Assert.InRange(frames, 18.1 / 3.5 * 60, 18.1 / 3.5 * 60 + 60);

        // One more second shows that the agent stays put after arriving and does not drift or
        // start again.
        host.Step(60);
        NavFixture.AssertNear(End, agent.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2.5f, true)]
    [InlineData(12f, true)]   // short of the corner, on the first leg
    [InlineData(1f, false)]   // without braking it runs at full speed up to the stopping point
    public void Agent_stops_at_its_stopping_distance_without_overshooting(float stoppingDistance, bool autoBraking)
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", Start, a =>
        {
            a.StoppingDistance = stoppingDistance;
            a.AutoBraking = autoBraking;
        });
        // A stopping distance of 12 leaves 18.11 - 12 = 6.11 m to walk, less than the first leg of
        // 9.06 m, so that agent halts before the bend.
        agent.SetDestination(End);

        float fastestLastMetre = 0;
        for (int frame = 0; frame < 900 && !agent.ReachedDestination; frame++)
        {
            host.Step();
            Assert.True(agent.RemainingDistance >= stoppingDistance - 2e-3f, $"frame {frame}: overshot to {agent.RemainingDistance}");
            // Records the top speed within one metre of the stopping point. Without braking it
            // must still be full speed there.
            if (agent.RemainingDistance < stoppingDistance + 1f) fastestLastMetre = MathF.Max(fastestLastMetre, agent.Velocity.Length());
        }

        Assert.True(agent.ReachedDestination);
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        if (!autoBraking) Assert.Equal(agent.Speed, fastestLastMetre, 3);
        // Taken after arrival, so the frames that follow can show that the agent neither creeps on
        // towards the destination nor slides back.
        Vector3 stoppedAt = agent.Transform.Position;
        host.Step(30);
        NavFixture.AssertNear(stoppedAt, agent.Transform.Position, 1e-5f);
    }

    [Fact]
    public void Speed_up_braking_and_turning_keep_to_the_agents_limits()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        // At 60 frames per second these limits allow a velocity change of 0.1 m/s and a turn of 1
        // degree per frame, low enough for the bend to run into them.
        NavAgent agent = NavFixture.Agent(host.World, "Runner", Start, a =>
        {
            a.Speed = 4f;
            a.Acceleration = 6f;
            a.AngularSpeed = 60f;
        });
        agent.SetDestination(End);
        const float dt = 1f / 60f;

        Vector3 velocity = agent.Velocity;
        Quaternion rotation = agent.Transform.Rotation;
        float largestTurn = 0;
        // -1 means not recorded yet; the first step replaces it, since a length is never negative.
        float firstSpeed = -1;
        Vector3 lastMotion = Vector3.Zero;
        for (int frame = 0; frame < 900 && !agent.ReachedDestination; frame++)
        {
            host.Step();
            if (firstSpeed < 0) firstSpeed = agent.Velocity.Length();
            // On the frame of arrival the velocity is zero whatever it was just before, so that
            // frame is kept out of the limit checks.
            if (agent.ReachedDestination) break;
            // This takes the distance between two velocity vectors, so a change of direction
            // counts against the acceleration just as a change of speed does.
            Assert.True(Vector3.Distance(velocity, agent.Velocity) <= agent.Acceleration * dt + 1e-4f, $"frame {frame}: velocity jumped from {velocity} to {agent.Velocity}");
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-4f, $"frame {frame}: speed {agent.Velocity.Length()}");
            float turn = Maths.Angle(rotation, agent.Transform.Rotation);
            Assert.True(turn <= agent.AngularSpeed * dt + 0.01f, $"frame {frame}: turned {turn} degrees");
            largestTurn = MathF.Max(largestTurn, turn);
            velocity = agent.Velocity;
            rotation = agent.Transform.Rotation;
            // Slow frames are skipped because a velocity near zero gives no reliable direction. A
            // zero vector would even make the final facing check pass, since Maths.Angle returns 0
            // for it.
            if (velocity.Length() > 0.5f) lastMotion = velocity;
        }

        Assert.True(agent.ReachedDestination);
        Assert.Equal(agent.Acceleration * dt, firstSpeed, 4);
        // The bend needs more than the turn rate allows in one frame, so the limit was what held it.
        Assert.Equal(agent.AngularSpeed * dt, largestTurn, 1);
        // By the end it has caught up with its direction of motion.
        Vector3 facing = agent.Transform.Forward;
        Assert.True(Maths.Angle(facing, lastMotion) < 2f, $"facing {facing}, moving along {lastMotion}");
    }

    [Fact]
    public void Stopped_agent_brakes_keeps_its_path_and_resumes()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", Start);
        agent.SetDestination(End);
        host.Step(60);
        // Confirms full speed before the stop, so the halt checked next comes from braking and not
        // from an agent that never got going.
        Assert.Equal(agent.Speed, agent.Velocity.Length(), 3);

        agent.IsStopped = true;
        host.Step(30);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Vector3 held = agent.Transform.Position;
        host.Step(30);
        NavFixture.AssertNear(held, agent.Transform.Position, 1e-5f);
        // The path outlives the pause, which is why clearing IsStopped is enough to go on without
        // a new SetDestination.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        NavFixture.RunUntilArrived(host.World, agent, 600);
        Assert.True(agent.ReachedDestination);
        NavFixture.AssertNear(End, agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Reset_path_brakes_to_a_halt_and_forgets_the_destination()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", Start);
        agent.SetDestination(End);
        host.Step(60);

        agent.ResetPath();
        // The path is gone at once, before any step, while the velocity takes frames of braking to
        // reach zero. That is why the speed is checked only after stepping.
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        host.Step(60);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Standing still is not arrival: with no destination left the flag must stay false.
        Assert.False(agent.ReachedDestination);
        var corners = new List<Vector3>();
        Assert.Equal(0, agent.PathCorners(corners));
    }

    [Fact]
    public void Path_corners_run_from_the_agent_over_the_remaining_turns()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.SCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", Start);
        agent.SetDestination(new Vector3(11, 0, 21));
        var corners = new List<Vector3>();

        // The four points are the agent's own position, the two bends and the destination.
        Assert.Equal(4, agent.PathCorners(corners));
        NavFixture.AssertNear(Start, corners[0], 1e-4f);
        NavFixture.AssertNear(new Vector3(2, 0, 10), corners[1], 1e-4f);
        // Index 0 is the agent itself, so the point it steers for is index 1.
        NavFixture.AssertNear(agent.SteeringTarget, corners[1], 1e-4f);

        // Once past the first corner it is dropped.
        for (int i = 0; i < 600 && agent.Transform.Position.X < 4; i++) host.Step();
        // The bends lie at x = 2 and x = 10, so at x = 4 only the first has been passed. The same
        // list is used again and index 1 now holds the second bend, so a call replaces the old
        // contents and does not append to them.
        Assert.Equal(3, agent.PathCorners(corners));
        NavFixture.AssertNear(new Vector3(10, 0, 12), corners[1], 1e-4f);
    }
}
