/*
 * Checks the text layout by arithmetic alone, without a window or a font. Wrap is fed a fixed
 * glyph width, so line breaks and widths can be counted by hand, and Place is fed one line in a
 * known box.
 */
using Engine.Mathematics;
using Engine.Raylib;
using Engine.UI;

namespace Window.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every character 10 pixels wide.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(char c) => 10f;
    }

    /// <summary>
    /// At 60 pixels "TAP TO" is exactly six characters wide and still fits, so the limit is
    /// inclusive.
    /// </summary>
    [Theory]
    [InlineData("TAP TO PLAY", 1000f, new[] { "TAP TO PLAY" })]
    [InlineData("TAP TO PLAY", 60f, new[] { "TAP TO", "PLAY" })]
    [InlineData("TAP TO PLAY", 30f, new[] { "TAP", "TO", "PLAY" })]
    [InlineData("LEVEL\nCOMPLETED", 1000f, new[] { "LEVEL", "COMPLETED" })]
    [InlineData("EXTRAORDINARY", 50f, new[] { "EXTRAORDINARY" })]
    [InlineData("A  B   ", 1000f, new[] { "A  B" })]
    [InlineData("", 100f, new[] { "" })]
    public void Wrap_breaks_at_spaces_and_line_breaks_only(string text, float width, string[] expected)
    {
        // Room for one line only: cases with two or three lines need Wrap to replace the array
        // through the ref.
        var lines = new TextLine[1];
        int count = TextLayout.Wrap(text, new Monospace(), width, ref lines);
        string[] actual = lines.Take(count).Select(l => text.Substring(l.Start, l.Length)).ToArray();
        Assert.Equal(expected, actual);
        for (int i = 0; i < count; i++) Assert.Equal(10f * lines[i].Length, lines[i].Width);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 10f, 0f)]
    [InlineData(TextAlignment.Center, 50f, 30f)]
    [InlineData(TextAlignment.BottomRight, 90f, 60f)]
    public void Place_puts_lines_by_alignment_in_top_down_pixels(TextAlignment alignment, float x, float y)
    {
        // A 100 × 100 box whose bottom edge is 100 px above the bottom of a 300 px screen; one 40 px line, 20 px wide.
        (float px, float py) = TextLayout.Place(new Rect(10f, 100f, 100f, 100f), 300, alignment, 20f, 0, 1, 40f);
        Assert.Equal(x, px);
        // The box's top is 300 - (100 + 100) = 100 pixels down. Centred, x is 10 + (100 - 20) / 2
        // = 50 and y is 100 + (100 - 40) / 2 = 130.
        Assert.Equal(100f + y, py);
    }
}
