using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The UI's font at every size it is drawn at. A TrueType font is rasterised once per pixel size
/// (sizes up to <see cref="ExactSizeLimit"/> exactly, larger ones in 4 % steps so an animated size
/// does not make an atlas per frame) and cached; without a font file raylib's built-in pixel font
/// is drawn at whole multiples of its size.
/// </summary>
internal sealed unsafe class FontLibrary
{
    /// <summary>Largest pixel size rasterised exactly; above it sizes share atlases in small steps.</summary>
    public const int ExactSizeLimit = 32;

    /// <summary>Largest atlas size; bigger text is scaled up from it.</summary>
    public const int MaxAtlasSize = 256;

    private const double Step = 1.04;

    // Latin-1 plus the few symbols a HUD uses (bullet, ellipsis, euro, arrows, star, heart).
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[]? _fileData;
    private readonly Dictionary<int, FontFace> _faces = new();
    private FontFace? _builtIn;

    /// <param name="fontPath">A TrueType or OpenType file, or null for the built-in font.</param>
    public FontLibrary(string? fontPath)
    {
        if (fontPath is not null)
        {
            try
            {
                _fileData = File.ReadAllBytes(fontPath);
                FontPath = fontPath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LoadError = $"Cannot read the font '{fontPath}' ({e.Message}); text uses the built-in font.";
            }
        }
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Why the font file could not be used, or null.</summary>
    public string? LoadError { get; private set; }

    public bool UsesBuiltIn => FontPath is null;

    public int CachedSizes => _faces.Count;

    /// <summary>The face to draw text of <paramref name="pixelSize"/> lines with; its <see cref="FontFace.Scale"/> is set for that size.</summary>
    public FontFace Get(float pixelSize)
    {
        if (FontPath is null) return BuiltIn(pixelSize);
        int size = AtlasSize(pixelSize);
        if (!_faces.TryGetValue(size, out FontFace? face))
        {
            face = Load(size);
            if (face is null) return BuiltIn(pixelSize);
            _faces.Add(size, face);
        }
        face.Scale = pixelSize / size;
        return face;
    }

    /// <summary>The atlas size that text of <paramref name="pixelSize"/> lines is drawn from.</summary>
    public static int AtlasSize(float pixelSize)
    {
        int exact = Math.Max(1, (int)MathF.Round(pixelSize));
        if (exact <= ExactSizeLimit) return exact;
        double steps = Math.Round(Math.Log(pixelSize / (double)ExactSizeLimit) / Math.Log(Step));
        return Math.Min(MaxAtlasSize, (int)Math.Round(ExactSizeLimit * Math.Pow(Step, steps)));
    }

    public void Release()
    {
        foreach (FontFace face in _faces.Values) face.Release();
        _faces.Clear();
        _builtIn = null;
    }

    private FontFace? Load(int size)
    {
        Font font;
        fixed (byte* data = _fileData)
        fixed (int* codepoints = Codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            font = RL.LoadFontFromMemory((sbyte*)type, data, _fileData!.Length, size, codepoints, Codepoints.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            LoadError = $"The font '{FontPath}' could not be read as TrueType; text uses the built-in font.";
            FontPath = null;
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, size, owned: true, spacing: 0f);
    }

    private FontFace BuiltIn(float pixelSize)
    {
        Font font = RL.GetFontDefault();
        _builtIn ??= new FontFace(font, font.BaseSize, owned: false, spacing: 1f);
        // Whole multiples keep the pixel font sharp.
        _builtIn.Scale = MathF.Max(1f, MathF.Round(pixelSize / font.BaseSize));
        return _builtIn;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2699]);
        return list.ToArray();
    }
}
