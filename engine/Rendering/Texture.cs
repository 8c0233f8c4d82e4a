using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A small picture kept as text: a palette of colours and rows of characters, one a pixel, each the
/// index of its colour in <see cref="Alphabet"/>. A UI image can show one (<see cref="UI.UIImage.Texture"/>);
/// headless it is only data, and the window turns it into a real texture once.
/// </summary>
public sealed class Texture : DataAsset, IDataValidator
{
    /// <summary>The characters naming palette entries, in order: '.' is the first entry, 'a' the second, and so on.</summary>
    public const string Alphabet = ".abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Colours the rows name.</summary>
    [DataField("palette")] public List<Color>? Palette = new();

    /// <summary>The pixels, top row first, all of one length.</summary>
    [DataField("rows")] public List<string>? Rows = new();

    private Color[]? _pixels;

    /// <summary>Width in pixels.</summary>
    public int Width => Rows is { Count: > 0 } rows ? rows[0].Length : 0;

    /// <summary>Height in pixels.</summary>
    public int Height => Rows?.Count ?? 0;

    /// <summary>
    /// Bumped by <see cref="Changed"/>: the window uploads the picture again when it differs from
    /// the version it holds.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Palette"/> or <see cref="Rows"/> in code.</summary>
    public void Changed()
    {
        _pixels = null;
        Version++;
    }

    /// <summary>The colour at column <paramref name="x"/> and row <paramref name="y"/> (0 the top row).</summary>
    public Color GetPixel(int x, int y)
    {
        Color[] pixels = Pixels();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width} × {Height} texture '{Name}'.");
        return pixels[y * Width + x];
    }

    /// <summary>Every pixel, row by row from the top; decoded once and kept.</summary>
    public ReadOnlySpan<Color> PixelSpan => Pixels();

    private Color[] Pixels()
    {
        if (_pixels is not null) return _pixels;
        string? problem = ValidateData();
        if (problem is not null) throw new InvalidOperationException($"The texture '{Name}' cannot be read: {problem}.");
        int w = Width, h = Height;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            string row = Rows![y];
            for (int x = 0; x < w; x++) pixels[y * w + x] = Palette![Alphabet.IndexOf(row[x], StringComparison.Ordinal)];
        }
        _pixels = pixels;
        return pixels;
    }

    /// <inheritdoc/>
    public string? ValidateData()
    {
        if (Palette is not { Count: > 0 } palette) return "a texture needs 'palette', at least one colour";
        if (palette.Count > Alphabet.Length) return $"'palette' has {palette.Count} colours; at most {Alphabet.Length} can be named";
        if (Rows is not { Count: > 0 } rows) return "a texture needs 'rows', at least one row of pixels";
        int width = rows[0]?.Length ?? 0;
        if (width == 0) return "'rows[0]' is empty; expected one character a pixel";
        for (int y = 0; y < rows.Count; y++)
        {
            string? row = rows[y];
            if (row is null || row.Length != width) return $"'rows[{y}]' has {row?.Length ?? 0} pixels; expected {width}, the length of the first row";
            for (int x = 0; x < row.Length; x++)
            {
                int index = Alphabet.IndexOf(row[x], StringComparison.Ordinal);
                if (index < 0 || index >= palette.Count)
                    return $"'rows[{y}]' has '{row[x]}' at {x}, which names no colour; expected one of \"{Alphabet[..palette.Count]}\"";
            }
        }
        return null;
    }
}
