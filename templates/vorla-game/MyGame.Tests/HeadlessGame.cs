using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Timing;
using Engine.UI;
using Host;
using Vorla.Testing;

namespace MyGame.Tests;

/// <summary>
/// The game as the host runs it with <c>--headless</c>: its own content (copied beside the tests), a
/// scratch data directory, a virtual clock of 1/60 s frames. Nothing waits on the wall clock, so a
/// story of frames gives the same frames on every machine.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly TempDirectory _data = new();
    private readonly StringWriter _error = new();

    /// <summary>Opens the game and loads its boot scene, as the host does before frame 0.</summary>
    public HeadlessGame()
    {
        var environment = new HostEnvironment
        {
            CurrentDirectory = AppContext.BaseDirectory,
            ExecutableDirectory = AppContext.BaseDirectory,
            Out = TextWriter.Null,
            Error = _error,
            GetEnvironment = _ => null,
        };
        var options = new HostOptions { Headless = true, DataDir = _data.Path };
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        Session = GameSession.Open(Program.Description, options, content, new VirtualClock(HeadlessFrontEnd.FrameSeconds), environment);
        Session.Boot();
    }

    /// <summary>The run: world, content, preferences.</summary>
    public GameSession Session { get; }

    /// <summary>The game's world.</summary>
    public World World => Session.World;

    /// <summary>Where the tests press keys and move the pointer, as the window would.</summary>
    public InputFeed Input => World.Input.Feed;

    /// <summary>What the game wrote to standard error (warnings, errors).</summary>
    public string ErrorOutput => _error.ToString();

    /// <summary>The first active <typeparamref name="T"/> of the loaded scenes.</summary>
    public T Find<T>() where T : class => World.FindFirst<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the loaded scenes.");

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/> (laid out by the last frame).</summary>
    public void Click(UIButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Vector2 middle = (button.ScreenRect.Min + button.ScreenRect.Max) / 2f;
        Input.SetPointer(middle);
        Input.PressButton(0);
        Input.ReleaseButton(0);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Session.Shutdown();
        _data.Dispose();
    }
}
