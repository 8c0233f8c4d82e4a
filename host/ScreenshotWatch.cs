using Engine;

namespace Host;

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
    private readonly GameHooks _game;
    private int _frames;
    private int _resultFrames;

    /// <summary>A watch for <paramref name="moment"/>.</summary>
    /// <param name="moment">When the picture is taken.</param>
    /// <param name="game">Tells when the game shows its result; without it the result never comes.</param>
    public ScreenshotWatch(ScreenshotMoment moment, GameHooks? game = null)
    {
        _moment = moment;
        _game = game ?? GameHooks.None;
    }

    /// <summary>Whether the frame just stepped is the moment.</summary>
    public bool Reached { get; private set; }

    /// <summary>Whether the frame just stepped should be drawn.</summary>
    public bool Draw { get; private set; }

    /// <summary>Call after each step.</summary>
    /// <param name="world">The world just stepped.</param>
    public void AfterStep(World world)
    {
        _frames++;
        if (_moment.AtResult)
        {
            int wanted = Math.Max(1, _game.ResultScreenshotFrames);
            _resultFrames = _game.IsResultShown(world) ? _resultFrames + 1 : 0;
            Reached = _resultFrames >= wanted;
            Draw = _resultFrames > wanted - DrawAhead;
        }
        else
        {
            int target = _moment.TimeFrame;
            Reached = _frames >= target;
            Draw = _frames > target - DrawAhead;
        }
    }
}
