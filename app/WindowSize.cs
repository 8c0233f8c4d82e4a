namespace App;

/// <summary>A window's client size in pixels, as given by <c>--window WxH</c>.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}
