using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// Seedable random numbers that give the same sequence for a seed on every run, machine and .NET
/// version: xoshiro128** seeded through splitmix64, with only integer arithmetic, exact float
/// scaling and square roots (no library random or trigonometry). Nothing allocates.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A source seeded with <paramref name="seed"/>.</summary>
    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed last given.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        ulong sm = unchecked((ulong)(uint)seed);
        ulong a = SplitMix64(ref sm);
        ulong b = SplitMix64(ref sm);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // The generator is stuck at an all-zero state; splitmix practically never yields it.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        unchecked
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        unchecked
        {
            uint result = BitOperations.RotateLeft(_s1 * 5u, 7) * 9u;
            uint t = _s1 << 9;
            _s2 ^= _s0;
            _s3 ^= _s1;
            _s1 ^= _s2;
            _s0 ^= _s3;
            _s2 ^= t;
            _s3 = BitOperations.RotateLeft(_s3, 11);
            return result;
        }
    }

    /// <summary>A float in [0, 1), on a grid of 2⁻²⁴. Each read advances the sequence.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    // A float in [0, 1], both ends reachable.
    private float ValueInclusive() => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer in [min, max) without modulo bias; min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint range = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: the high word of x · range is uniform once the low word
        // clears the threshold.
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float v = minInclusive + (maxInclusive - minInclusive) * ValueInclusive();
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>A point uniformly inside the unit disc (length &lt; 1).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Value * 2f - 1f, y = Value * 2f - 1f;
                if (x * x + y * y < 1f)
                    return new Vector2(x, y);
            }
        }
    }

    /// <summary>A point uniformly inside the unit ball (length &lt; 1).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Value * 2f - 1f, y = Value * 2f - 1f, z = Value * 2f - 1f;
                if (x * x + y * y + z * z < 1f)
                    return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>A uniformly distributed unit direction.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Value * 2f - 1f, y = Value * 2f - 1f, z = Value * 2f - 1f;
                float sqr = x * x + y * y + z * z;
                // Near the centre the direction loses precision, so such samples are drawn again.
                if (sqr < 1f && sqr > 1e-4f)
                    return new Vector3(x, y, z) / MathF.Sqrt(sqr);
            }
        }
    }

    /// <summary>A uniformly distributed rotation (unit quaternion).</summary>
    public Quaternion Rotation
    {
        get
        {
            // A point uniform in the 4D ball, pushed to its surface, is a uniform rotation.
            while (true)
            {
                float x = Value * 2f - 1f, y = Value * 2f - 1f, z = Value * 2f - 1f, w = Value * 2f - 1f;
                float sqr = x * x + y * y + z * z + w * w;
                if (sqr < 1f && sqr > 1e-4f)
                {
                    float inv = 1f / MathF.Sqrt(sqr);
                    return new Quaternion(x * inv, y * inv, z * inv, w * inv);
                }
            }
        }
    }
}
