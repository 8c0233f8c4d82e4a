namespace Engine.Animation;

/// <summary>One key of a clip curve: a time in seconds and three values (a position, Euler degrees or a scale).</summary>
public sealed class ClipKey
{
    public float Time;
    public float X;
    public float Y;
    public float Z;

    public ClipKey() { }

    public ClipKey(float time, float x, float y, float z)
    {
        Time = time;
        X = x;
        Y = y;
        Z = z;
    }

    public override string ToString() => FormattableString.Invariant($"Key(t {Time}: {X}, {Y}, {Z})");
}
