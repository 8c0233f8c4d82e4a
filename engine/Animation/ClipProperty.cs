namespace Engine.Animation;

/// <summary>What a clip curve animates on its transform.</summary>
public enum ClipProperty
{
    /// <summary>Local position (keys give x, y, z).</summary>
    LocalPosition = 0,
    /// <summary>Local rotation (keys give Euler degrees x, y, z; interpolated as rotations, not angle by angle).</summary>
    LocalRotation = 1,
    /// <summary>Local scale (keys give x, y, z).</summary>
    LocalScale = 2,
}
