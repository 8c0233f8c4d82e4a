/*
 * Checks the scalar and vector helpers in Maths: comparison, damping, interpolation, wrapping and
 * stepping towards a target. SmoothDamp takes the velocity by reference and updates it, so a
 * caller has to keep that variable between calls; the tests check both the result and the velocity
 * left behind. Angles are in degrees, and the angle helpers go the short way round. Where a helper
 * exists for both floats and vectors, several tests compare the two.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class MathsScalarTests
{
    /// <summary>
    /// The tolerance grows with the larger value: a gap of 0.5 passes at 1e6 and a gap of 2 does
    /// not. Near zero a small fixed floor takes over, which lets float.Epsilon match its own
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(1e-45f, 0f, true)]            // denormal: within 8 × the smallest float
    [InlineData(1e-40f, 0f, false)]           // still a real difference near zero
    [InlineData(1e-30f, 1.0000001e-30f, true)] // relative rule scales down with the values
    [InlineData(float.Epsilon, -float.Epsilon, true)]
    public void Approximately_follows_the_relative_rule(float a, float b, bool expected)
    {
        Assert.Equal(expected, Maths.Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Maths.Approximately(b, a));
    }

    /// <summary>
    /// The first row can be checked by hand. With ω = 2 / smoothTime = 2 and x = ω × dt = 0.2, the
    /// decay is 1 / (1 + x + 0.48x² + 0.235x³) ≈ 0.81895. The velocity becomes 4 × 0.81895 ≈ 3.2758
    /// and the position 10 − 12 × 0.81895 ≈ 0.1726.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, 0.1f, 0.1726340616503439, 3.275788646116552)]
    [InlineData(5f, -3f, 1f, 0.3f, 0.02f, 4.953849904556394, -5.465961905552328)]
    public void SmoothDamp_matches_the_spring_formula(float current, float target, float velocity, float smoothTime, float dt,
        double expectedOut, double expectedVelocity)
    {
        float result = Maths.SmoothDamp(current, target, ref velocity, smoothTime, dt);
        Assert.Equal(expectedOut, result, 1e-5);
        Assert.Equal(expectedVelocity, velocity, 1e-4);
    }

    [Fact]
    public void SmoothDamp_carries_velocity_between_steps()
    {
        double[] expected = { 0.029471405410259166, 0.11340269818100701, 0.24325468029891084 };
        float c = 0f, v = 0f;
        foreach (double e in expected)
        {
            // Both c and v feed the next step. Starting each step with v at 0 would lose the
            // build-up, and the second and third values would not be reached.
            c = Maths.SmoothDamp(c, 10f, ref v, 0.5f, 0.02f);
            Assert.Equal(e, c, 1e-5);
        }
        Assert.Equal(7.553609279768584, v, 1e-4);
    }

    /// <summary>
    /// A speed of 100 over 0.1 seconds would carry the value well past a target 1 away, so it lands
    /// there and the velocity is cleared; otherwise the next step would drift off again.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 100f)]
    [InlineData(0f, -1f, -100f)]
    public void SmoothDamp_that_would_overshoot_lands_on_target_and_stops(float current, float target, float velocity)
    {
        float result = Maths.SmoothDamp(current, target, ref velocity, 1f, 0.1f);
        Assert.Equal(target, result);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_speed_limit_clamps_the_change()
    {
        float v = 0f;
        // The distance chased is capped at maxSpeed × smoothTime = 2 instead of 10, so position
        // and velocity are a fifth of the unlimited step: 0.17263 / 5 and 3.27579 / 5.
        float result = Maths.SmoothDamp(0f, 10f, ref v, 1f, 0.1f, maxSpeed: 2f);
        Assert.Equal(0.03452681233006882, result, 1e-5);
        Assert.Equal(0.6551577292233105, v, 1e-5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void SmoothDamp_raises_tiny_smooth_time_to_the_minimum(float smoothTime)
    {
        float v1 = 0f, v2 = 0f;
        float a = Maths.SmoothDamp(0f, 1f, ref v1, smoothTime, 0.02f);
        // Zero and negative times must behave exactly like 0.0001, since a spring with no
        // smoothing time would divide by zero.
        float b = Maths.SmoothDamp(0f, 1f, ref v2, 0.0001f, 0.02f);
        Assert.True(float.IsFinite(a));
        Assert.Equal(b, a);
        Assert.Equal(v2, v1);
    }

    [Fact]
    public void SmoothDamp_vector_matches_scalar_along_an_axis()
    {
        float vs = 0f;
        Vector3 vv = Vector3.Zero;
        float s = Maths.SmoothDamp(0f, 10f, ref vs, 1f, 0.1f);
        // Movement along one axis only, so Y must repeat the scalar result and X must stay at 0.
        Vector3 r = Maths.SmoothDamp(Vector3.Zero, new Vector3(0f, 10f, 0f), ref vv, 1f, 0.1f);
        Assert.Equal(s, r.Y, 1e-6);
        Assert.Equal(vs, vv.Y, 1e-6);
        Assert.Equal(0f, r.X);
    }

    [Fact]
    public void SmoothDamp_vector_tests_overshoot_by_dot_product_not_per_axis()
    {
        // x runs past the target's x, but the whole step still points back toward the target.
        var v = new Vector3(20f, 0f, 0f);
        var target = new Vector3(1f, 1f, 0f);
        // The step ends near (1.66, 0.02), which is (0.66, −0.98) from the target. Its dot product
        // with the direction (1, 1) is negative, so this is not an overshoot although x is past 1.
        Vector3 r = Maths.SmoothDamp(Vector3.Zero, target, ref v, 1f, 0.1f);
        Assert.True(r.X > 1f);
        Assert.NotEqual(Vector3.Zero, v);

        // Here the step lies past the target as a whole: it snaps.
        v = new Vector3(30f, 0f, 0f);
        // Now the offset would be about (1.47, −0.98), whose dot product with (1, 1) is positive,
        // so the result snaps and the velocity is cleared.
        r = Maths.SmoothDamp(Vector3.Zero, target, ref v, 1f, 0.1f);
        Assert.Equal(target, r);
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void SmoothDampAngle_goes_the_short_way_round()
    {
        float v = 0f;
        // The target is treated as 370, 20 degrees ahead, rather than 340 degrees back, so the
        // angle rises.
        float r = Maths.SmoothDampAngle(350f, 10f, ref v, 0.5f, 0.02f);
        Assert.True(r > 350f, $"moved to {r}");
        Assert.True(v > 0f);
    }

    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void Lerp_clamps_and_LerpUnclamped_does_not(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Maths.Lerp(a, b, t), 1e-6);
        Assert.Equal(new Vector3(expected), Maths.Lerp(new Vector3(a), new Vector3(b), t));
        Assert.Equal(new Vector2(expected), Maths.Lerp(new Vector2(a), new Vector2(b), t));
        // Unclamped, a factor of 2 gives 20 and −1 gives −10.
        Assert.Equal(a + (b - a) * t, Maths.LerpUnclamped(a, b, t), 1e-6);
    }

    /// <summary>
    /// A negative input wraps up from below, so −1 in a length of 3 gives 2, and the length itself
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(6f, 3f, 0f)]
    [InlineData(-0.0000001f, 3f, 0f)] // rounding lands on length: wraps to 0, never returns length
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        float r = Maths.Repeat(t, length);
        Assert.Equal(expected, r, 1e-5);
        Assert.InRange(r, 0f, length - 1e-7f);
    }

    /// <summary>
    /// One full bounce takes twice the length: 3 is on the way back at 4 − 3 = 1, and 4.5 starts
    /// over at 0.5. Negative input mirrors around 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4.5f, 2f, 0.5f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void PingPong_bounces(float t, float length, float expected) => Assert.Equal(expected, Maths.PingPong(t, length), 1e-5);

    /// <summary>
    /// Whole turns drop out first: 30 − 720 = −690, plus two turns is 30. Exactly half a turn could
    /// go either way and is reported as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_is_the_short_signed_difference(float current, float target, float expected)
        => Assert.Equal(expected, Maths.DeltaAngle(current, target), 1e-4);

    /// <summary>
    /// maxDelta is a distance, not a fraction. A step of 30 over a gap of 10 stops at the target,
    /// and a target below the start is approached downwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    public void MoveTowards_never_passes_the_target(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Maths.MoveTowards(current, target, maxDelta));
        Vector3 v = Maths.MoveTowards(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), maxDelta);
        Assert.Equal(expected, v.X, 1e-5);
    }

    /// <summary>
    /// From 350 to 10 the gap is 20 degrees, so a step of 50 ends on the target as given, 10 and
    /// not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_turns_the_short_way(float current, float target, float maxDelta, float expected)
        => Assert.Equal(expected, Maths.MoveTowardsAngle(current, target, maxDelta), 1e-4);

    /// <summary>
    /// The ends may be reversed: (2.5 − 10) / (0 − 10) = 0.75. Equal ends would give 0 / 0, so the
    /// result is defined as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_is_clamped_and_safe_for_equal_ends(float a, float b, float v, float expected)
        => Assert.Equal(expected, Maths.InverseLerp(a, b, v), 1e-6);
}
