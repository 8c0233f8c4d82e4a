using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// A clip curve made ready for sampling: key times, values as 4-vectors (x, y, z for positions and
/// scales; a quaternion for rotations, each key on the same side as the one before so blends take
/// the short way) and, for smooth curves, the slope at every key. Sampling allocates nothing.
/// </summary>
internal sealed class ClipTrack
{
    private readonly float[] _times;
    private readonly Vector4[] _values;
    private readonly Vector4[]? _slopes;

    public ClipTrack(ClipCurve curve, ClipProperty property, bool loop, float length)
    {
        Path = curve.Path;
        Property = property;
        int n = curve.Keys.Count;
        _times = new float[n];
        _values = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            ClipKey k = curve.Keys[i];
            _times[i] = k.Time;
            if (property == ClipProperty.LocalRotation)
            {
                Quaternion q = Maths.Euler(k.X, k.Y, k.Z);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                if (i > 0 && Vector4.Dot(v, _values[i - 1]) < 0f) v = -v;
                _values[i] = v;
            }
            else
            {
                _values[i] = new Vector4(k.X, k.Y, k.Z, 0f);
            }
        }
        if (curve.Interpolation == KeyInterpolation.Smooth && n > 1) _slopes = ComputeSlopes(loop, length);
    }

    public string Path { get; }

    public ClipProperty Property { get; }

    /// <summary>The value at <paramref name="time"/> (already wrapped into the clip); the ends hold outside the keys.</summary>
    public Vector4 Sample(float time)
    {
        float[] times = _times;
        int n = times.Length;
        if (n == 1 || !(time > times[0])) return _values[0];
        if (time >= times[n - 1]) return _values[n - 1];

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float dt = times[hi] - times[lo];
        float s = (time - times[lo]) / dt;
        Vector4 a = _values[lo], b = _values[hi];
        if (_slopes is null)
        {
            if (Property != ClipProperty.LocalRotation) return Vector4.Lerp(a, b, s);
            Quaternion q = Maths.SlerpUnclamped(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        Vector4 v = h00 * a + h10 * dt * _slopes[lo] + h01 * b + h11 * dt * _slopes[hi];
        if (Property == ClipProperty.LocalRotation)
        {
            float len = v.Length();
            v = len > 1e-6f ? v / len : a;
        }
        return v;
    }

    private Vector4[] ComputeSlopes(bool loop, float length)
    {
        int n = _times.Length;
        var slopes = new Vector4[n];
        for (int i = 1; i < n - 1; i++)
        {
            slopes[i] = 0.5f * (Slope(i - 1, i) + Slope(i, i + 1));
        }
        // A looping curve whose last key repeats its first at the clip's end runs on through the seam.
        bool seamless = loop && n >= 3 && _times[0] == 0f && MathF.Abs(_times[n - 1] - length) < 1e-5f
            && Vector4.DistanceSquared(_values[0], _values[n - 1]) < 1e-8f;
        if (seamless)
        {
            Vector4 seam = 0.5f * (Slope(0, 1) + Slope(n - 2, n - 1));
            slopes[0] = seam;
            slopes[n - 1] = seam;
        }
        return slopes;
    }

    private Vector4 Slope(int i, int j) => (_values[j] - _values[i]) / (_times[j] - _times[i]);
}
