/*
 * Decodes an image file into a managed array so that tests can probe single pixels or count those
 * matching a condition. Load copies the pixels out of Raylib's native memory and frees it before
 * returning, so a Picture needs no disposal.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Window.Tests;

/// <summary>A PNG read into memory, addressed from the top-left corner like the file.</summary>
public sealed unsafe class Picture
{
    private readonly (byte R, byte G, byte B)[] _pixels;

    private Picture(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"There is no screenshot at '{path}'.");
        // Image decoding needs no window.
        Image image = RL.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"'{path}' is not a readable PNG.");
        try
        {
            Raylib_cs.Color* colors = RL.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            // Alpha is dropped here; comparisons see colour only.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            RL.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Rows are stored one after another: at width 270, pixel (10, 2) is element 550.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Pixels in the rectangle (top-left origin) that satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        // The rectangle is clipped to the picture, and x1 and y1 are exclusive. An empty or fully
        // outside rectangle counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(this[x, y])) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately, not to their sum.
    /// </summary>
    public static bool Near((byte R, byte G, byte B) pixel, (int R, int G, int B) expected, int tolerance)
        => Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance;

    /// <summary>
    /// A plain channel sum from 0 to 765, not a perceptual luminance.
    /// </summary>
    public static int Brightness((byte R, byte G, byte B) pixel) => pixel.R + pixel.G + pixel.B;
}
