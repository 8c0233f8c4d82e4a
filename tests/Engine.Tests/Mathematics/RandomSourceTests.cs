/*
 * Checks the seeded generator on three sides: repeatable output, ranges, and the cost of drawing.
 * Each test builds its own RandomSource with a fixed seed, so a statistical check gives the same
 * result on each run and cannot fail by chance. Results depend on the order of draws, because the
 * members read from one generator advance the same sequence.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RandomSourceTests
{
    [Theory]
    [InlineData(42, new uint[] { 1776835114, 4165204688, 17111135, 2317295270, 2792088233 })]
    [InlineData(-7, new uint[] { 1690931590, 1517505129, 510260159 })]
    public void Sequence_is_fixed_for_a_seed(int seed, uint[] expected)
    {
        // Pinned values: saved runs and replays depend on them never changing.
        var rng = new RandomSource(seed);
        foreach (uint e in expected)
            Assert.Equal(e, rng.NextUInt());
    }

    [Fact]
    public void Same_seed_gives_same_sequence_and_Reseed_restarts_it()
    {
        var a = new RandomSource(1234);
        // Reading a and b in turn also shows that two instances share no state.
        var b = new RandomSource(1234);
        float[] first = new float[200];
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = a.Value;
            Assert.Equal(first[i], b.Value);
        }
        // After 200 draws the generator is far from its start, so equal values below can only come
        // from a real restart.
        a.Reseed(1234);
        Assert.Equal(1234, a.Seed);
        for (int i = 0; i < first.Length; i++)
            Assert.Equal(first[i], a.Value);

        // Neighbouring seeds must already differ in their first draw.
        var c = new RandomSource(1235);
        Assert.NotEqual(new RandomSource(1234).NextUInt(), c.NextUInt());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void Range_int_stays_in_bounds_and_reaches_every_value(int min, int max)
    {
        var rng = new RandomSource(9);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With the bounds checked above, a full count proves that no value is left out: -5 to 5
        // must give the ten values -5 to 4.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Range_int_with_empty_span_returns_min(int min, int max)
        => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void Range_int_handles_the_full_int_span()
    {
        // The span here is 4294967295, which does not fit an int: max - min computed in int would
        // wrap to -1 and look like an empty range.
        var rng = new RandomSource(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            int v = rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Floats_and_vectors_stay_in_range()
    {
        var rng = new RandomSource(77);
        for (int i = 0; i < 2000; i++)
        {
            float v = rng.Value;
            // The upper limit is the largest float below 1, so this asserts that 1 itself is not
            // returned.
            Assert.InRange(v, 0f, 0.99999994f);
            Assert.InRange(rng.Range(-2f, 3f), -2f, 3f);
            // Swapped bounds still give values between the two, unlike the int overload, which
            // returns min.
            Assert.InRange(rng.Range(3f, -2f), -2f, 3f);
            Assert.True(rng.InsideUnitCircle.LengthSquared() < 1f);
            Assert.True(rng.InsideUnitSphere.LengthSquared() < 1f);
            Assert.Equal(1f, rng.OnUnitSphere.Length(), 1e-5);
            Assert.Equal(1f, rng.Rotation.Length(), 1e-5);
        }
        Assert.Equal(4f, rng.Range(4f, 4f));
    }

    [Fact]
    public void Value_spreads_over_the_unit_interval()
    {
        var rng = new RandomSource(5);
        // Value stays below 1, so the index ends at 9. 10000 draws put about 1000 in each bucket,
        // and the limits allow 15 percent either way.
        int[] buckets = new int[10];
        for (int i = 0; i < 10000; i++)
            buckets[(int)(rng.Value * 10f)]++;
        foreach (int n in buckets)
            Assert.InRange(n, 850, 1150);
    }

    [Fact]
    public void Drawing_does_not_allocate()
    {
        var rng = new RandomSource(11);
        // One draw ahead of the baseline; adding later draws to the sum keeps their results in use
        // up to the final check.
        Vector3 sink = rng.InsideUnitSphere;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            sink += rng.OnUnitSphere + rng.InsideUnitSphere + new Vector3(rng.Range(0, 10) + rng.Range(0f, 1f));
            sink += Vector3.Transform(Vector3.UnitX, rng.Rotation);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Maths.IsFinite(sink));
    }
}
