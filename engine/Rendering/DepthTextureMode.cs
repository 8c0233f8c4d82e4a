namespace Engine.Rendering;

/// <summary>Extra textures a camera renders besides colour, for effects that read them.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1 << 0,
    DepthNormals = 1 << 1,
    MotionVectors = 1 << 2,
}
