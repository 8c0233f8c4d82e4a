using Engine.Mathematics;
using Engine.UI;

namespace Engine.Raylib;

/// <summary>
/// Breaks text into lines and places them in a rectangle. A line break character always breaks;
/// a line wider than the rectangle breaks at its last space, and a single word wider than the
/// rectangle stays whole (it overflows rather than being cut). Spaces at the break are dropped.
/// </summary>
internal static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (grown when needed) and returns how many lines there are.</summary>
    public static int Wrap(ReadOnlySpan<char> text, IGlyphMetrics metrics, float maxWidth, ref TextLine[] lines)
    {
        int count = 0;
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(text, metrics, lineStart, i, ref lines, ref count);
                lineStart = ++i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = c == '\r' ? 0f : metrics.Advance(c);
            if (c == ' ')
            {
                lastSpace = i;
            }
            else if (width + advance > maxWidth && lastSpace > lineStart)
            {
                Emit(text, metrics, lineStart, lastSpace, ref lines, ref count);
                lineStart = lastSpace + 1;
                while (lineStart < text.Length && text[lineStart] == ' ') lineStart++;
                lastSpace = -1;
                i = lineStart;
                width = 0f;
                continue;
            }
            width += advance;
            i++;
        }
        Emit(text, metrics, lineStart, text.Length, ref lines, ref count);
        return count;
    }

    /// <summary>The top-left pen position (screen pixels, y down) of a line, rounded to whole pixels so glyphs stay crisp.</summary>
    public static (float X, float Y) Place(Rect rect, int screenHeight, TextAlignment alignment, float lineWidth, int lineIndex, int lineCount, float lineHeight)
    {
        float top = screenHeight - (rect.Y + rect.Height);
        float block = lineCount * lineHeight;
        float y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => top,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => top + rect.Height - block,
            _ => top + (rect.Height - block) * 0.5f,
        };
        float x = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - lineWidth,
            _ => rect.X + (rect.Width - lineWidth) * 0.5f,
        };
        return (MathF.Round(x), MathF.Round(y + lineIndex * lineHeight));
    }

    private static void Emit(ReadOnlySpan<char> text, IGlyphMetrics metrics, int start, int end, ref TextLine[] lines, ref int count)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        float width = 0f;
        for (int i = start; i < end; i++) width += text[i] == '\r' ? 0f : metrics.Advance(text[i]);
        if (count == lines.Length) Array.Resize(ref lines, Math.Max(4, lines.Length * 2));
        lines[count++] = new TextLine { Start = start, Length = end - start, Width = width };
    }
}
