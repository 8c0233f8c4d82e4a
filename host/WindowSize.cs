namespace Host;

/// <summary>A window's client size in pixels, as given by <c>--window WxH</c>.</summary>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The size as the command line writes it, e.g. <c>540x960</c>.</summary>
    public override string ToString() => $"{Width}x{Height}";
}
