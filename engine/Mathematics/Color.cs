using System.Globalization;

namespace Engine.Mathematics;

/// <summary>A linear RGBA colour with float channels, nominally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red.</summary>
    public float R;
    /// <summary>Green.</summary>
    public float G;
    /// <summary>Blue.</summary>
    public float B;
    /// <summary>Alpha (1 is opaque).</summary>
    public float A;

    /// <summary>A colour from red, green, blue and alpha, each usually 0 to 1.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Opaque white.</summary>
    public static Color White => new(1f, 1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    /// <summary>Opaque red.</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);
    /// <summary>Opaque green.</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);
    /// <summary>Opaque blue.</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>Opaque yellow.</summary>
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    /// <summary>Opaque mid grey.</summary>
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Channel-wise interpolation with the factor clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping first keeps the result between a and b: t = 1.5 gives b's end, not an
        // extrapolation. Alpha is blended like the other channels, without weighting the colour by
        // it.
        t = Maths.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The colour with a different alpha.</summary>
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Parses "#RRGGBB" (opaque) or "#RRGGBBAA", hex digits in either case.
    /// </summary>
    /// <exception cref="FormatException">The text is not in one of those forms.</exception>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out Color color, out string? error))
            throw new FormatException(error);
        return color;
    }

    /// <summary>Non-throwing form of <see cref="FromHex"/>; <paramref name="error"/> says what is wrong.</summary>
    public static bool TryFromHex(string? hex, out Color color, out string? error)
    {
        // Every failure path returns with this value, transparent black, so callers must check the
        // result to tell it from a parsed "#00000000".
        color = default;
        if (hex is null)
        {
            error = "Colour text is missing; expected \"#RRGGBB\" or \"#RRGGBBAA\".";
            return false;
        }
        // The empty check must precede hex[0]. Lengths 7 and 9 count the '#', which leaves the 6
        // or 8 digits the slices below rely on.
        if (hex.Length == 0 || hex[0] != '#' || (hex.Length != 7 && hex.Length != 9))
        {
            error = $"Colour \"{hex}\" is not in the form \"#RRGGBB\" or \"#RRGGBBAA\".";
            return false;
        }
        // Starts after the '#', so a reported position is an index into the full text. Passing
        // this loop guarantees that Channel's parse cannot throw.
        for (int i = 1; i < hex.Length; i++)
        {
            if (!char.IsAsciiHexDigit(hex[i]))
            {
                error = $"Colour \"{hex}\" has '{hex[i]}' at position {i}, which is not a hex digit; expected \"#RRGGBB\" or \"#RRGGBBAA\".";
                return false;
            }
        }
        ReadOnlySpan<char> s = hex.AsSpan(1);
        // For "#FF8000" the pairs give 255, 128 and 0, so R = 1, G ≈ 0.502 and B = 0, with A = 1
        // because no fourth pair exists.
        float r = Channel(s[0..2]), g = Channel(s[2..4]), b = Channel(s[4..6]);
        float a = s.Length == 8 ? Channel(s[6..8]) : 1f;
        color = new Color(r, g, b, a);
        error = null;
        return true;
    }

    private static float Channel(ReadOnlySpan<char> pair)
        => int.Parse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;

    /// <summary>"#RRGGBBAA" with channels clamped to [0, 1] and rounded to 8 bits.</summary>
    public readonly string ToHex()
        => string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    /// <summary>
    /// Midpoints round to the even integer: 0.5 gives 127.5, then 128, written as 80, which reads
    /// back as about 0.502.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Maths.Clamp01(channel) * 255f);

    /// <summary>Every channel, alpha included, times <paramref name="f"/>.</summary>
    public static Color operator *(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A * f);

    /// <summary>The channels multiplied pairwise.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The channels added pairwise.</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Whether all four channels are equal.</summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Whether all four channels are equal.</summary>
    public static bool operator ==(Color a, Color b) => a.Equals(b);

    /// <summary>Whether any channel differs.</summary>
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <inheritdoc/>
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
