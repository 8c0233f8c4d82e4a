namespace Engine.Mathematics;

/// <summary>
/// A designer-edited float curve: keys in increasing time order joined by cubic Hermite segments.
/// Outside the keyed range it follows <see cref="PreWrap"/> and <see cref="PostWrap"/> (both hold
/// the end value by default). A curve without keys evaluates to 0.
/// </summary>
public sealed class FloatCurve
{
    private readonly List<Keyframe> _keys;

    /// <summary>An empty curve.</summary>
    public FloatCurve() => _keys = new List<Keyframe>();

    /// <summary>
    /// A curve with the keys in the given order. They are not sorted, so that
    /// <see cref="Validate"/> can report data written out of order.
    /// </summary>
    public FloatCurve(IEnumerable<Keyframe> keys) => _keys = new List<Keyframe>(keys);

    /// <summary>A curve with the keys in the given order (see <see cref="FloatCurve(IEnumerable{Keyframe})"/>).</summary>
    public FloatCurve(params Keyframe[] keys) => _keys = new List<Keyframe>(keys);

    /// <summary>Behaviour before the first key.</summary>
    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>Behaviour after the last key.</summary>
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>The keys, in stored order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Number of keys.</summary>
    public int KeyCount => _keys.Count;

    /// <summary>Key at an index.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Time from the first key to the last; 0 with fewer than two keys.</summary>
    public float Length => _keys.Count < 2 ? 0f : _keys[^1].Time - _keys[0].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1); t1 must be after t0.</summary>
    public static FloatCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (!(t1 > t0))
        {
            throw new ArgumentException(FormattableString.Invariant(
                $"A linear curve needs its end time ({t1}) after its start time ({t0})."), nameof(t1));
        }
        float slope = (v1 - v0) / (t1 - t0);
        return new FloatCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A curve that reads <paramref name="value"/> everywhere.</summary>
    public static FloatCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A flat curve of <paramref name="value"/> keyed from t0 to t1.</summary>
    public static FloatCurve Constant(float t0, float t1, float value)
    {
        if (!(t1 > t0))
        {
            throw new ArgumentException(FormattableString.Invariant(
                $"A constant curve needs its end time ({t1}) after its start time ({t0})."), nameof(t1));
        }
        return new FloatCurve(new Keyframe(t0, value), new Keyframe(t1, value));
    }

    /// <summary>
    /// Inserts a key at its place in time order and returns its index. A key already at exactly
    /// that time is replaced.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time < key.Time)
                lo = mid + 1;
            else
                hi = mid;
        }
        if (lo < _keys.Count && _keys[lo].Time == key.Time)
            _keys[lo] = key;
        else
            _keys.Insert(lo, key);
        return lo;
    }

    /// <summary>Inserts a key with flat tangents (see <see cref="AddKey(Keyframe)"/>).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Removes the key at an index.</summary>
    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>A copy with its own key list, for users that edit a shared curve.</summary>
    public FloatCurve Clone() => new(_keys) { PreWrap = PreWrap, PostWrap = PostWrap };

    /// <summary>
    /// Checks that every key is finite (time, value and both tangents) and that times strictly
    /// increase. Returns false with a message naming the first offending key.
    /// </summary>
    public bool Validate(out string? error)
    {
        for (int i = 0; i < _keys.Count; i++)
        {
            Keyframe k = _keys[i];
            string? field = !float.IsFinite(k.Time) ? "time"
                : !float.IsFinite(k.Value) ? "value"
                : !float.IsFinite(k.InTangent) ? "inTangent"
                : !float.IsFinite(k.OutTangent) ? "outTangent"
                : null;
            if (field is not null)
            {
                error = FormattableString.Invariant($"Curve key {i} has a non-finite {field} ({k}); every key must be finite.");
                return false;
            }
            if (i > 0 && !(k.Time > _keys[i - 1].Time))
            {
                error = FormattableString.Invariant(
                    $"Curve key {i} at time {k.Time} is not after key {i - 1} at time {_keys[i - 1].Time}; keys must be in strictly increasing time order.");
                return false;
            }
        }
        error = null;
        return true;
    }

    /// <summary>The curve's value at a time. Does not allocate.</summary>
    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
            return 0f;
        Keyframe first = _keys[0];
        if (count == 1 || float.IsNaN(time))
            return first.Value;
        Keyframe last = _keys[count - 1];
        float length = last.Time - first.Time;

        if (time < first.Time)
        {
            if (PreWrap == CurveWrap.Clamp || !(length > 0f))
                return first.Value;
            time = Wrap(time, first.Time, length, PreWrap);
        }
        else if (time > last.Time)
        {
            if (PostWrap == CurveWrap.Clamp || !(length > 0f))
                return last.Value;
            time = Wrap(time, first.Time, length, PostWrap);
        }

        // Last key whose time is <= time; segment runs from it to the next.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return Hermite(_keys[lo], _keys[hi], time);
    }

    private static float Wrap(float time, float start, float length, CurveWrap wrap)
    {
        if (float.IsInfinity(time))
            return start;
        return wrap == CurveWrap.PingPong
            ? start + Maths.PingPong(time - start, length)
            : start + Maths.Repeat(time - start, length);
    }

    private static float Hermite(Keyframe k0, Keyframe k1, float time)
    {
        float dt = k1.Time - k0.Time;
        // Keys out of order or at one time (refused by Validate) must still not produce NaN.
        if (!(dt > 0f))
            return time < k1.Time ? k0.Value : k1.Value;
        float s = Maths.Clamp01((time - k0.Time) / dt);
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }
}
