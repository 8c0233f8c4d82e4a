/*
 * Checks the geometry types Bounds, Ray and Rect against values worked out by hand. Bounds is
 * built from a centre and a full size and counts its surface as inside, whereas Rect leaves out
 * its maximum edges. The tests that grow a box use their own local copy, so the shared Box keeps
 * its size.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class BoundsTests
{
    /// <summary>
    /// The second argument is the full size, so this box runs from −1 to 1 on each axis.
    /// </summary>
    private static readonly Bounds Box = new(Vector3.Zero, new Vector3(2f));

    /// <summary>
    /// A ray from x = −5 meets the face at x = −1 after 4 units. The diagonal covers 4 on each
    /// axis, so 4 × √3 = 6.9282. In the last row y has climbed to 0.9 + 4 × 0.05 = 1.1 by the time
    /// x reaches −1, which is above the box.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(0f, -5f, 0f, 0f, 3f, 0f, true, 4f)]       // direction is normalised first
    [InlineData(0.5f, 0f, 0f, 1f, 0f, 0f, true, 0f)]      // starts inside
    [InlineData(-5f, 0f, 0f, -1f, 0f, 0f, false, 0f)]     // points away
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)]       // box behind the origin
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f)]      // passes above
    [InlineData(-5f, 1f, 0f, 1f, 0f, 0f, true, 4f)]       // grazes the top face, parallel to it
    [InlineData(-5f, -5f, -5f, 1f, 1f, 1f, true, 6.9282f)] // diagonal: enters at the corner (-1,-1,-1)
    [InlineData(-5f, 0.9f, 0.9f, 1f, 0.05f, 0f, false, 0f)] // leaves through the top before reaching x
    public void IntersectRay_reports_the_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float expected)
    {
        bool result = Box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float distance);
        Assert.Equal(hit, result);
        // The distance is compared for hits only; the 0 in the rows that miss is a filler.
        if (hit)
            Assert.Equal(expected, distance, 1e-4);
    }

    [Fact]
    public void Encapsulate_grows_to_points_and_boxes()
    {
        // A box of zero size still counts as the point at its centre. It grows to (0, 0, 0)–(1, 2,
        // 3), then takes in a box spanning (−3, −1, −1)–(−1, 1, 1).
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(1f, 2f, 3f));
        b.Encapsulate(new Bounds(new Vector3(-2f, 0f, 0f), new Vector3(2f)));
        Assert.Equal(new Vector3(-3f, -1f, -1f), b.Min);
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Max);
        Assert.Equal(new Vector3(4f, 3f, 4f), b.Size);
        Assert.Equal(b.Size * 0.5f, b.Extents);
    }

    [Fact]
    public void Contains_Intersects_and_ClosestPoint_include_the_surface()
    {
        Assert.True(Box.Contains(new Vector3(1f, -1f, 0f)));
        Assert.False(Box.Contains(new Vector3(1.01f, 0f, 0f)));
        Assert.True(Box.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f))));  // touching faces
        Assert.False(Box.Intersects(new Bounds(new Vector3(2.5f, 0f, 0f), new Vector3(2f))));
        // Each axis is clamped on its own: 4 becomes 1, 0.5 stays and −9 becomes −1. A point
        // inside comes back unchanged.
        Assert.Equal(new Vector3(1f, 0.5f, -1f), Box.ClosestPoint(new Vector3(4f, 0.5f, -9f)));
        Assert.Equal(new Vector3(0.2f), Box.ClosestPoint(new Vector3(0.2f)));
    }

    [Fact]
    public void Expand_adds_to_the_size_and_keeps_the_centre()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f));
        // The amount is added to the whole size, 2 + 1 = 3, so each face moves by only 0.5.
        b.Expand(1f);
        Assert.Equal(new Vector3(3f), b.Size);
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Center);
        b.Expand(new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(4f, 3f, 3f), b.Size);
    }

    [Fact]
    public void Ray_normalises_its_direction()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f));
        Assert.Equal(Maths.Forward, ray.Direction);
        Assert.Equal(new Vector3(1f, 0f, 2f), ray.GetPoint(2f));
        // A zero direction cannot be normalised; it stays zero instead of turning into NaN.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }

    [Theory]
    [InlineData(10f, 20f, true)]    // min corner is inside
    [InlineData(29.9f, 59.9f, true)]
    [InlineData(30f, 40f, false)]   // max edge belongs to the neighbour
    [InlineData(9.9f, 40f, false)]
    public void Rect_contains_min_edge_not_max_edge(float px, float py, bool expected)
    {
        // Position then size, so x runs from 10 up to 30 and y from 20 up to 60. Leaving out the
        // far edges lets neighbouring rectangles share an edge without both claiming a point on
        // it.
        var r = new Rect(10f, 20f, 20f, 40f);
        Assert.Equal(expected, r.Contains(new Vector2(px, py)));
        Assert.Equal(new Vector2(20f, 40f), r.Center);
        Assert.Equal(new Vector2(30f, 60f), r.Max);
    }
}
