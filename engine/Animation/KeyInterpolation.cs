namespace Engine.Animation;

/// <summary>How a clip curve runs between its keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Eases through every key with tangents taken from its neighbours (flat at the ends of a non-looping curve).</summary>
    Smooth = 0,
    /// <summary>Straight from key to key (rotations turn at a constant rate).</summary>
    Linear = 1,
}
