using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// When <c>--screenshot-at</c> takes its picture: after a number of seconds of game time, or once a
/// result panel (or the panel of a level that could not be loaded) has slid in, a little before the
/// bot would click its button.
/// </summary>
public readonly record struct ScreenshotMoment
{
    /// <summary>The word that asks for the result panel.</summary>
    public const string ResultWord = "result";

    /// <summary>Frames a result panel is shown before the picture: its slide-in is over, the bot's click is not yet due.</summary>
    public const int ResultFrames = Bot.ClickDelayFrames - 4;

    private ScreenshotMoment(double? seconds) => Seconds = seconds;

    /// <summary>Seconds of game time, or null for the result panel.</summary>
    public double? Seconds { get; }

    public bool AtResult => Seconds is null;

    public static ScreenshotMoment AtSeconds(double seconds)
    {
        if (!(seconds >= 0) || !double.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A screenshot time is a finite number of seconds, 0 or more.");
        return new ScreenshotMoment(seconds);
    }

    public static ScreenshotMoment Result => new(null);

    /// <summary>Reads <c>result</c> or a number of seconds such as <c>20</c> or <c>12.5</c>.</summary>
    /// <exception cref="UsageException">Neither.</exception>
    public static ScreenshotMoment Parse(string value)
    {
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

    public override string ToString() => Seconds is double s ? s.ToString("0.###", CultureInfo.InvariantCulture) + " s" : ResultWord;
}

/// <summary>
/// Watches a run for its <see cref="ScreenshotMoment"/>. The window draws only the last few frames
/// before the moment: what is drawn depends on the world alone, so skipping the rest keeps the picture
/// and saves the software renderer most of the work.
/// </summary>
public sealed class ScreenshotWatch
{
    /// <summary>Frames drawn before the moment, so the renderer has made its targets and caches.</summary>
    public const int DrawAhead = 3;

    private readonly ScreenshotMoment _moment;
    private int _frames;
    private int _panelFrames;

    public ScreenshotWatch(ScreenshotMoment moment) => _moment = moment;

    /// <summary>Whether the frame just stepped is the moment.</summary>
    public bool Reached { get; private set; }

    /// <summary>Whether the frame just stepped should be drawn.</summary>
    public bool Draw { get; private set; }

    /// <summary>Call after each step.</summary>
    public void AfterStep(World world)
    {
        _frames++;
        if (_moment.AtResult)
        {
            GameUI? ui = GameUI.Instance;
            bool shown = ui is not null && ui.World == world && (Shown(ui.levelSuccess) || Shown(ui.levelFailed));
            // The panel of a level that could not be loaded is that level's result.
            shown |= LevelLoadFailedUI.Instance is { } failed && failed.World == world;
            _panelFrames = shown ? _panelFrames + 1 : 0;
            Reached = _panelFrames >= ScreenshotMoment.ResultFrames;
            Draw = _panelFrames > ScreenshotMoment.ResultFrames - DrawAhead;
        }
        else
        {
            int target = _moment.TimeFrame;
            Reached = _frames >= target;
            Draw = _frames > target - DrawAhead;
        }
    }

    private static bool Shown(SceneObject? panel) => panel.Exists() && panel.ActiveInHierarchy;
}
