/*
 * Runs polygon shapes through the surface's checks and compares the verdict with what the
 * navigation world then really uses. ValidateData returns a message or null, Validate throws that
 * message with the surface's name added, and PolygonCount shows which polygons were taken in.
 * Shape rules look at local points only; whether a polygon is too steep to walk on depends on the
 * object's rotation and is decided in the world, not by ValidateData.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavPolygonValidationTests
{
    /// <summary>
    /// Corners of a 4 by 4 square on the ground; taken in the order A, B, C, D they run
    /// counter-clockwise.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 0), B = new(4, 0, 0), C = new(4, 0, 4), D = new(0, 0, 4);

    /// <summary>
    /// The last entry is null for an accepted shape, otherwise a fragment that the refusal must
    /// contain. Either winding is accepted, and so is a corner lying on a straight edge.
    /// </summary>
    public static TheoryData<string, Vector3[], string?> Cases => new()
    {
        { "square, counter-clockwise", new[] { A, B, C, D }, null },
        { "square, clockwise", new[] { D, C, B, A }, null },
        { "triangle", new[] { A, B, C }, null },
        { "tilted ramp", new[] { A, B, new Vector3(4, 2, 4), new Vector3(0, 2, 4) }, null },
        { "collinear corner on an edge", new[] { A, new Vector3(2, 0, 0), B, C, D }, null },
        { "L shape", new[] { A, B, new Vector3(4, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 4), D }, "not convex" },
        { "dart, clockwise", new[] { D, new Vector3(2, 0, 1), C, B, A }, "not convex" },
        { "pentagram", Star(), "not convex" },
        { "bow tie", new[] { A, C, B, D }, "not convex" },
        { "two points", new[] { A, B }, "at least 3" },
        { "points on a line", new[] { A, new Vector3(2, 0, 0), B }, "no area" },
        { "all points equal", new[] { A, A, A }, "no area" },
        { "repeated corner", new[] { A, B, B, C }, "repeats a point" },
        { "not a number", new[] { A, new Vector3(float.NaN, 0, 0), C }, "non-finite" },
        { "infinite", new[] { A, B, new Vector3(4, float.PositiveInfinity, 4) }, "non-finite" },
        { "warped quad", new[] { A, B, new Vector3(4, 1, 4), D }, "not flat" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Polygon_shapes_are_accepted_or_refused_by_rule(string label, Vector3[] points, string? refusal)
    {
        var host = NavFixture.Host();
        // A valid rectangle comes first, so the polygon under test has index 1 in the messages,
        // and the count can show that a bad neighbour does not take the good one with it.
        NavSurface surface = NavFixture.Surface(host.World, "Track", NavFixture.Rect(10, 10, 12, 12), new NavPolygon(points));

        string? message = surface.ValidateData();

        if (refusal is null)
        {
            Assert.True(message is null, $"{label}: {message}");
            // Must not throw for an accepted shape.
            surface.Validate();
            Assert.Equal(2, host.World.Navigation.PolygonCount);
        }
        else
        {
            // The loader adds file and object to what the validator says.
            Assert.NotNull(message);
            Assert.StartsWith("polygons[1] ", message);
            Assert.Contains(refusal, message);
            var thrown = Assert.Throws<ArgumentException>(surface.Validate);
            Assert.Equal($"Navigation surface 'Track': {message}", thrown.Message);
            // A scene built in code without validating still refuses it, says so, and keeps the rest.
            Assert.Equal(1, host.World.Navigation.PolygonCount);
            // The refusal is also logged as an error that names the surface, the index and the
            // reason.
            Assert.Contains(host.Errors, e => e.Contains("'Track'") && e.Contains("polygons[1]") && e.Contains(refusal));
        }
    }

    [Fact]
    public void Missing_point_list_is_refused()
    {
        var host = NavFixture.Host();
        NavSurface surface = NavFixture.Surface(host.World, "Ramp", new NavPolygon { Points = null! });
        // A null point list is counted as zero points, while a null polygon list, checked next,
        // passes as having nothing to refuse.
        Assert.Equal("polygons[0] has 0 points; a walkable polygon needs at least 3.", surface.ValidateData());
        Assert.Null(new NavSurface { Polygons = null! }.ValidateData());
    }

    [Fact]
    public void Polygon_upright_in_local_space_is_walkable_once_its_object_lays_it_flat()
    {
        var host = NavFixture.Host();
        // Stands in the XY plane: flat and convex, so the shape rules accept it, but vertical as
        // long as the object is not turned.
        var upright = new NavPolygon(A, B, new Vector3(4, 4, 0), new Vector3(0, 4, 0));
        NavSurface surface = NavFixture.Surface(host.World, "Wall", upright);
        Assert.Null(surface.ValidateData());
        Assert.Equal(0, host.World.Navigation.PolygonCount);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("'Wall'") && e.Message.Contains("vertical"));

        // A quarter turn about X carries local y onto world z, so the polygon covers 0 to 4 in x
        // and z at height 0. The count must follow the new rotation without a step.
        surface.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.Equal(1, host.World.Navigation.PolygonCount);
        Assert.True(host.World.Navigation.SamplePosition(new Vector3(2, 5, 2), 10, out NavHit hit));
        NavFixture.AssertNear(new Vector3(2, 0, 2), hit.Position, 1e-4f);
    }

    private static Vector3[] Star()
    {
        var points = new Vector3[5];
        for (int i = 0; i < 5; i++)
        {
            // Taking each second corner gives the angles 0, 144, 288, 72 and 216 degrees. The
            // outline turns the same way at each point but goes round twice, so checking the turn
            // direction alone would let it pass.
            float a = MathF.Tau * (i * 2 % 5) / 5f;
            points[i] = new Vector3(MathF.Cos(a) * 3, 0, MathF.Sin(a) * 3);
        }
        return points;
    }
}
