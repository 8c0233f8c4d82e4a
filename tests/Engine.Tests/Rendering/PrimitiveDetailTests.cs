/*
 * Checks the detail levels of the primitive meshes, where level 0 is the full mesh and higher
 * levels have fewer triangles, and the choice of a level for a size on screen. CurveRadius takes
 * the radius from a world matrix, PixelsPerUnit gives the screen scale, LevelAt picks a level by
 * depth and LevelFor by radius in pixels. EquatorGap measures real meshes, so the half-pixel limit
 * is tested against geometry and not just against the formula.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveDetailTests
{
    /// <summary>
    /// The kinds with coarser levels; the flat-sided ones have a test of their own below.
    /// </summary>
    private static readonly PrimitiveKind[] Round = [PrimitiveKind.Sphere, PrimitiveKind.Capsule, PrimitiveKind.Cylinder, PrimitiveKind.Cone];

    public static TheoryData<PrimitiveKind, int> CoarserLevels()
    {
        var data = new TheoryData<PrimitiveKind, int>();
        foreach (PrimitiveKind kind in Round)
        {
            // Starts at 1 because the test compares each level with the one before it, and level
            // -1 is refused.
            for (int level = 1; level < PrimitiveDetail.Levels; level++) data.Add(kind, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CoarserLevels))]
    public void A_coarser_level_is_the_same_shape_with_fewer_triangles_wound_outward(PrimitiveKind kind, int level)
    {
        Mesh full = Mesh.Of(kind), mesh = Mesh.Of(kind, level), finer = Mesh.Of(kind, level - 1);
        Assert.Equal(kind, mesh.Primitive);
        Assert.Equal(level, mesh.Detail);
        // A level is built once: asking again must return the same instance.
        Assert.Same(mesh, Mesh.Of(kind, level));
        Assert.True(mesh.TriangleCount < finer.TriangleCount, $"{mesh} is not coarser than {finer}");

        ReadOnlySpan<Vector3> v = mesh.Vertices, n = mesh.Normals;
        ReadOnlySpan<int> idx = mesh.Indices;
        Bounds around = full.Bounds;
        // A little slack, so that corners lying exactly on the box do not fail through rounding.
        around.Expand(1e-4f);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            Assert.True(Vector3.Dot(face, n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]]) > 0f, $"{mesh} triangle {t / 3} winds against its normals");
        }
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 1e-4f);
            // Holds because these shapes are convex around the origin.
            Assert.True(Vector3.Dot(n[i], v[i]) > 0f, $"{mesh} vertex {i} normal points inward");
            // Every corner lies on the full shape's surface, inside its box.
            Assert.True(around.Contains(v[i]), $"{mesh} vertex {i} at {v[i]} is outside {full.Bounds}");
        }
        // Same height, and as wide as the corners of its coarsest ring allow.
        Assert.Equal(full.Bounds.Size.Y, mesh.Bounds.Size.Y, 1e-4f);
        // At worst the x axis passes midway between two corners of the ring, which then reaches
        // only cos(π / segments) of the radius. With 8 segments that is 0.924 of the full width.
        Assert.True(mesh.Bounds.Size.X >= full.Bounds.Size.X * MathF.Cos(MathF.PI / PrimitiveDetail.SegmentsAt(level)) - 1e-4f, $"{mesh} is too narrow: {mesh.Bounds.Size}");
    }

    [Fact]
    public void Flat_shapes_have_one_mesh_at_every_level_and_a_level_out_of_range_is_refused()
    {
        foreach (PrimitiveKind kind in new[] { PrimitiveKind.Box, PrimitiveKind.Plane, PrimitiveKind.Quad })
        {
            Assert.False(PrimitiveDetail.HasLevels(kind));
            for (int level = 0; level < PrimitiveDetail.Levels; level++) Assert.Same(Mesh.Of(kind), Mesh.Of(kind, level));
        }
        Assert.Same(Mesh.Sphere, Mesh.Of(PrimitiveKind.Sphere, 0));
        Assert.Equal(0, Mesh.Sphere.Detail);
        // Levels is the count, so it is the first number past the valid range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Of(PrimitiveKind.Sphere, PrimitiveDetail.Levels));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Of(PrimitiveKind.Sphere, -1));
    }

    /// <summary>
    /// The switch points fit rings of 16, 12, 8 and 6 segments: 0.5 / (1 − cos(π / 16)) ≈ 26.02,
    /// then 14.67, 6.57 and 3.73. The rows sit just either side of them. An infinite or NaN radius
    /// falls back to full detail.
    /// </summary>
    [Theory]
    // Radius in pixels → level: each level holds up to r (1 − cos(π / segments)) = half a pixel.
    [InlineData(1000f, 0)]
    [InlineData(26.1f, 0)]
    [InlineData(25.9f, 1)]
    [InlineData(14.7f, 1)]
    [InlineData(14.6f, 2)]
    [InlineData(6.6f, 2)]
    [InlineData(6.5f, 3)]
    [InlineData(3.75f, 3)]
    [InlineData(3.7f, 4)]
    [InlineData(0f, 4)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    public void The_level_follows_the_radius_on_screen(float radiusPixels, int level) =>
        Assert.Equal(level, PrimitiveDetail.LevelFor(radiusPixels));

    [Fact]
    public void The_chosen_level_keeps_the_outline_within_half_a_pixel_and_the_next_one_would_not()
    {
        // Measured on the meshes themselves: how far the middle of an equator edge lies inside the unit sphere's outline.
        float[] gap = new float[PrimitiveDetail.Levels];
        for (int level = 0; level < gap.Length; level++) gap[level] = EquatorGap(Mesh.Of(PrimitiveKind.Sphere, level));
        // Growing by 5 % a step samples small radii, where the levels switch, as closely as large
        // ones.
        for (float radius = 0.25f; radius < 400f; radius *= 1.05f)
        {
            // At 20 px, for example, level 1 leaves 20 × 0.0192 ≈ 0.38 px and is chosen, while
            // level 2 would leave 0.68 px.
            int chosen = PrimitiveDetail.LevelFor(radius);
            // The gap of a sphere of radius 0.5 scaled to the radius on screen.
            // Full detail is the finest there is, whatever its gap.
            Assert.True(chosen == 0 || gap[chosen] * radius / 0.5f <= PrimitiveDetail.MaxOutlineError + 1e-3f, $"level {chosen} at {radius} px leaves {gap[chosen] * radius / 0.5f} px");
            // The coarsest level has no next one to compare with.
            if (chosen + 1 < gap.Length)
                Assert.True(gap[chosen + 1] * radius / 0.5f > PrimitiveDetail.MaxOutlineError - 1e-3f, $"level {chosen + 1} would do at {radius} px");
        }
    }

    /// <summary>
    /// The base radius is 0.5, so the sphere gives 0.5 × 3. The capsule counts its y scale because
    /// its caps curve that way. The turned and moved cone must give the same 0.2 as the cylinder,
    /// so axis lengths count, not the matrix diagonal.
    /// </summary>
    public static TheoryData<PrimitiveKind, Matrix4x4, float> Radii => new()
    {
        { PrimitiveKind.Sphere, Matrix4x4.CreateScale(1f, 2f, 3f), 1.5f },
        { PrimitiveKind.Capsule, Matrix4x4.CreateScale(0.2f, 1f, 0.2f), 0.5f },
        // Around the axis only: the length of a cylinder or cone is straight.
        { PrimitiveKind.Cylinder, Matrix4x4.CreateScale(0.4f, 5f, 0.2f), 0.2f },
        { PrimitiveKind.Cone, Matrix4x4.CreateScale(0.4f, 5f, 0.2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(7f, 8f, 9f), 0.2f },
        { PrimitiveKind.Box, Matrix4x4.CreateScale(4f), 0f },
        { PrimitiveKind.Plane, Matrix4x4.Identity, 0f },
    };

    [Theory]
    [MemberData(nameof(Radii))]
    public void The_curve_radius_is_the_longest_scaled_axis_the_curve_runs_along(PrimitiveKind kind, Matrix4x4 world, float radius) =>
        Assert.Equal(radius, PrimitiveDetail.CurveRadius(kind, world), 1e-5f);

    [Fact]
    public void Depth_counts_from_the_near_plane_so_a_shape_at_or_behind_the_eye_is_drawn_in_full()
    {
        // Half the screen height over the tangent of half the view angle: about 831 pixels per
        // unit at depth 1.
        float perUnit = PrimitiveDetail.PixelsPerUnit(60f, 960f);
        Assert.Equal(480f / MathF.Tan(MathF.PI / 6f), perUnit, 1e-2f);
        // A runner's head (radius 0.1) at 6 m: 13.9 px.
        Assert.Equal(2, PrimitiveDetail.LevelAt(0.1f, 6f, 0.3f, perUnit));
        // Ten times as far leaves 1.4 px, the coarsest level.
        Assert.Equal(4, PrimitiveDetail.LevelAt(0.1f, 60f, 0.3f, perUnit));
        // Behind the eye the near distance of 0.3 stands in for the depth: 0.1 × 831 / 0.3 ≈ 277
        // px, so full detail.
        Assert.Equal(0, PrimitiveDetail.LevelAt(0.1f, -5f, 0.3f, perUnit));
        // With the near distance at zero too there is no depth to divide by, and the answer is
        // still full detail, as for an infinite radius.
        Assert.Equal(0, PrimitiveDetail.LevelAt(0.1f, 0f, 0f, perUnit));
    }

    /// <summary>
    /// Returns how far the edges of the ring at y = 0 cut inside a circle of radius 0.5, taking the
    /// worst edge. The mesh needs vertices on the equator; without them the result is 0.
    /// </summary>
    private static float EquatorGap(Mesh mesh)
    {
        Vector3[] ring = mesh.Vertices.ToArray().Where(v => MathF.Abs(v.Y) < 1e-5f).ToArray();
        float gap = 0f;
        for (int i = 0; i < ring.Length; i++)
        {
            for (int j = i + 1; j < ring.Length; j++)
            {
                // Neighbours on the ring: no other ring vertex is nearer to either.
                float d = Vector3.Distance(ring[i], ring[j]);
                // Skips vertices that share a place, and pairs with another vertex closer to
                // ring[i]. The slack keeps both neighbours when they are equally near but for
                // rounding.
                if (d < 1e-5f || ring.Any(k => Vector3.Distance(k, ring[i]) > 1e-5f && Vector3.Distance(k, ring[i]) < d - 1e-5f)) continue;
                gap = MathF.Max(gap, 0.5f - ((ring[i] + ring[j]) * 0.5f).Length());
            }
        }
        return gap;
    }
}
