namespace Engine.Rendering;

/// <summary>
/// How the game wants its window shown (<see cref="World.Display"/>): the window backend applies
/// these before it draws each frame and writes its own changes back (F11 flips
/// <see cref="FullScreen"/>), so game code reads and sets them without knowing about the window.
/// Headless they are plain values that nothing applies.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The supersampling factors a window knows: 1 (off) and 2.</summary>
    public const int MaxSupersampling = 2;

    private int _supersampling = MaxSupersampling;

    /// <summary>Whether the window covers the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>
    /// Scene pixels per window pixel along each side: 1 draws the cameras at the window's size, 2 at
    /// twice it and averages them down (smooth edges). Values are clamped to 1 to <see cref="MaxSupersampling"/>.
    /// </summary>
    public int Supersampling
    {
        get => _supersampling;
        set => _supersampling = Math.Clamp(value, 1, MaxSupersampling);
    }
}
