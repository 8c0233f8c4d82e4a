/*
 * Checks the vector helpers of Maths against small cases worked out by hand: angles, projection,
 * length limits, normalising and finiteness. Each test calls the helper directly and shares no
 * state with the others. Much of the table data sits at the edges, such as zero vectors, NaN, tiny
 * angles and lengths whose square overflows.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class VectorTests
{
    /// <summary>
    /// In the last row the angle is 0.0001 radians, or 0.0057296 degrees. Its cosine differs from 1
    /// by only 5e-9, which a float rounds away, so a plain arccosine would return 0 and miss the
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -2f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]     // zero vector: 0, not NaN
    [InlineData(1f, 0f, 0f, 1f, 0.0001f, 0f, 0.0057296f)] // tiny angles stay accurate
    public void Angle_between_vectors(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, Maths.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4);

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    public void SignedAngle_is_positive_for_the_turn_of_a_positive_rotation(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Assert.Equal(expected, Maths.SignedAngle(from, to, Maths.Up), 1e-4);
        // Same sign convention as rotations: turning `from` by the signed angle about the axis reaches `to`.
        Vector3 turned = Maths.Rotate(Maths.AngleAxis(Maths.SignedAngle(from, to, Maths.Up), Maths.Up), from);
        Assert.True(Vector3.Distance(to, turned) < 1e-5f);
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_a_vector()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The length of the axis must not scale the result: 8 / 4 * (0,2,0) gives (0,4,0).
        Assert.Equal(new Vector3(0f, 4f, 0f), Maths.Project(v, new Vector3(0f, 2f, 0f)));
        Assert.Equal(new Vector3(3f, 0f, 5f), Maths.ProjectOnPlane(v, Maths.Up));
        // With a zero axis the projection is zero and the plane part is the whole vector, so the
        // two parts still add up to v.
        Assert.Equal(Vector3.Zero, Maths.Project(v, Vector3.Zero));
        Assert.Equal(v, Maths.ProjectOnPlane(v, Vector3.Zero));
    }

    [Theory]
    [InlineData(3f, 4f, 10f, 5f)]
    [InlineData(3f, 4f, 2f, 2f)]
    [InlineData(3f, 4f, 0f, 0f)]
    [InlineData(3f, 4f, -1f, 0f)]
    public void ClampMagnitude_shortens_only_long_vectors(float x, float y, float max, float expectedLength)
    {
        // The input has length 5. A limit of 10 leaves it alone, and a negative limit acts like 0.
        Vector3 r = Maths.ClampMagnitude(new Vector3(x, y, 0f), max);
        Assert.Equal(expectedLength, r.Length(), 1e-5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(9e-6f, 0f, 0f, false)]
    [InlineData(2e-5f, 0f, 0f, true)]
    [InlineData(0f, 3e20f, 4e20f, true)]   // squared length overflows a float
    [InlineData(float.NaN, 0f, 0f, false)]
    public void SafeNormalize_gives_unit_or_zero(float x, float y, float z, bool unit)
    {
        // The cut-off for a vector that is too short lies between 9e-6 and 2e-5. NaN input must
        // also end as zero, so it cannot spread to callers.
        Vector3 r = Maths.SafeNormalize(new Vector3(x, y, z));
        if (unit)
            Assert.Equal(1f, r.Length(), 1e-5);
        else
            Assert.Equal(Vector3.Zero, r);
    }

    [Fact]
    public void IsFinite_rejects_nan_and_infinity()
    {
        Assert.True(Maths.IsFinite(new Vector3(1, 2, 3)));
        Assert.False(Maths.IsFinite(new Vector3(1, float.NaN, 3)));
        Assert.False(Maths.IsFinite(new Quaternion(0, 0, float.PositiveInfinity, 1)));
        Assert.False(Maths.IsFinite(float.NegativeInfinity));
    }
}
