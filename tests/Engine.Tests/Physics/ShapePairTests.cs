/*
 * Compares Narrowphase.Test and Narrowphase.Overlaps with separations and normals worked out by
 * hand. Attribute arguments must be constants, so each case names its two shapes as text, and
 * Parse turns them into WorldShape values inside the test. No scene or step is involved: the
 * shapes go straight into the narrow phase.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The narrow phase over every pairing of sphere, capsule and box, rotated boxes included:
/// separated, touching (separation 0 counts as overlapping) and penetrating (separation = minus
/// the push that separates them). Shapes are written "sphere(centre; r)", "capsule(p0; p1; r)",
/// "box(centre; size; euler degrees)".
/// </summary>
public sealed class ShapePairTests
{
    /// <summary>
    /// A negative value is the shortest way out. The sphere at y = 0.2 is 0.8 below the top face,
    /// and its radius adds 0.5: -1.3. The long capsule through the thin plate leaves sideways, 1 +
    /// 0.3 = 1.3, since along its own axis it would need 2 + 0.1 + 0.3 = 2.4. A box turned by 45
    /// degrees reaches out to its half diagonal, so the sphere at x = 2 has 2 - 1.41421 - 0.5 =
    /// 0.08579 left.
    /// </summary>
    [Theory]
    // sphere – sphere
    [InlineData("sphere(0,0,0; 0.5)", "sphere(1.5,0,0; 0.5)", 0.5f)]
    [InlineData("sphere(0,0,0; 0.5)", "sphere(1,0,0; 0.5)", 0f)]
    [InlineData("sphere(0,0,0; 0.5)", "sphere(0.8,0,0; 0.5)", -0.2f)]
    // sphere – box
    [InlineData("sphere(0,0,0; 0.5)", "box(1,0,0; 1,1,1; 0,0,0)", 0f)]
    [InlineData("sphere(0,2,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,0)", 0.5f)]
    [InlineData("sphere(1.5,1.5,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,0)", 0.20711f)]
    [InlineData("sphere(0,0.2,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,0)", -1.3f)]
    [InlineData("sphere(2,0,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,45)", 0.08579f)]
    [InlineData("sphere(1.9,0,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,45)", -0.01421f)]
    [InlineData("sphere(1.9,0,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,0)", 0.4f)]
    // sphere – capsule
    [InlineData("sphere(1,0,0; 0.5)", "capsule(0,-1,0; 0,1,0; 0.5)", 0f)]
    [InlineData("sphere(1,1.5,0; 0.5)", "capsule(0,-1,0; 0,1,0; 0.5)", 0.11803f)]
    [InlineData("sphere(0,2,0; 0.5)", "capsule(0,0,0; 0,1,0; 0.5)", 0f)]
    [InlineData("sphere(0.5,0,0; 0.5)", "capsule(0,-1,0; 0,1,0; 0.5)", -0.5f)]
    // capsule – capsule
    [InlineData("capsule(-1,0,0; 1,0,0; 0.25)", "capsule(0,-1,0.6; 0,1,0.6; 0.25)", 0.1f)]
    [InlineData("capsule(-1,0,0; 1,0,0; 0.25)", "capsule(0,-1,0.4; 0,1,0.4; 0.25)", -0.1f)]
    [InlineData("capsule(0,0,0; 0,1,0; 0.5)", "capsule(0,2,0; 0,3,0; 0.5)", 0f)]
    // capsule – box
    [InlineData("capsule(-1,1.2,0; 1,1.2,0; 0.5)", "box(0,0,0; 4,1,4; 0,0,0)", 0.2f)]
    [InlineData("capsule(-1,1,0; 1,1,0; 0.5)", "box(0,0,0; 4,1,4; 0,0,0)", 0f)]
    [InlineData("capsule(-1,0.5,0; 1,0.5,0; 0.5)", "box(0,0,0; 4,1,4; 0,0,0)", -0.5f)]
    [InlineData("capsule(0,2,0; 0,3,0; 0.5)", "box(0,0,0; 2,2,2; 45,0,0)", 0.08579f)]
    [InlineData("capsule(0,2,0; 0,3,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,0)", 0.5f)]
    [InlineData("capsule(-2,0,0; 2,0,0; 0.3)", "box(0,0,0; 0.2,2,2; 0,0,0)", -1.3f)]
    [InlineData("capsule(0.625,-1,0; 0.625,1,0; 0.5)", "box(0,0,0; 0.25,4,4; 0,0,0)", 0f)]
    // box – box
    [InlineData("box(0,0,0; 1,1,1; 0,0,0)", "box(1,0,0; 1,1,1; 0,0,0)", 0f)]
    [InlineData("box(0,0,0; 1,1,1; 0,0,0)", "box(1.2,0,0; 1,1,1; 0,0,0)", 0.2f)]
    [InlineData("box(0,0,0; 1,1,1; 0,0,0)", "box(0.9,0.5,0; 1,1,1; 0,0,0)", -0.1f)]
    [InlineData("box(0,0,0; 1,1,1; 0,0,0)", "box(1,1,0; 1,1,1; 0,0,0)", 0f)]
    [InlineData("box(0,0,0; 1,1,1; 0,0,45)", "box(1.3,0,0; 1,1,1; 0,0,0)", 0.09289f)]
    [InlineData("box(0,0,0; 1,1,1; 0,0,45)", "box(1.1,0,0; 1,1,1; 0,0,0)", -0.10711f)]
    public void Separation_and_overlap_match_the_geometry(string first, string second, float separation)
    {
        WorldShape a = Parse(first), b = Parse(second);
        // Each pair runs in both orders, because the separation must not depend on which shape
        // comes first.
        foreach (bool swapped in new[] { false, true })
        {
            WorldShape x = swapped ? b : a, y = swapped ? a : b;
            // The skin of 1 m is wider than the largest separation in the table, 0.5, so Test must
            // return true and fill in a contact even for shapes that are apart.
            bool overlaps = Narrowphase.Test(x, y, 1f, out ShapeContact c);
            Assert.True(overlaps, $"{first} / {second}: within the skin");
            Assert.Equal(separation, c.Separation, 1e-4f);
            // This comparison has no tolerance: in the rows with separation 0, a rounding error to
            // the positive side inside Overlaps would fail the test.
            Assert.Equal(separation <= 0f, Narrowphase.Overlaps(x, y));
            Assert.Equal(1f, c.Normal.Length(), 1e-4f);
        }
    }

    /// <summary>
    /// The normal is the direction that moves the first shape out by the shortest way. The two
    /// boxes overlap by 0.1 along x but 0.8 along y, so x wins, and the first box lies on the
    /// negative side. The capsule leaves its plate along z, needing 0.5 there against 1.3 along y.
    /// </summary>
    [Theory]
    [InlineData("sphere(0,1.8,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,0)", 0f, 1f, 0f)]
    [InlineData("sphere(0,0.2,0; 0.5)", "box(0,0,0; 2,2,2; 0,0,0)", 0f, 1f, 0f)] // deep: out through the nearest face
    [InlineData("capsule(-2,0,0.3; 2,0,0.3; 0.3)", "box(0,0,0; 0.2,2,1; 0,0,0)", 0f, 0f, 1f)]
    [InlineData("box(0,0,0; 1,1,1; 0,0,0)", "box(0.9,0.2,0; 1,1,1; 0,0,0)", -1f, 0f, 0f)]
    [InlineData("capsule(0,0,0; 0,1,0; 0.5)", "sphere(0,-0.8,0; 0.5)", 0f, 1f, 0f)]
    public void The_normal_points_from_the_second_shape_toward_the_first(string first, string second, float nx, float ny, float nz)
    {
        Assert.True(Narrowphase.Test(Parse(first), Parse(second), 1f, out ShapeContact c));
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), c.Normal) < 1e-4f, $"normal {c.Normal}");
    }

    [Fact]
    public void Separated_shapes_beyond_the_skin_do_not_test_as_touching()
    {
        // The gap is 1.52 - 0.5 - 0.5 = 0.02, more than the skin of 0.01. In the next line it is
        // 0.005, so Test answers true although the shapes do not overlap.
        Assert.False(Narrowphase.Test(Parse("sphere(0,0,0; 0.5)"), Parse("box(1.52,0,0; 1,1,1; 0,0,0)"), 0.01f, out _));
        Assert.True(Narrowphase.Test(Parse("sphere(0,0,0; 0.5)"), Parse("box(1.005,0,0; 1,1,1; 0,0,0)"), 0.01f, out _));
    }

    /// <summary>
    /// Splits "sphere(1.5,0,0; 0.5)" into the kind before the bracket and one number array per part
    /// between semicolons: {1.5, 0, 0} and {0.5}. The invariant culture keeps the point a decimal
    /// separator on any machine, and float.Parse accepts the blank after a semicolon. A part with
    /// too few numbers fails with an index error.
    /// </summary>
    internal static WorldShape Parse(string text)
    {
        int open = text.IndexOf('(');
        string kind = text[..open];
        float[][] parts = text[(open + 1)..^1].Split(';').Select(p => p.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Vector3 V(int i) => new(parts[i][0], parts[i][1], parts[i][2]);
        // The text gives a box's full size, while WorldShape.Box takes half of it, hence the
        // factor 0.5.
        return kind switch
        {
            "sphere" => WorldShape.Sphere(V(0), parts[1][0]),
            "capsule" => WorldShape.Capsule(V(0), V(1), parts[2][0]),
            "box" => WorldShape.Box(V(0), V(1) * 0.5f, Maths.Euler(V(2))),
            _ => throw new ArgumentException(text),
        };
    }
}
