using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One font rasterised at one pixel size (a glyph atlas), with a direct lookup from character to
/// glyph. Drawn at its own size, every glyph lands on whole pixels, which keeps text crisp.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    private readonly Font _font;
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _others = new();
    private readonly int _fallback;
    private readonly bool _owned;

    public FontFace(Font font, int pixelSize, bool owned, float spacing)
    {
        _font = font;
        _owned = owned;
        PixelSize = pixelSize;
        Spacing = spacing;
        Array.Fill(_latin, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int codepoint = font.Glyphs[i].Value;
            if ((uint)codepoint < 256u) _latin[codepoint] = i;
            else _others.TryAdd(codepoint, i);
        }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
    }

    /// <summary>The line height this atlas was made for, in pixels.</summary>
    public int PixelSize { get; }

    /// <summary>Extra pixels between glyphs at <see cref="PixelSize"/> (the built-in font needs one).</summary>
    public float Spacing { get; }

    /// <summary>Scale used by <see cref="IGlyphMetrics.Advance"/> (pixels drawn per atlas pixel).</summary>
    public float Scale { get; set; } = 1f;

    public Texture2D Texture => _font.Texture;

    public float Advance(char c) => AdvanceOf(GlyphIndex(c)) * Scale;

    public int GlyphIndex(int codepoint)
    {
        int index = (uint)codepoint < 256u ? _latin[codepoint] : _others.GetValueOrDefault(codepoint, -1);
        return index >= 0 ? index : _fallback;
    }

    public float AdvanceOf(int index)
    {
        GlyphInfo glyph = _font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
        return advance + Spacing;
    }

    /// <summary>Draws the glyph with its pen at (x, lineTop) in screen pixels (y down); returns the advance.</summary>
    public float Draw(int index, float x, float lineTop, Raylib_cs.Color tint)
    {
        float scale = Scale;
        Rectangle rec = _font.Recs[index];
        GlyphInfo glyph = _font.Glyphs[index];
        float pad = _font.GlyphPadding;
        if (rec.Width > 0f && rec.Height > 0f)
        {
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
            var dest = new Rectangle(x + (glyph.OffsetX - pad) * scale, lineTop + (glyph.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
            RL.DrawTexturePro(_font.Texture, source, dest, Vector2.Zero, 0f, tint);
        }
        return AdvanceOf(index) * scale;
    }

    public void Release()
    {
        if (_owned) RL.UnloadFont(_font);
    }
}
