using System.Globalization;
using Engine;
using Engine.Timing;

namespace App;

/// <summary>
/// Runs the game without a window on a virtual clock: a fixed number of frames (fewer if the game
/// quits), then one summary line on standard output.
/// </summary>
public sealed class HeadlessFrontEnd : IFrontEnd
{
    /// <summary>Seconds per frame of the virtual clock.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly TextWriter _out;

    public HeadlessFrontEnd(TextWriter output) => _out = output;

    public IClock CreateClock() => new VirtualClock(FrameSeconds);

    public int Run(GameSession session)
    {
        World world = session.World;
        // A play-through ends itself (the game quits after the last level); --frames only caps it.
        int frames = session.Options.Frames ?? (session.Options.PlayAll ? int.MaxValue : 0);
        int ran = 0;
        while (ran < frames && !world.QuitRequested)
        {
            world.Step();
            ran++;
        }
        session.Shutdown();
        // The play-through's own report ends with its levels-won line.
        if (!session.Options.PlayAll) _out.WriteLine(Summary(session, ran));
        return session.Faulted ? ExitCodes.Faulted : ExitCodes.Success;
    }

    /// <summary>One line: frames run, active scene, object and behaviour counts, errors, exceptions, unscaled time.</summary>
    public static string Summary(GameSession session, int frames)
    {
        World world = session.World;
        int behaviours = world.FindAll<Behaviour>(includeInactive: true).Count;
        return string.Create(CultureInfo.InvariantCulture,
            $"headless frames={frames} scene={world.Scenes.ActiveScene.Name} objects={world.Objects.Count} behaviours={behaviours} errors={session.Counter.Errors} exceptions={session.Counter.Exceptions} time={world.Time.UnscaledTime:F3}s");
    }
}
