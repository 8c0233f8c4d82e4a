/*
 * Checks how several agents share walkable ground: they must keep apart, stay on the mesh and
 * still arrive. Each test builds a host with its own surface, places agents through Runners or the
 * fixture, gives them destinations and then steps the host frame by frame. ClosestPair and
 * AssertOnMesh turn the agents' positions into the two measures that most tests rely on. The last
 * test measures memory instead, and calls the navigation update directly to keep other work out of
 * the count.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentCrowdTests
{
    // A straight track 6 m wide and 30 m long, in three pieces.
    private static NavPolygon[] WideTrack() => new[]
    {
        NavFixture.Rect(0, 0, 6, 10), NavFixture.Rect(0, 10, 6, 20), NavFixture.Rect(0, 20, 6, 30),
    };

    private static List<NavAgent> Runners(World world, int count, Func<int, Vector3> at, float speed = 3.5f)
    {
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++) agents.Add(NavFixture.Agent(world, $"Runner{i}", at(i), a => a.Speed = speed));
        return agents;
    }

    /// <summary>
    /// Starting j after i visits each pair once and never compares an agent with itself. With fewer
    /// than two agents the result stays float.MaxValue, so any minimum gap would pass.
    /// </summary>
    private static float ClosestPair(List<NavAgent> agents)
    {
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++) closest = MathF.Min(closest, NavFixture.FlatDistance(agents[i].Transform.Position, agents[j].Transform.Position));
        }
        return closest;
    }

    private static void AssertOnMesh(NavMeshWorld nav, List<NavAgent> agents, int frame)
    {
        // The search radius is 1 mm, so a sample is found only if the agent stands on the mesh or
        // within that distance of its edge.
        foreach (NavAgent a in agents) Assert.True(nav.SamplePosition(a.Transform.Position, 1e-3f, out _), $"frame {frame}: {a.SceneObject.Name} left the walkable area at {a.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_agents_sent_to_one_point_end_side_by_side(bool narrowBend)
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", narrowBend ? NavFixture.LCorridor() : WideTrack());
        Vector3 target = narrowBend ? new Vector3(11, 0, 11) : new Vector3(3, 0, 25);
        List<NavAgent> agents = Runners(host.World, 2, i => new Vector3(1 + 0.2f * i, 0, 1 + 2 * i));
        foreach (NavAgent a in agents) Assert.True(a.SetDestination(target));

        // The loop does not end on arrival: the remaining frames show that the agents settle and
        // do not push each other off the mesh afterwards.
        for (int frame = 0; frame < 900; frame++)
        {
            host.Step();
            AssertOnMesh(host.World.Navigation, agents, frame);
        }

        // With a gap of at least 0.9 m, one agent must stand 0.45 m or more from the target, yet
        // both must count as arrived. The 1.5 m limit below stops them from settling just
        // anywhere.
        Assert.True(ClosestPair(agents) >= 0.9f, $"the agents ended {ClosestPair(agents)} m apart");
        Assert.All(agents, a => Assert.True(a.ReachedDestination));
        foreach (NavAgent a in agents) Assert.True(NavFixture.FlatDistance(a.Transform.Position, target) < 1.5f, $"{a.SceneObject.Name} ended at {a.Transform.Position}");
    }

    [Fact]
    public void Runners_starting_on_one_spot_fan_out_instead_of_running_in_a_line()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", WideTrack());
        // All four start at exactly the same point, so their positions alone give no direction in
        // which to separate.
        List<NavAgent> agents = Runners(host.World, 4, _ => new Vector3(3, 0, 1), speed: 5);
        foreach (NavAgent a in agents) a.SetDestination(new Vector3(3, 0, 29));

        // 150 frames are 2.5 s, at most 12.5 m at speed 5. From z = 1 that reaches 13.5 at best,
        // inside the 8 to 20 window checked below and well short of the goal at 29.
        host.Step(150);

        float left = agents.Min(a => a.Transform.Position.X), right = agents.Max(a => a.Transform.Position.X);
        Assert.True(right - left >= 1.5f, $"spread {right - left}");
        Assert.True(ClosestPair(agents) >= 0.8f, $"closest pair {ClosestPair(agents)}");
        foreach (NavAgent a in agents) Assert.InRange(a.Transform.Position.Z, 8f, 20f);
    }

    [Fact]
    public void Pushing_never_moves_agents_off_a_corridor_too_narrow_to_pass_side_by_side()
    {
        var host = NavFixture.Host();
        // The lane is 0.6 m wide and the final gap must be 0.9 m, so the agents can only get apart
        // by queueing along z.
        NavFixture.Surface(host.World, "Track", NavFixture.Rect(0, 0, 0.6f, 10), NavFixture.Rect(0, 10, 0.6f, 20));
        // Starting 0.1 m apart makes them push from the first frame, when a sideways shove could
        // most easily put one off the mesh.
        List<NavAgent> agents = Runners(host.World, 3, i => new Vector3(0.3f, 0, 1 + 0.1f * i));
        foreach (NavAgent a in agents) a.SetDestination(new Vector3(0.3f, 0, 19));
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            AssertOnMesh(host.World.Navigation, agents, frame);
        }
        Assert.True(ClosestPair(agents) >= 0.9f, $"closest pair {ClosestPair(agents)}");
    }

    [Fact]
    public void Agent_update_allocates_nothing()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.SCorridor());
        // The second track is moved 30 m along x, so its middle line at x = 3 lies at x = 33 in
        // the world.
        NavFixture.Surface(host.World, "Track2", WideTrack()).Transform.Position = new Vector3(30, 0, 0);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 3; i++) agents.Add(NavFixture.Agent(host.World, $"S{i}", new Vector3(1, 0, 1 + i)));
        for (int i = 0; i < 3; i++) agents.Add(NavFixture.Agent(host.World, $"W{i}", new Vector3(33, 0, 1)));
        for (int i = 0; i < 3; i++) agents[i].SetDestination(new Vector3(11, 0, 21));
        for (int i = 3; i < 6; i++) agents[i].SetDestination(new Vector3(33, 0, 29));
        NavMeshWorld nav = host.World.Navigation;
        // These frames run before measuring, so that one-time work and buffer growth at the start
        // are not counted.
        host.Step(30);

        long allocated = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Only the agent update and the distance query lie between the two readings. The full
            // host step comes after them, so whatever it allocates elsewhere does not fail the
            // test.
            long before = GC.GetAllocatedBytesForCurrentThread();
            nav.Animate();
            // frame % 6 takes each agent in turn, covering both tracks.
            _ = agents[frame % 6].RemainingDistance;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }
        Assert.Equal(0, allocated);
        // The bent route is about 26.4 m, some 450 frames at 3.5 m/s. The 270 host steps alone
        // would not cover it, so arrival also depends on the 240 direct Animate calls moving the
        // agents.
        Assert.All(agents, a => Assert.True(a.ReachedDestination, $"{a.SceneObject.Name} at {a.Transform.Position}"));
    }
}
