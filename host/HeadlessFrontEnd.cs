using System.Globalization;
using System.Text;
using Engine;
using Engine.Timing;

namespace Host;

/// <summary>
/// Runs the game without a window on a virtual clock: a fixed number of frames (fewer if the game
/// quits), then one summary line on standard output.
/// </summary>
public sealed class HeadlessFrontEnd : IFrontEnd
{
    /// <summary>Seconds per frame of the virtual clock.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    // The summary's own words, which the game's fields may not take.
    private static readonly string[] HostFields = ["headless", "frames", "scene", "objects", "behaviours", "errors", "exceptions", "time"];

    private readonly TextWriter _out;

    /// <summary>A headless front end printing its summary to <paramref name="output"/>.</summary>
    /// <param name="output">Standard output.</param>
    public HeadlessFrontEnd(TextWriter output) => _out = output ?? throw new ArgumentNullException(nameof(output));

    /// <summary>A virtual clock of <see cref="FrameSeconds"/> per frame.</summary>
    public IClock CreateClock() => new VirtualClock(FrameSeconds);

    /// <summary>Steps <c>--frames</c> frames (or, for a run that ends itself, until the game quits) and prints the summary.</summary>
    /// <param name="session">The booted run.</param>
    public int Run(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        World world = session.World;
        // A run that ends itself (a play-through) stops when the game quits; --frames only caps it.
        int frames = session.Options.Frames ?? (session.RunEndsItself ? int.MaxValue : 0);
        int ran = 0;
        FrameTimings? timings = session.Options.Timings ? new FrameTimings(_out, session.Game.Hooks, FrameTimings.ProcessStart()) : null;
        while (ran < frames && !world.QuitRequested)
        {
            world.Step();
            ran++;
            timings?.AfterFrame(world);
            StartHeap.AfterFrame(world);
        }
        timings?.Report();
        session.Shutdown();
        // Such a run prints its own report in place of the summary.
        if (!session.RunEndsItself) _out.WriteLine(Summary(session, ran));
        return session.Faulted ? ExitCodes.Faulted : ExitCodes.Success;
    }

    /// <summary>
    /// One line: frames run, active scene, object and behaviour counts, errors, exceptions, unscaled
    /// time, then the game's own fields (<see cref="GameHooks.SummaryFields"/>).
    /// </summary>
    /// <param name="session">The run.</param>
    /// <param name="frames">Frames stepped.</param>
    /// <exception cref="InvalidOperationException">A field of the game would break the line: not one word, or one of the host's names.</exception>
    public static string Summary(GameSession session, int frames)
    {
        ArgumentNullException.ThrowIfNull(session);
        World world = session.World;
        int behaviours = world.FindAll<Behaviour>(includeInactive: true).Count;
        var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"headless frames={frames} scene={world.Scenes.ActiveScene.Name} objects={world.Objects.Count} behaviours={behaviours} errors={session.Counter.Errors} exceptions={session.Counter.Exceptions} time={world.Time.UnscaledTime:F3}s"));
        foreach ((string name, string value) in session.Game.Hooks.SummaryFields(world))
        {
            if (!IsWord(name) || !IsWord(value) || Array.IndexOf(HostFields, name) >= 0)
                throw new InvalidOperationException($"The game's summary field '{name}={value}' is not one word name and one word value, or takes a name of the host's ({string.Join(", ", HostFields)}).");
            line.Append(' ').Append(name).Append('=').Append(value);
        }
        return line.ToString();
    }

    private static bool IsWord(string? text) => !string.IsNullOrEmpty(text) && !text.Any(char.IsWhiteSpace) && !text.Contains('=', StringComparison.Ordinal);
}
