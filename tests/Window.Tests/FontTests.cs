/*
 * Checks how a font file is chosen and how a pixel size is turned into an atlas size. Both are
 * tested as plain functions: the finder gets its fontconfig answer and its file check as
 * delegates, so no installed font is needed.
 */
using Engine.Raylib;

namespace Window.Tests;

public sealed class FontTests
{
    /// <summary>
    /// In the second row the .pcf.gz file exists and is still passed over for a known path. In the
    /// last, fontconfig names a file that does not exist, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("/fc/Bold.ttf", new[] { "/fc/Bold.ttf" }, "/fc/Bold.ttf")]
    [InlineData("/fc/Bold.pcf.gz", new[] { "/fc/Bold.pcf.gz", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" }, "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf")]
    [InlineData(null, new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" }, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    [InlineData("/fc/Gone.ttf", new string[0], null)]
    public void Finder_prefers_fontconfig_then_known_paths_then_none(string? fontconfig, string[] existing, string? expected)
    {
        string? found = FontFinder.Find(_ => fontconfig, existing.Contains);
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// 31.6 rounds to 32, while 47 and 48 share atlas 47, where stepping shows.
    /// </summary>
    [Theory]
    [InlineData(12f, 12)]
    [InlineData(31.6f, 32)]
    [InlineData(47f, 47)]
    [InlineData(48f, 47)]
    [InlineData(1000f, FontLibrary.MaxAtlasSize)]
    public void Atlas_sizes_are_exact_for_small_text_and_stepped_for_large(float pixels, int atlas)
        => Assert.Equal(atlas, FontLibrary.AtlasSize(pixels));

    [Fact]
    public void Large_sizes_share_few_atlases_within_a_few_percent()
    {
        // The range covers 33 to 232, so 200 sizes must share at most 65 atlases.
        var sizes = Enumerable.Range(33, 200).Select(p => (Pixels: (float)p, Atlas: FontLibrary.AtlasSize(p))).ToArray();
        Assert.True(sizes.Select(s => s.Atlas).Distinct().Count() < sizes.Length / 3);
        Assert.All(sizes, s => Assert.InRange(s.Pixels / s.Atlas, 0.97f, 1.03f));
    }
}
