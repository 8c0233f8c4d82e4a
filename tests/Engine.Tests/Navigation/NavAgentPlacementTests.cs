/*
 * Places agents on small tracks built by NavFixture and checks where they stand, where they are
 * heading and whether they arrive. An agent is put on the nearest walkable point when it is
 * enabled, and a requested destination is pulled to the nearest point it can reach. Later tests
 * disturb that state by disabling the agent, writing its transform, warping it or moving the
 * surface, then let it walk on to show that the route survived. Checks made without a step in
 * between require the effect at once; the others allow one frame.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentPlacementTests
{
    /// <summary>
    /// Centre line of the corridor's east leg, one metre short of its far end, so a route from the
    /// first leg has to go round the inner corner (2, 10).
    /// </summary>
    private static readonly Vector3 End = new(11, 0, 11);

    [Theory]
    [InlineData(5f, 3f, 5f, 2f, 0f, 5f)]     // beside and above the first leg
    [InlineData(1f, -2f, 4f, 1f, 0f, 4f)]    // under it
    [InlineData(20f, 0f, 5f, 12f, 0f, 10f)]  // off the far end, nearest to the corner of the last leg
    [InlineData(1f, 0f, 5f, 1f, 0f, 5f)]     // already on it
    public void Enabling_places_the_agent_on_the_nearest_walkable_point(float x, float y, float z, float ex, float ey, float ez)
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        // Placement may change the position only. The turn is set in the setup callback, before
        // the agent is enabled, and must still be there afterwards.
        Quaternion turned = Maths.Euler(0, 30, 0);
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(x, y, z), a => a.Transform.Rotation = turned);

        Assert.True(agent.IsOnNavMesh);
        NavFixture.AssertNear(new Vector3(ex, ey, ez), agent.Transform.Position, 1e-4f);
        Assert.True(Maths.Angle(turned, agent.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void Base_offset_keeps_the_object_above_the_surface()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        // The offset has to be known before the agent is enabled, since the first placement
        // already uses it: the start at height 5 ends at 0.9, not at 0.
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 5, 1), a => a.BaseOffset = 0.9f);
        NavFixture.AssertNear(new Vector3(1, 0.9f, 1), agent.Transform.Position, 1e-4f);
        agent.SetDestination(End);
        NavFixture.RunUntilArrived(host.World, agent, 900);
        // The destination lies on the surface, while the transform stops 0.9 above it.
        NavFixture.AssertNear(End + new Vector3(0, 0.9f, 0), agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Destination_off_the_walkable_area_becomes_the_nearest_walkable_point()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 1));

        // A point off the track is not a failure: the call returns true and stores the clamped
        // point. Here x 20 is cut to 12, z 5 is raised to 10 and the height drops to 0.
        Assert.True(agent.SetDestination(new Vector3(20, 4, 5)));
        NavFixture.AssertNear(new Vector3(12, 0, 10), agent.Destination, 1e-4f);
        NavFixture.RunUntilArrived(host.World, agent, 900);
        Assert.True(agent.ReachedDestination);
        NavFixture.AssertNear(new Vector3(12, 0, 10), agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Destination_on_another_island_becomes_the_nearest_point_of_the_agents_island()
    {
        var host = NavFixture.Host();
        // Two pieces of track with a gap between z 10 and z 13.
        NavFixture.Surface(host.World, "Track", NavFixture.Rect(0, 0, 4, 10), NavFixture.Rect(0, 13, 4, 23));
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(2, 0, 1));

        // The requested point is walkable, but on the other piece. The nearest point of the
        // agent's own piece keeps x 3 and cuts z 20 to 10.
        Assert.True(agent.SetDestination(new Vector3(3, 0, 20)));
        NavFixture.AssertNear(new Vector3(3, 0, 10), agent.Destination, 1e-4f);
        NavFixture.RunUntilArrived(host.World, agent, 900);
        Assert.True(agent.ReachedDestination);
        NavFixture.AssertNear(new Vector3(3, 0, 10), agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Disabled_agent_leaves_its_transform_alone_and_snaps_back_when_enabled_again()
    {
        var host = NavFixture.Host();
        // A gap between z 10 and z 13 that runners jump, then a bend to the east.
        NavFixture.Surface(host.World, "Track",
            NavFixture.Rect(0, 0, 4, 10),
            NavFixture.Rect(0, 13, 4, 23), NavFixture.Rect(0, 23, 4, 27), NavFixture.Rect(4, 23, 20, 27));
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(2, 0, 1), a => a.Speed = 6);
        // Lies on the far piece, so the first request ends at (4, 0, 10), the corner of the near
        // piece closest to it.
        Vector3 target = new(18, 0, 25);
        agent.SetDestination(target);
        NavFixture.AssertNear(new Vector3(4, 0, 10), agent.Destination, 1e-4f);
        // Walks until shortly before the gap. The frame limit ends the loop if the agent gets
        // stuck.
        for (int i = 0; i < 600 && agent.Transform.Position.Z < 9; i++) host.Step();

        // A trampoline takes over: the agent is switched off and the runner flies over the gap.
        agent.Enabled = false;
        // Both values must change as soon as the agent is disabled, as no step runs in between.
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Quaternion tilted = Maths.Euler(20, 0, 0);
        for (int i = 0; i < 30; i++)
        {
            // Flies from z 10 to 14.35 while sinking from 3 to 1.55. The transform is written
            // before the step and read after it, so an agent that still moved or turned the object
            // would show up.
            agent.Transform.SetPositionAndRotation(new Vector3(2, 3 - i * 0.05f, 10 + i * 0.15f), tilted);
            host.Step();
            NavFixture.AssertNear(new Vector3(2, 3 - i * 0.05f, 10 + i * 0.15f), agent.Transform.Position, 1e-5f);
            Assert.True(Maths.Angle(tilted, agent.Transform.Rotation) < 1e-3f);
        }
        // A disabled agent refuses a destination and reports it by returning false.
        Assert.False(agent.SetDestination(target));

        // It lands above the second piece: enabling snaps it down and it carries on, now able to reach the target.
        agent.Transform.Position = new Vector3(2, 1.5f, 15);
        agent.Enabled = true;
        NavFixture.AssertNear(new Vector3(2, 0, 15), agent.Transform.Position, 1e-4f);
        Assert.True(agent.SetDestination(target));
        // The same target is now on the agent's own island, so it is kept as given instead of
        // being clamped.
        NavFixture.AssertNear(target, agent.Destination, 1e-4f);
        NavFixture.RunUntilArrived(host.World, agent, 900);
        Assert.True(agent.ReachedDestination);
        NavFixture.AssertNear(target, agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Re_enabled_agent_carries_on_to_its_old_destination()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 1));
        agent.SetDestination(End);
        // Half a second or so of walking, to have the agent under way when it is switched off.
        host.Step(30);
        agent.Enabled = false;
        // Above the east leg, well ahead of where the agent stopped, so the old route cannot
        // simply be resumed from its start.
        agent.Transform.Position = new Vector3(6, 2, 11);
        agent.Enabled = true;
        NavFixture.AssertNear(new Vector3(6, 0, 11), agent.Transform.Position, 1e-4f);
        // No new SetDestination call was made: enabling alone must bring back a path to the
        // remembered destination.
        Assert.True(agent.HasPath);
        NavFixture.RunUntilArrived(host.World, agent, 600);
        NavFixture.AssertNear(End, agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Agent_moved_by_someone_else_while_enabled_stands_where_it_was_put()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 1));
        agent.SetDestination(End);
        host.Step(30);

        // Written past the agent, without Warp or disabling, further along the route and one metre
        // too high.
        agent.Transform.Position = new Vector3(8, 1, 11);
        host.Step();
        // The agent must take the new place as its own. If it went on from the position it
        // remembered, x would fall back below 8. The small tolerance covers rounding.
        Assert.True(agent.Transform.Position.X >= 8 - 1e-4f, $"{agent.Transform.Position}");
        Assert.Equal(0f, agent.Transform.Position.Y, 4);
        NavFixture.RunUntilArrived(host.World, agent, 600);
        NavFixture.AssertNear(End, agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Warp_moves_at_once_to_the_nearest_walkable_point_and_keeps_the_destination()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 1));
        agent.SetDestination(End);
        host.Step(30);

        // z 14 is outside the leg, which ends at z 12, so the agent lands on that edge.
        Assert.True(agent.Warp(new Vector3(9, 0, 14)));
        NavFixture.AssertNear(new Vector3(9, 0, 12), agent.Transform.Position, 1e-4f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The remaining distance is measured anew without a step. Both points lie in the same
        // straight leg, so it equals the direct distance, the square root of 5 or about 2.236.
        Assert.Equal(Vector3.Distance(new Vector3(9, 0, 12), End), agent.RemainingDistance, 3);
        NavFixture.RunUntilArrived(host.World, agent, 600);
        NavFixture.AssertNear(End, agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Agent_without_a_walkable_area_waits_in_place_until_one_appears()
    {
        var host = NavFixture.Host();
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 2, 1));
        Assert.False(agent.IsOnNavMesh);
        // With no surface there is nothing to clamp to, so the request is refused and not kept for
        // later.
        Assert.False(agent.SetDestination(End));
        host.Step(5);
        NavFixture.AssertNear(new Vector3(1, 2, 1), agent.Transform.Position, 1e-5f);
        // Exactly one message after five frames: the agent reports the lack once instead of in
        // each frame.
        Assert.Single(host.Log.Entries, e => e.Message.Contains("'Runner'") && e.Message.Contains("no walkable area"));

        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        // The waiting agent has to find the new surface by itself within this frame; nothing
        // enables or warps it.
        host.Step();
        Assert.True(agent.IsOnNavMesh);
        NavFixture.AssertNear(new Vector3(1, 0, 1), agent.Transform.Position, 1e-4f);
        Assert.True(agent.SetDestination(End));
    }

    [Fact]
    public void Agents_on_a_moved_surface_are_put_back_on_it()
    {
        var host = NavFixture.Host();
        NavSurface track = NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 5));
        agent.SetDestination(End);

        // Only the surface is moved. The agent and its stored destination must both follow, so the
        // destination becomes (11, 1, 11) without another request.
        track.Transform.Position = new Vector3(0, 1, 0);
        host.Step();
        Assert.Equal(1f, agent.Transform.Position.Y, 4);
        NavFixture.AssertNear(End + Vector3.UnitY, agent.Destination, 1e-4f);
        NavFixture.RunUntilArrived(host.World, agent, 900);
        NavFixture.AssertNear(End + Vector3.UnitY, agent.Transform.Position, 1e-3f);
    }
}
