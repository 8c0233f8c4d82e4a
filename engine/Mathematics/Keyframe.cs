namespace Engine.Mathematics;

/// <summary>
/// One key of a <see cref="FloatCurve"/>: a value at a time, with the slopes (value per second)
/// the curve has on arriving at and leaving the key.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>Time of the key in seconds (or whatever unit the curve's user reads).</summary>
    public float Time;
    /// <summary>Value at the key.</summary>
    public float Value;
    /// <summary>Slope arriving at the key.</summary>
    public float InTangent;
    /// <summary>Slope leaving the key.</summary>
    public float OutTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other)
        => Time.Equals(other.Time) && Value.Equals(other.Value) && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public override readonly string ToString()
        => FormattableString.Invariant($"Key(t {Time}, v {Value}, in {InTangent}, out {OutTangent})");
}
