/*
 * Tests FloatCurve, a list of keys joined by Hermite segments. Evaluate first maps a time outside
 * the keys back into their range by PreWrap or PostWrap, then interpolates between the two
 * neighbouring keys. The constructor takes keys as they come, AddKey keeps them in time order, and
 * Validate reports disorder or non-finite numbers without throwing. Evaluate must give finite
 * results even for keys that were not validated, and must not allocate.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class FloatCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 10f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(-1f, 0f)]   // before: holds the first value
    [InlineData(7f, 10f)]   // after: holds the last value
    public void Linear_curve_is_a_straight_line_clamped_outside(float time, float expected)
        => Assert.Equal(expected, FloatCurve.Linear(0f, 0f, 2f, 10f).Evaluate(time), 1e-5);

    /// <summary>
    /// Here s is the fraction of the segment covered. At 0.25 the bracket is 0.1875 − 0.03125 =
    /// 0.15625, times 10. Time 2 is halfway from key 1 to key 3, and halfway between 10 and −2 is
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5625f)]    // 10 · (3s² − 2s³) with flat tangents
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]           // exactly on the middle key
    [InlineData(2f, 4f)]            // middle of the second segment
    [InlineData(3f, -2f)]
    public void Hermite_segments_between_keys(float time, float expected)
    {
        var curve = new FloatCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(3f, -2f));
        Assert.Equal(expected, curve.Evaluate(time), 1e-5);
    }

    /// <summary>
    /// The third and fourth Keyframe arguments are the incoming and outgoing slopes; a segment uses
    /// the outgoing slope of its first key and the incoming slope of its second.
    /// </summary>
    [Fact]
    public void Tangents_shape_the_segment()
    {
        // Leaving 0 with slope 4 and arriving at 1 with slope 0 over one second.
        var curve = new FloatCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        // h10(0.5) = 0.125 → 0.5 + 0.125 × 4
        Assert.Equal(1f, curve.Evaluate(0.5f), 1e-5);
    }

    /// <summary>
    /// The keys span 2 seconds and the slope is 5. Loop takes 5.5 to 1.5, which gives 7.5, and
    /// takes 4 to the start rather than the end. PingPong runs backwards from 2 to 4, so 2.5 reads
    /// as 1.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Loop, 3f, 5f)]
    [InlineData(CurveWrap.Loop, 4f, 0f)]
    [InlineData(CurveWrap.Loop, 5.5f, 7.5f)]
    [InlineData(CurveWrap.PingPong, 3f, 5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 7.5f)]
    [InlineData(CurveWrap.PingPong, 4f, 0f)]
    [InlineData(CurveWrap.Clamp, 100f, 10f)]
    public void PostWrap_continues_after_the_last_key(CurveWrap wrap, float time, float expected)
    {
        FloatCurve curve = FloatCurve.Linear(0f, 0f, 2f, 10f);
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 1e-4);
        Assert.Equal(0f, curve.Evaluate(-1f), 1e-5); // pre-wrap still clamps
    }

    /// <summary>
    /// Loop moves −0.5 forward by one length to 1.5, giving 7.5. PingPong mirrors it to 0.5, giving
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Loop, -0.5f, 7.5f)]
    [InlineData(CurveWrap.Loop, -2f, 0f)]
    [InlineData(CurveWrap.PingPong, -0.5f, 2.5f)]
    [InlineData(CurveWrap.Clamp, -9f, 0f)]
    public void PreWrap_continues_before_the_first_key(CurveWrap wrap, float time, float expected)
    {
        FloatCurve curve = FloatCurve.Linear(0f, 0f, 2f, 10f);
        curve.PreWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 1e-4);
        // Setting PreWrap must leave the other end alone, so time 3 still holds the last value.
        Assert.Equal(10f, curve.Evaluate(3f), 1e-5);
    }

    [Fact]
    public void Loop_is_relative_to_the_first_key_time()
    {
        FloatCurve curve = FloatCurve.Linear(1f, 0f, 3f, 10f);
        curve.PostWrap = CurveWrap.Loop;
        Assert.Equal(2f, curve.Length);
        // The time is taken from the first key: 4 − 1 = 3, which wraps to 1 in a length of 2, and
        // adding the 1 back gives 2, the middle of the line.
        Assert.Equal(5f, curve.Evaluate(4f), 1e-4);  // 4 → 2
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new FloatCurve().Evaluate(3f));
        // A single key has a length of 0, so there is nothing to wrap over; either mode must still
        // return the key's value and not NaN.
        var single = new FloatCurve(new Keyframe(2f, 7f)) { PostWrap = CurveWrap.Loop, PreWrap = CurveWrap.PingPong };
        Assert.Equal(7f, single.Evaluate(-5f));
        Assert.Equal(7f, single.Evaluate(50f));
        Assert.Equal(0f, single.Length);
        Assert.Equal(4f, FloatCurve.Constant(4f).Evaluate(123f));
        Assert.Equal(4f, FloatCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
    }

    [Fact]
    public void AddKey_keeps_time_order_and_replaces_a_key_at_the_same_time()
    {
        var curve = new FloatCurve();
        // AddKey returns the index where the key ends up. The key at time 0 goes in front, the one
        // at time 1 between them, and the second key at time 2 replaces the first at index 2,
        // leaving three keys.
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(2, curve.AddKey(2f, 25f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(25f, curve[2].Value);
        Assert.True(curve.Validate(out _));
    }

    /// <summary>
    /// Each case pairs keys with a part of the expected message, or null where the curve is valid.
    /// An empty curve is valid, and two keys at the same time are not.
    /// </summary>
    public static TheoryData<Keyframe[], string?> ValidateCases => new()
    {
        { new[] { new Keyframe(0f, 1f), new Keyframe(1f, 2f) }, null },
        { Array.Empty<Keyframe>(), null },
        { new[] { new Keyframe(0f, 1f), new Keyframe(2f, 2f), new Keyframe(1f, 3f) }, "key 2 at time 1 is not after key 1 at time 2" },
        { new[] { new Keyframe(0f, 1f), new Keyframe(0f, 2f) }, "key 1 at time 0 is not after key 0" },
        { new[] { new Keyframe(0f, float.NaN) }, "key 0 has a non-finite value" },
        { new[] { new Keyframe(0f, 1f), new Keyframe(float.PositiveInfinity, 1f) }, "key 1 has a non-finite time" },
        { new[] { new Keyframe(0f, 1f, 0f, float.NegativeInfinity) }, "key 0 has a non-finite outTangent" },
    };

    [Theory]
    [MemberData(nameof(ValidateCases))]
    public void Validate_rejects_disorder_and_non_finite_keys(Keyframe[] keys, string? expectedError)
    {
        bool ok = new FloatCurve(keys).Validate(out string? error);
        Assert.Equal(expectedError is null, ok);
        if (expectedError is null)
            Assert.Null(error);
        else
            Assert.Contains(expectedError, error);
    }

    [Fact]
    public void Unvalidated_disordered_keys_do_not_produce_nan()
    {
        // Two keys at time 1 form a segment of zero length, where dividing by the length would
        // give NaN or infinity, and the last key goes back in time.
        var curve = new FloatCurve(new Keyframe(1f, 1f), new Keyframe(1f, 2f), new Keyframe(0f, 3f));
        for (float t = -1f; t <= 2f; t += 0.25f)
            Assert.True(float.IsFinite(curve.Evaluate(t)));
    }

    /// <summary>
    /// With both ends at time 1 the slope would be 5 / 0.
    /// </summary>
    [Fact]
    public void Linear_refuses_an_empty_time_span()
        => Assert.Throws<ArgumentException>(() => FloatCurve.Linear(1f, 0f, 1f, 5f));

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var curve = new FloatCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(3f, -2f), new Keyframe(4f, 1f))
        {
            PreWrap = CurveWrap.PingPong,
            PostWrap = CurveWrap.Loop,
        };
        // Called once before measuring so that one-time costs of a first call stay out of the
        // count.
        float sum = curve.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from −10 to about 27, which takes in the ping-pong side, the segments and the
        // loop side.
        for (int i = 0; i < 1000; i++)
            sum += curve.Evaluate(i * 0.037f - 10f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(float.IsFinite(sum));
    }
}
