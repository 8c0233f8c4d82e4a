using Engine;
using Engine.Diagnostics;
using Engine.Raylib;
using Engine.Timing;

namespace Host;

/// <summary>
/// Runs the game in a window on the real clock: each frame reads input into the engine, steps the
/// world and draws it. Stops when the window is closed, the game quits, or after <c>--frames N</c>;
/// with <c>--screenshot FILE</c> the last frame drawn is saved as a PNG before the window closes.
/// </summary>
public sealed class WindowFrontEnd : IFrontEnd, IDisposable
{
    private readonly GameDescription _game;
    private readonly HostOptions _options;
    private GameWindow? _window;

    /// <summary>A window for <paramref name="game"/>, as <paramref name="options"/> ask for it.</summary>
    /// <param name="game">The game: its window title, default size and result.</param>
    /// <param name="options">The command line.</param>
    public WindowFrontEnd(GameDescription game, HostOptions options)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _options = options ?? throw new ArgumentNullException(nameof(options));
    }

    /// <summary>The wall clock; a virtual 1/60 s clock when the screenshot waits for a moment of game time.</summary>
    public IClock CreateClock() => _options.ScreenshotAt is null ? new RealClock() : new VirtualClock(HeadlessFrontEnd.FrameSeconds);

    /// <summary>Opens the window before the first scene loads, so the scene sees the real screen size.</summary>
    /// <exception cref="HostFailure">The window could not be opened (exit code 2).</exception>
    public void BeforeBoot(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        WindowSize size = _options.Window ?? _game.DefaultWindowSize;
        try
        {
            _window = GameWindow.Open(new WindowSettings
            {
                Width = size.Width,
                Height = size.Height,
                Title = _game.WindowTitle,
                ContentRoot = session.ContentRoot,
                // A replay plays the recorded focus instead; a picture of a moment of game time must
                // not depend on which window the desktop focused meanwhile (the game pauses on a lost focus).
                ReportApplicationState = _options.Replay is null && _options.ScreenshotAt is null,
                // Nor may the desktop's pointer and keys: the bot, the input script or the recording
                // are the only input of such a run, as they are headless.
                ReadInput = _options.Replay is null && _options.ScreenshotAt is null,
            });
        }
        catch (WindowException e)
        {
            // No display, or none that gives a window with OpenGL 3.3: nothing to run it with.
            throw new HostFailure(ExitCodes.Usage, e.Message, e);
        }
        _window.Attach(session.World);
    }

    /// <summary>Polls, steps and draws until the window closes, the game quits or <c>--frames</c> ran; then saves the screenshot.</summary>
    /// <param name="session">The booted run.</param>
    public int Run(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        GameWindow window = _window ?? throw new InvalidOperationException("The window front end runs only after BeforeBoot opened its window.");
        World world = session.World;
        int? frames = _options.Frames;
        int ran = 0;
        ScreenshotWatch? watch = _options.ScreenshotAt is ScreenshotMoment moment ? new ScreenshotWatch(moment, _game.Hooks) : null;
        FrameTimings? timings = _options.Timings ? new FrameTimings(session.Environment.Out, _game.Hooks, FrameTimings.ProcessStart()) : null;
        while (!world.QuitRequested && (frames is null || ran < frames))
        {
            window.PollInput(world);
            if (world.QuitRequested) break;
            world.Step();
            ran++;
            watch?.AfterStep(world);
            if (watch is null || watch.Draw) window.Render(world);
            timings?.AfterFrame(world);
            StartHeap.AfterFrame(world);
            if (watch is { Reached: true }) break;
        }
        timings?.Report();
        // The run still ends as it would (recording, play-through); only the exit code says the picture is missing.
        int code = ExitCodes.Success;
        if (watch is { Reached: false })
        {
            session.Reports.Report(LogLevel.Error, $"The screenshot moment {_options.ScreenshotAt} was not reached in {ran} frames; no screenshot saved.");
            code = ExitCodes.Faulted;
        }
        else if (_options.Screenshot is string path)
        {
            try
            {
                window.SaveScreenshot(path, session.Files);
            }
            catch (IOException e)
            {
                session.Reports.Report(LogLevel.Error, e.Message);
                code = ExitCodes.Faulted;
            }
        }
        // The game hears that it quits while its window still exists.
        session.Shutdown();
        Dispose();
        return code;
    }

    /// <summary>Closes the window if it is open.</summary>
    public void Dispose()
    {
        _window?.Dispose();
        _window = null;
    }
}
