/*
 * Checks how polygons from NavSurface components are merged into one navigation mesh and what can
 * be asked of it: adjacency, portals, islands, nearest points and debug lines. Tests lay out
 * rectangles through NavFixture and query host.World.Navigation, often without stepping a frame,
 * so the mesh has to be up to date whenever it is read. Adjacent translates a surface and polygon
 * number into mesh indices for the joining tests. Polygons are expected to join when their edges
 * meet in world space, whichever surface they come from and whichever way they are wound.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshBuildTests
{
    private static bool Adjacent(NavMeshWorld nav, NavSurface a, int pa, NavSurface b, int pb)
    {
        NavMesh mesh = nav.Mesh;
        // Mesh indices can differ from a surface's own polygon numbers, and a negative one is
        // treated as missing. Asserting that first keeps a dropped polygon from passing as merely
        // not adjacent.
        int ia = mesh.IndexOf(a, pa), ib = mesh.IndexOf(b, pb);
        Assert.True(ia >= 0 && ib >= 0);
        bool forward = mesh.AreAdjacent(ia, ib);
        // Adjacency must read the same from either side, so each call checks both directions.
        Assert.Equal(forward, mesh.AreAdjacent(ib, ia));
        return forward;
    }

    [Fact]
    public void Chain_is_joined_at_shared_edges_and_split_at_gaps()
    {
        var host = NavFixture.Host();
        // Four track pieces; a 3 m gap between the third and the fourth, the third wound the other way.
        NavSurface track = NavFixture.Surface(host.World, "Track",
            NavFixture.Rect(0, 0, 4, 10),
            NavFixture.Rect(0, 10, 4, 20),
            new NavPolygon(new Vector3(0, 0, 20), new Vector3(0, 0, 30), new Vector3(4, 0, 30), new Vector3(4, 0, 20)),
            NavFixture.Rect(0, 33, 4, 43));
        NavMeshWorld nav = host.World.Navigation;

        Assert.True(Adjacent(nav, track, 0, track, 1));
        Assert.True(Adjacent(nav, track, 1, track, 2));
        // Pieces 0 and 2 are connected through piece 1 but share no edge, so the two islands are
        // {0, 1, 2} and {3}.
        Assert.False(Adjacent(nav, track, 0, track, 2));
        Assert.False(Adjacent(nav, track, 2, track, 3));
        Assert.Equal(2, nav.IslandCount);

        var corners = new List<Vector3>();
        Assert.True(nav.CalculatePath(new Vector3(2, 0, 1), new Vector3(2, 0, 29), corners));
        // False still leaves a usable partial path in the list, cut from z 40 to the edge at z 30.
        Assert.False(nav.CalculatePath(new Vector3(2, 0, 1), new Vector3(2, 0, 40), corners));
        // Across the gap the path ends at the reachable point nearest to the target.
        NavFixture.AssertNear(new Vector3(2, 0, 30), corners[^1], 1e-3f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.005f, true)]
    [InlineData(0.05f, false)]
    public void Edges_join_within_a_small_tolerance(float gap, bool joined)
    {
        var host = NavFixture.Host();
        // A gap of 5 mm still joins and one of 5 cm does not, so the join tolerance has to lie
        // between them.
        NavSurface track = NavFixture.Surface(host.World, "Track", NavFixture.Rect(0, 0, 4, 10), NavFixture.Rect(0, 10 + gap, 4, 20));
        Assert.Equal(joined, Adjacent(host.World.Navigation, track, 0, track, 1));
    }

    [Fact]
    public void Pieces_on_separate_surfaces_join_where_they_meet_in_the_world()
    {
        var host = NavFixture.Host();
        NavSurface first = NavFixture.Surface(host.World, "First", NavFixture.Rect(0, 0, 4, 10));
        // The second surface's local rectangle starts at its origin; the object puts it at z 10, turned half round.
        NavSurface second = NavFixture.Surface(host.World, "Second", NavFixture.Rect(-4, -10, 0, 0));
        // The half turn maps local (x, z) to (-x, -z), giving x 0..4 and z 0..10, and the move
        // shifts that to z 10..20. The edge at local z 0 ends up on the first piece's edge at z
        // 10.
        second.Transform.Position = new Vector3(0, 0, 10);
        second.Transform.LocalEulerAngles = new Vector3(0, 180, 0);

        Assert.True(Adjacent(host.World.Navigation, first, 0, second, 0));
        Assert.Equal(1, host.World.Navigation.IslandCount);
    }

    [Fact]
    public void Wide_piece_joins_each_narrower_piece_along_the_part_they_share()
    {
        var host = NavFixture.Host();
        NavSurface track = NavFixture.Surface(host.World, "Track",
            NavFixture.Rect(0, 0, 6, 10),
            NavFixture.Rect(0, 10, 3, 20),
            NavFixture.Rect(3, 10, 6, 20));
        NavMeshWorld nav = host.World.Navigation;
        Assert.True(Adjacent(nav, track, 0, track, 1));
        Assert.True(Adjacent(nav, track, 0, track, 2));
        Assert.True(Adjacent(nav, track, 1, track, 2));

        NavMesh mesh = nav.Mesh;
        // The wide piece's edge runs 6 m along z 10, but the portal must cover just the shared
        // stretch from x 3 to x 6. Measuring its length leaves the order of the two ends open.
        Assert.True(mesh.GetPortal(mesh.IndexOf(track, 0), mesh.IndexOf(track, 2), out Vector3 a, out Vector3 b));
        Assert.Equal(3f, Vector3.Distance(a, b), 3);
    }

    [Fact]
    public void Steps_in_height_are_not_joined()
    {
        var host = NavFixture.Host();
        // Seen from above the edges coincide at z 10; the 0.5 m difference in y alone keeps them
        // apart.
        NavSurface track = NavFixture.Surface(host.World, "Track", NavFixture.Rect(0, 0, 4, 10), NavFixture.Rect(0, 10, 4, 20, y: 0.5f));
        Assert.False(Adjacent(host.World.Navigation, track, 0, track, 1));
    }

    [Fact]
    public void Moving_or_switching_a_surface_rebuilds_the_walkable_area()
    {
        var host = NavFixture.Host();
        NavSurface track = NavFixture.Surface(host.World, "Track", NavFixture.Rect(0, 0, 4, 4));
        NavMeshWorld nav = host.World.Navigation;
        Assert.True(nav.SamplePosition(new Vector3(2, 0, 2), 0.1f, out _));
        // Read after a query, so a build triggered by that query is already in the count.
        int builds = nav.BuildCount;

        host.Step(3);
        // Idle frames must not rebuild, and the single move below must cost exactly one build.
        Assert.Equal(builds, nav.BuildCount);

        track.Transform.Position = new Vector3(100, 0, 0);
        host.Step();
        Assert.Equal(builds + 1, nav.BuildCount);
        Assert.False(nav.SamplePosition(new Vector3(2, 0, 2), 0.1f, out _));
        Assert.True(nav.SamplePosition(new Vector3(102, 0, 2), 0.1f, out _));

        track.SceneObject.SetActive(false);
        // The counts from here on are read without a step, so switching, editing and destroying
        // have to show at once.
        Assert.Equal(0, nav.PolygonCount);
        track.SceneObject.SetActive(true);
        // Added after reactivation and before the mesh is read again, with no MarkChanged call.
        track.Polygons.Add(NavFixture.Rect(0, 4, 4, 8));
        Assert.Equal(2, nav.PolygonCount);
        host.World.DestroyImmediate(track.SceneObject);
        Assert.Equal(0, nav.PolygonCount);
    }

    [Fact]
    public void Sample_position_finds_the_nearest_walkable_point_within_reach()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.Rect(0, 0, 4, 10), NavFixture.Rect(0, 10, 4, 20, y: 1));
        NavMeshWorld nav = host.World.Navigation;

        // The nearest point is 3 m away, within this reach of 5 but just outside the 2.9 tried
        // further down.
        Assert.True(nav.SamplePosition(new Vector3(7, 0, 5), 5, out NavHit side));
        NavFixture.AssertNear(new Vector3(4, 0, 5), side.Position, 1e-4f);
        Assert.Equal(3f, side.Distance, 4);
        Assert.True(nav.SamplePosition(new Vector3(2, 3, 15), 5, out NavHit above));
        NavFixture.AssertNear(new Vector3(2, 1, 15), above.Position, 1e-4f);
        NavFixture.AssertNear(Vector3.UnitY, above.Normal, 1e-4f);
        Assert.False(nav.SamplePosition(new Vector3(7, 0, 5), 2.9f, out _));
        // A NaN coordinate must give a plain miss, however large the reach.
        Assert.False(nav.SamplePosition(new Vector3(float.NaN, 0, 5), 100, out _));
    }

    [Fact]
    public void Debug_view_draws_polygon_outlines_and_agent_paths()
    {
        var host = NavFixture.Host();
        NavFixture.Surface(host.World, "Track", NavFixture.LCorridor());
        NavAgent agent = NavFixture.Agent(host.World, "Runner", new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(11, 0, 11));
        host.Step();
        Assert.Empty(host.World.Debug.Lines);

        host.World.Debug.Enabled = true;
        host.Step();
        var lines = host.World.Debug.Lines;
        // Three rectangles give 4 outline edges each, shared edges being drawn for both owners,
        // and the path adds two segments that meet at the inner corner.
        Assert.Equal(12 + 2, lines.Count);
        // Compared with the agent's position after the step, so the drawn path has to follow the
        // agent as it moves.
        Assert.Contains(lines, l => Vector3.Distance(l.To, new Vector3(2, 0, 10)) < 1e-4f && Vector3.Distance(l.From, agent.Transform.Position) < 1e-4f);
        Assert.Contains(lines, l => Vector3.Distance(l.From, new Vector3(2, 0, 10)) < 1e-4f && Vector3.Distance(l.To, new Vector3(11, 0, 11)) < 1e-4f);
    }
}
