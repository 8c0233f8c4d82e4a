/*
 * Covers Color's text forms and its Lerp: FromHex accepts a # followed by six or eight hex digits,
 * ToHex writes eight, and malformed text ends in a FormatException that explains the problem.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Each pair of digits is divided by 255: 0x33 is 51, which gives 0.2. With six digits alpha is
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    public void FromHex_reads_both_forms(string hex, float r, float g, float b, float a)
    {
        Color c = Color.FromHex(hex);
        Assert.Equal(r, c.R, 1e-6);
        Assert.Equal(g, c.G, 1e-6);
        Assert.Equal(b, c.B, 1e-6);
        Assert.Equal(a, c.A, 1e-6);
    }

    /// <summary>
    /// The rows with a space or a plus sign have a plausible length, but a lenient number parser
    /// could let them through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FF0000")]
    [InlineData("#FF00")]
    [InlineData("#FF0000F")]
    [InlineData("#FF0000FF00")]
    [InlineData("#GG0000")]
    [InlineData("# FF0000")]
    [InlineData("#+F0000")]
    public void FromHex_refuses_malformed_text_with_a_clear_message(string hex)
    {
        var ex = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"\"{hex}\"", ex.Message);
        Assert.Contains("#RRGGBB", ex.Message);
    }

    [Fact]
    public void FromHex_names_the_bad_digit()
    {
        var ex = Assert.Throws<FormatException>(() => Color.FromHex("#12x456"));
        // Positions count from 0 with the # included, so the x is at 3.
        Assert.Contains("'x' at position 3", ex.Message);
        // Null is reported as a format error too, not as a null argument.
        Assert.Throws<FormatException>(() => Color.FromHex(null!));
    }

    /// <summary>
    /// Lower-case digits come back in upper case, and alpha is written out.
    /// </summary>
    [Fact]
    public void ToHex_round_trips_FromHex()
        => Assert.Equal("#336699CC", Color.FromHex("#336699cc").ToHex());

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    public void Lerp_clamps_the_factor(float t, float expected)
    {
        Color c = Color.Lerp(Color.Black, Color.White, t);
        Assert.Equal(new Color(expected, expected, expected, 1f), c);
    }

    /// <summary>
    /// A culture with a decimal comma would print 0,5 here. Alpha was not given, so it defaults to
    /// 1.
    /// </summary>
    [Fact]
    public void ToString_is_culture_independent()
        => Assert.Equal("RGBA(1, 0.5, 0, 1)", new Color(1f, 0.5f, 0f).ToString());
}
