using Engine.Mathematics;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Mathematics.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI draw list in order: images as filled rectangles (their fill part) or their picture,
/// uploaded once as a texture, texts laid out
/// in their rectangles with <see cref="TextLayout"/>, outlined by drawing the glyphs around their
/// place in the outline colour first. Text is read from the elements' character spans and drawn
/// glyph by glyph, so no string is made or marshalled per frame.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly Dictionary<Engine.Rendering.Texture, (Texture2D Texture, int Version)> _textures = new();
    private readonly List<Engine.Rendering.Texture> _gone = new();
    private TextLine[] _lines = new TextLine[8];

    public UIRenderer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Glyphs drawn in the last frame, outlines included.</summary>
    public int GlyphsDrawn { get; private set; }

    public void Draw(IReadOnlyList<UIDrawItem> items, int screenHeight)
    {
        GlyphsDrawn = 0;
        _fonts.Prepare(items);
        for (int i = 0; i < items.Count; i++)
        {
            UIDrawItem item = items[i];
            if (item.Color.A <= 0f && item.OutlineWidth <= 0f) continue;
            if (item.Kind == UIDrawKind.Image) DrawImage(item, screenHeight);
            else DrawText(item, screenHeight);
        }
    }

    private void DrawImage(in UIDrawItem item, int screenHeight)
    {
        Rect r = item.FillRect;
        if (!(r.Width > 0f) || !(r.Height > 0f)) return;
        if (item.Texture is { } picture)
        {
            Texture2D texture = Upload(picture);
            // The filled part of the picture: the same share of its width, from the same side.
            Rect whole = item.Rect;
            float share = whole.Width > 0f ? r.Width / whole.Width : 1f;
            float from = whole.Width > 0f ? (r.X - whole.X) / whole.Width : 0f;
            var source = new Rectangle(from * texture.Width, 0f, share * texture.Width, texture.Height);
            var dest = new Rectangle(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);
            RL.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0f, SceneRenderer.ToRaylib(item.Color));
            return;
        }
        RL.DrawRectangleRec(new Rectangle(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height), SceneRenderer.ToRaylib(item.Color));
    }

    /// <summary>The window's copy of <paramref name="picture"/>, made once (and again after the picture changed).</summary>
    private Texture2D Upload(Engine.Rendering.Texture picture)
    {
        if (_textures.TryGetValue(picture, out var held) && held.Version == picture.Version) return held.Texture;
        if (held.Texture.Id != 0) RL.UnloadTexture(held.Texture);
        ReadOnlySpan<Color> pixels = picture.PixelSpan;
        byte[] rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            Raylib_cs.Color c = SceneRenderer.ToRaylib(pixels[i]);
            rgba[i * 4] = c.R;
            rgba[i * 4 + 1] = c.G;
            rgba[i * 4 + 2] = c.B;
            rgba[i * 4 + 3] = c.A;
        }
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = (texture, picture.Version);
        DropDestroyed();
        return texture;
    }

    /// <summary>Frees the copies of pictures that were destroyed since.</summary>
    private void DropDestroyed()
    {
        _gone.Clear();
        foreach (Engine.Rendering.Texture t in _textures.Keys)
        {
            if (!t.Exists()) _gone.Add(t);
        }
        foreach (Engine.Rendering.Texture t in _gone)
        {
            RL.UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach ((Texture2D texture, _) in _textures.Values) RL.UnloadTexture(texture);
        _textures.Clear();
    }

    private void DrawText(in UIDrawItem item, int screenHeight)
    {
        ReadOnlySpan<char> text = item.Text;
        float size = item.FontSize;
        if (text.IsEmpty || !(size >= 1f)) return;
        FontFace face = _fonts.Get(size);
        float lineHeight = face.PixelSize * face.Scale;
        Rect rect = item.Rect;
        float maxWidth = rect.Width > 0f ? rect.Width : float.PositiveInfinity;
        int lineCount = TextLayout.Wrap(text, face, maxWidth, ref _lines);

        float outline = item.OutlineWidth;
        Color outlineColor = item.OutlineColor;
        if (outline >= 0.5f && outlineColor.A > 0f)
        {
            Raylib_cs.Color ink = SceneRenderer.ToRaylib(outlineColor);
            // Whole-pixel offsets around a circle: enough of them that corners stay round.
            int taps = outline <= 2.5f ? 8 : outline <= 4f ? 12 : 16;
            for (int t = 0; t < taps; t++)
            {
                float angle = MathF.Tau * t / taps;
                float dx = MathF.Round(MathF.Cos(angle) * outline), dy = MathF.Round(MathF.Sin(angle) * outline);
                DrawLines(text, face, item, rect, screenHeight, lineCount, lineHeight, dx, dy, ink);
            }
        }
        if (item.Color.A > 0f) DrawLines(text, face, item, rect, screenHeight, lineCount, lineHeight, 0f, 0f, SceneRenderer.ToRaylib(item.Color));
    }

    private void DrawLines(ReadOnlySpan<char> text, FontFace face, in UIDrawItem item, Rect rect, int screenHeight, int lineCount, float lineHeight, float dx, float dy, Raylib_cs.Color tint)
    {
        for (int l = 0; l < lineCount; l++)
        {
            TextLine line = _lines[l];
            (float x, float y) = TextLayout.Place(rect, screenHeight, item.Alignment, line.Width, l, lineCount, lineHeight);
            x += dx;
            y += dy;
            ReadOnlySpan<char> chars = text.Slice(line.Start, line.Length);
            for (int c = 0; c < chars.Length; c++)
            {
                char ch = chars[c];
                if (ch == '\r') continue;
                x += face.Draw(face.GlyphIndex(ch), x, y, tint);
                GlyphsDrawn++;
            }
        }
    }
}
