namespace Engine.Rendering;

/// <summary>
/// An off-screen image a camera can draw into instead of the screen. Headless it is only a
/// description; the window backend creates and fills the real texture.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    /// <param name="width">Width in pixels, at least 1.</param>
    /// <param name="height">Height in pixels, at least 1.</param>
    /// <param name="depthBits">Bits of the depth buffer: 0, 16, 24 or 32.</param>
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture must be at least 1 × 1 pixels; got {width} × {height}.");
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), $"A render texture's depth buffer has 0, 16, 24 or 32 bits; got {depthBits}.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Name = "RenderTexture";
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bits of the depth buffer: 0, 16, 24 or 32.</summary>
    public int DepthBits { get; }

    /// <summary>Frees the texture; it then fails the existence test and the backend drops its copy.</summary>
    public void Release() => IsDestroyed = true;
}
