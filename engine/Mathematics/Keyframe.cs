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

    /// <summary>A key with <paramref name="value"/> at <paramref name="time"/> and the slopes on either side of it.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    /// <summary>Whether time, value and both tangents are equal.</summary>
    public readonly bool Equals(Keyframe other)
        => Time.Equals(other.Time) && Value.Equals(other.Value) && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    /// <summary>Whether time, value and both tangents are equal.</summary>
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    /// <summary>Whether time, value or a tangent differ.</summary>
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    /// <inheritdoc/>
    public override readonly string ToString()
        => FormattableString.Invariant($"Key(t {Time}, v {Value}, in {InTangent}, out {OutTangent})");
}
