namespace Engine.Rendering;

/// <summary>Extra textures a camera renders besides colour, for effects that read them.</summary>
[Flags]
public enum DepthTextureMode
{
    /// <summary>No depth texture.</summary>
    None = 0,
    /// <summary>A depth texture.</summary>
    Depth = 1 << 0,
    /// <summary>Depth and normals.</summary>
    DepthNormals = 1 << 1,
    /// <summary>Per-pixel motion vectors.</summary>
    MotionVectors = 1 << 2,
}
