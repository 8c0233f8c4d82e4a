/*
 * Exercises the catalogue's movement kinds directly, without an actor or a booted scene. Points
 * builds a path of transforms in a bare world, and each test hands it to one description. The
 * spline, volume spline and big jump take it through SetCurve, and what they store or clone is
 * inspected; the sine wave movement reads it from inputPosList and returns computed headings.
 * Failing and empty paths are covered too, including the state left behind after an exception.
 */
using System.Numerics;
using Engine;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Sdk.Tests.MovementCatalogue;

/// <summary>The operations of the catalogue kinds that do something, on transforms of a bare world.</summary>
public sealed class CatalogueKindTests
{
    private readonly World _world = TestWorld.NewWorld();

    /// <summary>
    /// Gives each point a different y and z as well, so mixed-up axes or entries show: Points(1, 2,
    /// 3) lies at (1, 0, 10), (2, 1, 11) and (3, 2, 12).
    /// </summary>
    private List<Transform?> Points(params float[] xs)
        => xs.Select((x, i) => (Transform?)Point("P" + i, new Vector3(x, i, 10 + i))).ToList();

    private Transform Point(string name, Vector3 at)
    {
        Transform t = _world.CreateObject(name).Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void A_spline_takes_its_points_heads_for_the_first_and_starts_at_index_0()
    {
        var spline = DataAsset.Create<SplineMovement>();
        // A non-zero index shows that SetCurve resets it.
        spline.id = 5;
        List<Transform?> pts = Points(1, 2, 3);

        spline.SetCurve(pts);

        Assert.Equal(pts, spline.posList);
        Assert.NotSame(pts, spline.posList);
        Assert.Same(pts[0], spline.heading);
        Assert.Equal(0, spline.id);
    }

    [Fact]
    public void A_spline_refuses_a_missing_point_keeping_the_points_before_it()
    {
        var spline = DataAsset.Create<SplineMovement>();
        List<Transform?> pts = Points(1, 2, 3);
        _world.DestroyImmediate(pts[2]!.SceneObject);
        // The path is now P0, null, P1 and the destroyed P2. Copying stops at the null with P0
        // already stored, and the heading is not set because the exception comes first.
        pts.Insert(1, null);

        var error = Assert.Throws<InvalidOperationException>(() => spline.SetCurve(pts));

        Assert.Equal("Null transform can not be added to the spline data", error.Message);
        Assert.Equal(new[] { pts[0] }, spline.posList);
        Assert.Null(spline.heading);
    }

    [Fact]
    public void An_empty_path_fails_without_an_earlier_heading_and_keeps_the_earlier_heading_otherwise()
    {
        var spline = DataAsset.Create<SplineMovement>();

        // With no points, the spline falls back on the heading it already has; a new one has none,
        // so the call throws.
        var error = Assert.Throws<InvalidOperationException>(() => spline.SetCurve(new List<Transform?>()));
        Assert.Equal("Movement spline points can never be destroyed or null", error.Message);

        List<Transform?> pts = Points(1);
        spline.SetCurve(pts);
        spline.id = 3;
        spline.SetCurve(new List<Transform?>());
        Assert.Empty(spline.posList!);
        Assert.Same(pts[0], spline.heading);
        Assert.Equal(0, spline.id);

        // A destroyed heading counts as missing, so the call that succeeded a moment ago now
        // fails.
        _world.DestroyImmediate(pts[0]!.SceneObject);
        error = Assert.Throws<InvalidOperationException>(() => spline.SetCurve(new List<Transform?>()));
        Assert.Equal("Movement spline points can never be destroyed or null", error.Message);
    }

    [Fact]
    public void A_volume_spline_gathers_the_world_positions_of_every_path_it_is_given()
    {
        var volume = DataAsset.Create<VolumeSplineMovement>();
        List<Transform?> pts = Points(1, 2, 3);

        volume.SetCurve(pts);
        // Moving P0 between the calls shows that positions are stored by value and that paths
        // accumulate: entry 0 keeps the old place, entry 3 has the new one, and entries 2 and 5
        // are both the unmoved P2.
        pts[0]!.Position = new Vector3(9, 9, 9);
        volume.SetCurve(pts);

        Assert.Equal(6, volume.posList!.Count);
        Assert.Equal(new Vector3(1, 0, 10), volume.posList[0]);
        Assert.Equal(new Vector3(9, 9, 9), volume.posList[3]);
        Assert.Equal(volume.posList[2], volume.posList[5]);
    }

    [Fact]
    public void A_big_jump_clones_the_scene_object_of_every_point_in_order()
    {
        var jump = DataAsset.Create<BigJumpMovement>();
        List<Transform?> pts = Points(1, 2);
        // A child on P1 shows that cloning takes the hierarchy below a point along. The filter on
        // root objects below leaves out both markers.
        _world.CreateObject("Marker", pts[1]);

        jump.SetCurve(pts);

        List<SceneObject> all = _world.FindAll<Transform>().Select(t => t.SceneObject).ToList();
        Assert.Equal(new[] { "P0", "P1", "P0", "P1" }, all.Where(o => o.Transform.Parent is null).Select(o => o.Name));
        // The clones come after the originals in the search result, so the last P1 is the clone.
        SceneObject cloneOfP1 = all.Where(o => o.Name == "P1").Last();
        Assert.NotSame(pts[1]!.SceneObject, cloneOfP1);
        Assert.Equal(pts[1]!.Position, cloneOfP1.Transform.Position);
        Assert.NotNull(cloneOfP1.Transform.Find("Marker"));
    }

    [Theory]
    [InlineData(0f, 1f, 2f)]
    [InlineData(0f, -4f, 7f)]
    public void A_heading_point_at_x_0_lies_on_the_centre_line(float x, float y, float z)
    {
        var sine = DataAsset.Create<HorizontalSineWaveMovement>();
        sine.tunnelLength = 50f;
        sine.inputPosList = new() { Point("P", new Vector3(x, y, z)) };

        Vector3 heading = Assert.Single(sine.GetHeadingPoint(3));

        Assert.Equal(new Vector3(0, y, z), heading);
    }

    [Theory]
    [InlineData(30f, 2)]
    [InlineData(30f, -2)]
    [InlineData(500f, 7)]
    [InlineData(-90f, 1)]
    public void Heading_points_follow_minus_the_absolute_tangent_and_are_never_positive(float tunnelLength, int loop)
    {
        var sine = DataAsset.Create<HorizontalSineWaveMovement>();
        sine.tunnelLength = tunnelLength;
        float[] xs = { -3f, -0.5f, 0.25f, 1f, 2f, 6f };
        sine.inputPosList = Points(xs);
        // The null must be skipped without leaving a gap, so seven entries give six headings.
        sine.inputPosList.Insert(2, null);

        List<Vector3> headings = sine.GetHeadingPoint(loop);

        Assert.Equal(xs.Length, headings.Count);
        for (int i = 0; i < xs.Length; i++)
        {
            // The angle is in radians. For length 30, loop 2 and x 6 it is 30 / 2 / 360 x 6 =
            // 0.25, whose tangent is about 0.255, so the heading's X is about -0.255. Loop -2
            // flips the angle's sign, but the absolute value gives the same X.
            double b = Math.Tan(tunnelLength / (double)loop / 360.0 * xs[i]);
            Assert.Equal(-Math.Abs(b), headings[i].X, 1e-3);
            Assert.True(headings[i].X <= 0f);
            Assert.Equal(new Vector2(i, 10 + i), new Vector2(headings[i].Y, headings[i].Z));
        }
        // Each call returns a new list, so a caller may keep or change the one it got.
        Assert.NotSame(sine.GetHeadingPoint(loop), headings);
    }

    [Fact]
    public void Heading_points_need_a_loop_count_and_an_absent_list_gives_none()
    {
        var sine = DataAsset.Create<HorizontalSineWaveMovement>();
        sine.inputPosList = Points(1);

        // The loop count is a divisor, so zero is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => sine.GetHeadingPoint(0));
        sine.inputPosList = null;
        Assert.Empty(sine.GetHeadingPoint(1));
    }
}
