using System.Globalization;

namespace Host;

/// <summary>
/// When <c>--screenshot-at</c> takes its picture: after a number of seconds of game time, or once
/// the game shows a result (<see cref="GameHooks.IsResultShown"/>), a little while after it appeared.
/// </summary>
public readonly record struct ScreenshotMoment
{
    /// <summary>The word that asks for the result.</summary>
    public const string ResultWord = "result";

    private ScreenshotMoment(double? seconds) => Seconds = seconds;

    /// <summary>Seconds of game time, or null for the result.</summary>
    public double? Seconds { get; }

    /// <summary>Whether the moment is the game's result rather than a time.</summary>
    public bool AtResult => Seconds is null;

    /// <summary>The moment <paramref name="seconds"/> of game time into the run.</summary>
    /// <param name="seconds">A finite number of seconds, 0 or more.</param>
    /// <exception cref="ArgumentOutOfRangeException">The seconds are negative or not finite.</exception>
    public static ScreenshotMoment AtSeconds(double seconds)
    {
        if (!(seconds >= 0) || !double.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A screenshot time is a finite number of seconds, 0 or more.");
        return new ScreenshotMoment(seconds);
    }

    /// <summary>The moment the game's result has been shown for a while.</summary>
    public static ScreenshotMoment Result => new(null);

    /// <summary>Reads <c>result</c> or a number of seconds such as <c>20</c> or <c>12.5</c>.</summary>
    /// <param name="value">The option's value.</param>
    /// <exception cref="UsageException">Neither.</exception>
    public static ScreenshotMoment Parse(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value == ResultWord) return Result;
        // Digits and a point only: no signs, exponents or the words for infinity and NaN.
        if (value.All(ch => char.IsAsciiDigit(ch) || ch == '.')
            && double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds))
        {
            return AtSeconds(seconds);
        }
        throw new UsageException($"The option --screenshot-at needs seconds of game time (e.g. 20 or 12.5) or '{ResultWord}', not '{value}'.");
    }

    /// <summary>The frame on the 1/60 s clock whose step ends at or after <see cref="Seconds"/> (the first frame is 1).</summary>
    public int TimeFrame => Seconds is double s ? Math.Max(1, (int)Math.Ceiling(s / HeadlessFrontEnd.FrameSeconds - 1e-6)) : 0;

    /// <summary>The moment as a player reads it: <c>20 s</c> or <c>result</c>.</summary>
    public override string ToString() => Seconds is double s ? s.ToString("0.###", CultureInfo.InvariantCulture) + " s" : ResultWord;
}
