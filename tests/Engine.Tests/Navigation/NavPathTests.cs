/*
 * Checks the corner lists that CalculatePath fills for bent corridors, ramps and a ring. Each test
 * builds its layout through NavFixture and calls the world's navigation directly, with no agent
 * and no stepping. A list is expected to begin at the start point and end at the target's place on
 * the surface, with the turning points in between.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// A row holds a label, the start, the end and the turns expected between them, without the two
    /// ends. An empty array stands for a straight line.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3[]> Corridors => new()
    {
        // Shortest paths hug the inner corners and nothing else: no zig-zag through portal middles.
        { "L", new Vector3(1, 0, 1), new Vector3(11, 0, 11), new[] { new Vector3(2, 0, 10) } },
        { "L backwards", new Vector3(11, 0, 11), new Vector3(1, 0, 1), new[] { new Vector3(2, 0, 10) } },
        { "S", new Vector3(1, 0, 1), new Vector3(11, 0, 21), new[] { new Vector3(2, 0, 10), new Vector3(10, 0, 12) } },
        { "S backwards", new Vector3(11, 0, 21), new Vector3(1, 0, 1), new[] { new Vector3(10, 0, 12), new Vector3(2, 0, 10) } },
        { "S, straight leg", new Vector3(1, 0, 1), new Vector3(1, 0, 9), Array.Empty<Vector3>() },
        { "S, across the middle", new Vector3(3, 0, 11), new Vector3(9, 0, 11.5f), Array.Empty<Vector3>() },
    };

    [Theory]
    [MemberData(nameof(Corridors))]
    public void Path_through_a_bent_corridor_turns_only_at_inner_corners(string label, Vector3 from, Vector3 to, Vector3[] turns)
    {
        var host = NavFixture.Host();
        // The label's first letter picks the layout, so a new row must start with L to get the L
        // corridor; any other start gets the S.
        NavFixture.Surface(host.World, "Track", label.StartsWith('L') ? NavFixture.LCorridor() : NavFixture.SCorridor());
        var corners = new List<Vector3>();

        Assert.True(host.World.Navigation.CalculatePath(from, to, corners), label);

        // Start and end are part of the list: the S row with its two turns must give 4 corners.
        Assert.Equal(turns.Length + 2, corners.Count);
        NavFixture.AssertNear(from, corners[0], 1e-4f);
        for (int i = 0; i < turns.Length; i++) NavFixture.AssertNear(turns[i], corners[i + 1], 1e-4f);
        NavFixture.AssertNear(to, corners[^1], 1e-4f);
    }

    [Fact]
    public void Path_climbs_ramps_with_the_surface()
    {
        var host = NavFixture.Host();
        // Flat, then a ramp rising 2 m over 10 m, then flat again at the top.
        NavFixture.Surface(host.World, "Track",
            NavFixture.Rect(0, 0, 4, 10),
            new NavPolygon(new Vector3(0, 0, 10), new Vector3(4, 0, 10), new Vector3(4, 2, 20), new Vector3(0, 2, 20)),
            NavFixture.Rect(0, 20, 4, 30, y: 2));
        var corners = new List<Vector3>();
        // The target floats 3 m above the top piece; the path still counts as complete and ends on
        // the surface at y 2.
        Assert.True(host.World.Navigation.CalculatePath(new Vector3(2, 0, 1), new Vector3(2, 5, 29), corners));
        NavFixture.AssertNear(new Vector3(2, 2, 29), corners[^1], 1e-4f);
    }

    /// <summary>
    /// In the first row the way east is about 11.0 + 1.4 = 12.5 m, while going north round the hole
    /// takes about 30 m.
    /// </summary>
    [Theory]
    [InlineData(13f, 3f, 12f, 2f)]  // just round the south-east corner: east is far shorter
    [InlineData(3f, 13f, 2f, 12f)]  // just round the north-west corner: north is far shorter
    public void Search_takes_the_shorter_way_round_a_ring(float toX, float toZ, float turnX, float turnZ)
    {
        var host = NavFixture.Host();
        // A square ring of track, 2 m wide, around a 10 m hole.
        NavFixture.Surface(host.World, "Ring",
            NavFixture.Rect(0, 0, 2, 2), NavFixture.Rect(2, 0, 12, 2), NavFixture.Rect(12, 0, 14, 2),
            NavFixture.Rect(12, 2, 14, 12), NavFixture.Rect(12, 12, 14, 14), NavFixture.Rect(2, 12, 12, 14),
            NavFixture.Rect(0, 12, 2, 14), NavFixture.Rect(0, 2, 2, 12));
        var corners = new List<Vector3>();
        Assert.True(host.World.Navigation.CalculatePath(new Vector3(1, 0, 1), new Vector3(toX, 0, toZ), corners));
        // The short way has a single turn; the long way would bend at more corners of the hole and
        // give a longer list.
        Assert.Equal(3, corners.Count);
        NavFixture.AssertNear(new Vector3(turnX, 0, turnZ), corners[1], 1e-4f);
    }
}
