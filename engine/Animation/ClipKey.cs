using Engine.Data;

namespace Engine.Animation;

/// <summary>One key of a clip curve: a time in seconds and three values (a position, Euler degrees or a scale).</summary>
public sealed class ClipKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    [DataField("time")] public float Time;
    /// <summary>The value's X component.</summary>
    [DataField("x")] public float X;
    /// <summary>The value's Y component.</summary>
    [DataField("y")] public float Y;
    /// <summary>The value's Z component.</summary>
    [DataField("z")] public float Z;

    /// <summary>A key at time 0 with value zero, for the loader.</summary>
    public ClipKey() { }

    /// <summary>A key with value (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>) at <paramref name="time"/>
    /// seconds.</summary>
    public ClipKey(float time, float x, float y, float z)
    {
        Time = time;
        X = x;
        Y = y;
        Z = z;
    }

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"Key(t {Time}: {X}, {Y}, {Z})");
}
