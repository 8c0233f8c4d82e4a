/*
 * Checks the quaternion helpers of Maths: Euler conversion both ways, look rotations, blending,
 * angles and turns from one vector to another. Most tests build a rotation, apply it to known axes
 * through Maths.Rotate and compare the resulting vectors, because two quaternions of opposite sign
 * turn everything the same way. The two private assertion helpers do that comparison, and the
 * theory tables supply the axis cases. Angles are in degrees, and +z is forward, +y up and +x
 * right. Degenerate input such as a zero axis or a zero direction is expected to give the
 * identity.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RotationTests
{
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    // Compares rotations by what they do, since q and -q are the same rotation.
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // One axis is not enough, since a roll about forward leaves forward where it is. Checking
        // three axes fixes the whole rotation.
        AssertVector(Maths.Rotate(expected, Maths.Forward), Maths.Rotate(actual, Maths.Forward), tolerance);
        AssertVector(Maths.Rotate(expected, Maths.Up), Maths.Rotate(actual, Maths.Up), tolerance);
        AssertVector(Maths.Rotate(expected, Maths.Right), Maths.Rotate(actual, Maths.Right), tolerance);
    }

    /// <summary>
    /// Each row holds Euler degrees, an input axis and where that axis must land. A turn of 90
    /// about y takes +z to +x, and the same turn takes +x to -z; the rows with other signs and axes
    /// pin the handedness of each angle.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerAxisCases => new()
    {
        { new Vector3(0, 90, 0), Maths.Forward, Maths.Right },
        { new Vector3(0, 90, 0), Maths.Right, Maths.Back },
        { new Vector3(90, 0, 0), Maths.Forward, Maths.Down },
        { new Vector3(90, 0, 0), Maths.Up, Maths.Forward },
        { new Vector3(0, 0, 90), Maths.Right, Maths.Up },
        { new Vector3(0, 0, 90), Maths.Up, Maths.Left },
        { new Vector3(0, 180, 0), Maths.Forward, Maths.Back },
        { new Vector3(0, -90, 0), Maths.Forward, Maths.Left },
    };

    [Theory]
    [MemberData(nameof(EulerAxisCases))]
    public void Euler_turns_axes_the_left_handed_way(Vector3 euler, Vector3 input, Vector3 expected)
        => AssertVector(expected, Maths.Rotate(Maths.Euler(euler), input));

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-70f, 200f, 15f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        // In a quaternion product the right-hand factor acts first, so z is written last. The
        // stepwise check below repeats that order with nested Rotate calls, which would expose a
        // product and an Euler that were both wrong in the same way.
        Quaternion composed = Maths.Euler(0, y, 0) * Maths.Euler(x, 0, 0) * Maths.Euler(0, 0, z);
        AssertSameRotation(composed, Maths.Euler(x, y, z));
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        Vector3 stepwise = Maths.Rotate(Maths.Euler(0, y, 0), Maths.Rotate(Maths.Euler(x, 0, 0), Maths.Rotate(Maths.Euler(0, 0, z), v)));
        AssertVector(stepwise, Maths.Rotate(Maths.Euler(x, y, z), v));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 200f, 300f)]
    [InlineData(350f, 10f, 5f)]
    [InlineData(89f, 123f, 45f)]
    [InlineData(275f, 359f, 181f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(90f, 30f, 0f)]  // gimbal lock, z already 0
    [InlineData(270f, 150f, 0f)]
    public void ToEuler_round_trips_canonical_angles(float x, float y, float z)
    {
        Vector3 back = Maths.ToEuler(Maths.Euler(x, y, z));
        // DeltaAngle compares around the circle, so an angle of 0 that is read back as 359.999 is
        // off by 0.001 and not by almost 360.
        Assert.True(Math.Abs(Maths.DeltaAngle(x, back.X)) < 1e-2f, $"x: {back}");
        Assert.True(Math.Abs(Maths.DeltaAngle(y, back.Y)) < 1e-2f, $"y: {back}");
        Assert.True(Math.Abs(Maths.DeltaAngle(z, back.Z)) < 1e-2f, $"z: {back}");
    }

    [Theory]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(120f, 10f, 20f)]   // x past 90: read back in the other branch
    [InlineData(90f, 30f, 10f)]    // gimbal lock: z folds into y
    [InlineData(-90f, 40f, 25f)]
    [InlineData(720f, -360f, 1080f)]
    public void ToEuler_gives_the_same_rotation_in_range(float x, float y, float z)
    {
        // These angles need not come back as they went in, so the rotations are compared and not
        // the triples. For example (120, 10, 20) is the same rotation as (60, 190, 200): x becomes
        // 180 - 120, while y and z each gain 180.
        Quaternion q = Maths.Euler(x, y, z);
        Vector3 e = Maths.ToEuler(q);
        foreach (float c in new[] { e.X, e.Y, e.Z })
            Assert.InRange(c, 0f, 359.99999f);
        AssertSameRotation(q, Maths.Euler(e), 1e-3f);
    }

    [Fact]
    public void ToEuler_of_identity_reads_zero_not_360()
    {
        // The comparison is exact, so a tiny negative angle that wrapped round to about 360 would
        // fail here. The negated identity must read the same, as it is the same rotation.
        Assert.Equal(Vector3.Zero, Maths.ToEuler(Quaternion.Identity));
        Assert.Equal(Vector3.Zero, Maths.ToEuler(-Quaternion.Identity));
    }

    /// <summary>
    /// The expected +y is the part of up at right angles to forward. For forward (1,1,0) and up
    /// (0,1,0), taking away the part along forward, (0.5,0.5,0), leaves (-0.5,0.5,0), which
    /// normalises to the value in the table. When up is parallel to forward nothing is left, so the
    /// shortest turn from +z decides: turning +z up to +y carries +y to -z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LookCases => new()
    {
        // forward, up, expected rotated +z, expected rotated +y
        { Maths.Forward, Maths.Up, Maths.Forward, Maths.Up },
        { Maths.Right, Maths.Up, Maths.Right, Maths.Up },
        { new Vector3(0, 0, -3), Maths.Up, Maths.Back, Maths.Up },
        { new Vector3(1, 1, 0), Maths.Up, Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(-1, 1, 0)) },
        { Maths.Forward, new Vector3(0, 1, 1), Maths.Forward, Maths.Up },   // up not perpendicular: nearest perpendicular
        { Maths.Forward, Maths.Right, Maths.Forward, Maths.Right },         // rolled
        { Maths.Forward, Vector3.Zero, Maths.Forward, Maths.Up },           // no up: shortest turn
        { Maths.Up, Maths.Up, Maths.Up, Maths.Back },                       // parallel to up: shortest turn from +z
        { new Vector3(0, -5, 0), Maths.Up, Maths.Down, Maths.Forward },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_z_along_forward_and_y_toward_up(Vector3 forward, Vector3 up, Vector3 expectedZ, Vector3 expectedY)
    {
        Quaternion q = Maths.LookRotation(forward, up);
        Assert.True(Maths.IsFinite(q));
        // Several rows pass a forward that is not of unit length, such as (0,0,-3); that length
        // must not leak into the quaternion.
        Assert.Equal(1f, q.Length(), 1e-5);
        AssertVector(expectedZ, Maths.Rotate(q, Maths.Forward));
        AssertVector(expectedY, Maths.Rotate(q, Maths.Up));
    }

    [Fact]
    public void LookRotation_of_zero_forward_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Maths.LookRotation(Vector3.Zero));
        // A forward that is not zero but this short has no usable direction and must be handled as
        // zero.
        Assert.Equal(Quaternion.Identity, Maths.LookRotation(new Vector3(1e-7f, 0, 0), Maths.Up));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    public void Slerp_and_Lerp_clamp_the_factor(float t, float expectedDegrees)
    {
        // After clamping, the factor is 0, 0.5 or 1, so 3 gives 90 degrees and not 270. At those
        // three points a normalised linear blend agrees with a spherical one; a row with, say,
        // 0.25 would need separate expected angles for Lerp and Slerp.
        Quaternion a = Quaternion.Identity, b = Maths.AngleAxis(90f, Maths.Up);
        AssertSameRotation(Maths.AngleAxis(expectedDegrees, Maths.Up), Maths.Slerp(a, b, t));
        AssertSameRotation(Maths.AngleAxis(expectedDegrees, Maths.Up), Maths.Lerp(a, b, t), 1e-3f);
    }

    [Fact]
    public void SlerpUnclamped_extrapolates_and_Slerp_takes_the_short_arc()
    {
        Quaternion b = Maths.AngleAxis(90f, Maths.Up);
        // A factor of 2 carries the 90 degree turn on to 180, where Slerp would stop at 90.
        AssertSameRotation(Maths.AngleAxis(180f, Maths.Up), Maths.SlerpUnclamped(Quaternion.Identity, b, 2f));
        // -b is the same rotation as b: halfway must still be +45°, not the long way round.
        AssertSameRotation(Maths.AngleAxis(45f, Maths.Up), Maths.Slerp(Quaternion.Identity, -b, 0.5f));
        AssertSameRotation(Maths.AngleAxis(45f, Maths.Up), Maths.Lerp(Quaternion.Identity, -b, 0.5f), 1e-3f);
    }

    /// <summary>
    /// The dot of two rotations is the cosine of half the angle between them. For 0.1 degrees it is
    /// about 1 - 3.8e-7, above the limit, so the result is 0; for 1 degree it is about 1 - 3.8e-5,
    /// so the angle is computed. A turn of 270 reads as 90, the shorter way round.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, float> AngleCases => new()
    {
        { Quaternion.Identity, Quaternion.Identity, 0f },
        { Quaternion.Identity, -Quaternion.Identity, 0f },
        { Quaternion.Identity, Maths.AngleAxis(90f, Maths.Up), 90f },
        { Quaternion.Identity, Maths.AngleAxis(270f, Maths.Up), 90f },
        { Quaternion.Identity, Maths.AngleAxis(180f, Maths.Right), 180f },
        { Maths.Euler(10, 20, 30), Maths.Euler(10, 20, 30), 0f },
        { Quaternion.Identity, Maths.AngleAxis(0.1f, Maths.Up), 0f },   // dot above 1 − 1e-6 counts as equal
        { Quaternion.Identity, Maths.AngleAxis(1f, Maths.Up), 1f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_between_rotations_follows_the_dot_rule(Quaternion a, Quaternion b, float expected)
    {
        // Both orders are checked because the angle has no sign or direction.
        Assert.Equal(expected, Maths.Angle(a, b), 0.02);
        Assert.Equal(expected, Maths.Angle(b, a), 0.02);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    public void RotateTowards_turns_at_most_the_step(float maxDegrees, float expected)
    {
        // The target is 90 degrees away: a step of 30 gets part of the way, and a step of 200 must
        // stop at the target instead of passing it.
        Quaternion to = Maths.AngleAxis(90f, Maths.Up);
        Quaternion r = Maths.RotateTowards(Quaternion.Identity, to, maxDegrees);
        AssertSameRotation(Maths.AngleAxis(expected, Maths.Up), r);
    }

    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Maths.Forward, Maths.Right },
        { Maths.Forward, new Vector3(0, 2, 2) },
        { Maths.Forward, Maths.Forward },
        { Maths.Forward, Maths.Back },    // opposite: any half turn, but no NaN
        { Maths.Right, Maths.Left },
        { new Vector3(1, 2, 3), new Vector3(-3, 0.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to)
    {
        // Only the place where from lands is checked. That matters for opposite vectors, where any
        // axis at right angles gives a valid half turn.
        Quaternion q = Maths.FromToRotation(from, to);
        Assert.True(Maths.IsFinite(q));
        // A rotation keeps length, so both sides are normalised before comparing; (0,0,1) can
        // never land on (0,2,2) itself.
        AssertVector(Vector3.Normalize(to), Vector3.Normalize(Maths.Rotate(q, from)), 1e-4f);
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_identity()
        => Assert.Equal(Quaternion.Identity, Maths.FromToRotation(Vector3.Zero, Maths.Up));

    [Fact]
    public void AngleAxis_and_Inverse_undo_each_other()
    {
        Quaternion q = Maths.AngleAxis(37f, new Vector3(1, 2, -1));
        var v = new Vector3(0.2f, 5f, -3f);
        AssertVector(v, Maths.Rotate(Maths.Inverse(q), Maths.Rotate(q, v)), 1e-4f);
        // Without an axis there is nothing to turn about, so the 45 degrees are ignored.
        Assert.Equal(Quaternion.Identity, Maths.AngleAxis(45f, Vector3.Zero));
    }
}
