using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The UI's font at every size it is drawn at. A TrueType font is rasterised once per pixel size
/// (sizes up to <see cref="ExactSizeLimit"/> exactly, larger ones in 4 % steps so an animated size
/// does not make an atlas per frame) and cached; without a font file raylib's built-in pixel font
/// is drawn at whole multiples of its size. When a frame's texts need several new sizes at once (the
/// first frame of a screen), <see cref="Prepare"/> rasterises them side by side on worker threads and
/// only uploads them here, so they do not stall the frame one after another.
/// </summary>
internal sealed unsafe class FontLibrary
{
    /// <summary>Largest pixel size rasterised exactly; above it sizes share atlases in small steps.</summary>
    public const int ExactSizeLimit = 32;

    /// <summary>Largest atlas size; bigger text is scaled up from it.</summary>
    public const int MaxAtlasSize = 256;

    private const double Step = 1.04;

    // raylib's own padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    // Latin-1 plus the few symbols a HUD uses (bullet, ellipsis, euro, arrows, star, heart).
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[]? _fileData;
    private readonly Dictionary<int, FontFace> _faces = new();
    private FontFace? _builtIn;
    private readonly List<int> _missing = new();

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

    /// <summary>
    /// Makes the atlases the texts of <paramref name="items"/> will ask <see cref="Get"/> for and that
    /// are not made yet: when there are several, their glyphs are rasterised in parallel, then each is
    /// uploaded on this (the drawing) thread. The atlases are the same as <see cref="Get"/> makes.
    /// </summary>
    public void Prepare(IReadOnlyList<UIDrawItem> items)
    {
        if (FontPath is null) return;
        for (int i = 0; i < items.Count; i++)
        {
            UIDrawItem item = items[i];
            // The texts UIRenderer draws, and no others.
            if (item.Kind == UIDrawKind.Image || (item.Color.A <= 0f && item.OutlineWidth <= 0f) || item.Text.IsEmpty || !(item.FontSize >= 1f)) continue;
            int size = AtlasSize(item.FontSize);
            if (!_faces.ContainsKey(size) && !_missing.Contains(size)) _missing.Add(size);
        }
        // One new size is made where it is drawn, as ever.
        if (_missing.Count < 2)
        {
            _missing.Clear();
            return;
        }
        int[] sizes = _missing.ToArray();
        _missing.Clear();
        Bake(sizes);
    }

    // Apart from Prepare: the lambda's captures would otherwise be allocated on every call of it.
    private void Bake(int[] sizes)
    {
        var glyphs = new Rasterised[sizes.Length];
        Parallel.For(0, sizes.Length, i => glyphs[i] = Rasterise(sizes[i]));
        for (int i = 0; i < sizes.Length; i++)
        {
            FontFace? face = FontPath is null ? null : Upload(glyphs[i]);
            if (face is null)
            {
                glyphs[i].Free();
                continue;
            }
            _faces.Add(sizes[i], face);
        }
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

    // The glyphs of one size and their atlas image, made without the graphics context (any thread).
    private Rasterised Rasterise(int size)
    {
        fixed (byte* data = _fileData)
        fixed (int* codepoints = Codepoints)
        {
            GlyphInfo* glyphs = RL.LoadFontData(data, _fileData!.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs is null) return default;
            Rectangle* recs = null;
            Image atlas = RL.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            // As raylib's own loading does: each glyph keeps its picture cut from the atlas.
            for (int i = 0; i < Codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised(size, glyphs, recs, atlas);
        }
    }

    // The atlas on the graphics card: the font raylib's loading from memory would have made.
    private FontFace? Upload(Rasterised made)
    {
        if (made.Glyphs is null || made.Recs is null || made.Atlas.Data is null)
        {
            LoadError = $"The font '{FontPath}' could not be read as TrueType; text uses the built-in font.";
            FontPath = null;
            return null;
        }
        var font = new Font
        {
            BaseSize = made.Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = made.Glyphs,
            Recs = made.Recs,
            Texture = RL.LoadTextureFromImage(made.Atlas),
        };
        RL.UnloadImage(made.Atlas);
        if (font.Texture.Id == 0)
        {
            RL.UnloadFont(font);
            LoadError = $"The font '{FontPath}' could not be uploaded; text uses the built-in font.";
            FontPath = null;
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, made.Size, owned: true, spacing: 0f);
    }

    private readonly struct Rasterised(int size, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public int Size { get; } = size;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;

        // What an atlas never uploaded holds.
        public void Free()
        {
            if (Glyphs is null) return;
            RL.UnloadFontData(Glyphs, Codepoints.Length);
            if (Recs is not null) RL.MemFree(Recs);
            if (Atlas.Data is not null) RL.UnloadImage(Atlas);
        }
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
