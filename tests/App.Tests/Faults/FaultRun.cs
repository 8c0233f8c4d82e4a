using Engine;
using Engine.Storage;
using Engine.Timing;

namespace App.Tests.Faults;

/// <summary>
/// One shipped level played by the bot through the real host, headless on a virtual clock, with a
/// hook before every frame where a test breaks something. The run ends at the bot's first result
/// (it stops there instead of pressing next or retry) or at the frame cap.
/// </summary>
public sealed class FaultRun : IFrontEnd
{
    public const int MaxFrames = 60 * 150;

    private readonly Action<GameSession, int> _beforeFrame;

    private FaultRun(Action<GameSession, int> beforeFrame) => _beforeFrame = beforeFrame;

    public GameSession? Session { get; private set; }

    public BotAttempt? Result { get; private set; }

    /// <summary>Frames stepped.</summary>
    public int Frames { get; private set; }

    public HostRun Host { get; private set; } = null!;

    public string DataDir { get; private set; } = "";

    public string ErrorLog => File.Exists(Path.Combine(DataDir, "errors.log")) ? File.ReadAllText(Path.Combine(DataDir, "errors.log")) : "";

    /// <summary>Plays build index <paramref name="level"/> with <paramref name="beforeFrame"/> called before each frame (with its number).</summary>
    public static FaultRun Play(TempDirectory scratch, int level, Action<GameSession, int> beforeFrame) =>
        Play(scratch, level, beforeFrame, null, _ => { });

    /// <summary>
    /// The same, with the run's own files going through <paramref name="files"/>, after
    /// <paramref name="prepare"/> has had the fresh data directory, and with <paramref name="more"/> options.
    /// </summary>
    public static FaultRun Play(TempDirectory scratch, int level, Action<GameSession, int> beforeFrame, IFileSystem? files, Action<string> prepare, params string[] more)
    {
        var run = new FaultRun(beforeFrame) { DataDir = scratch.Dir(Guid.NewGuid().ToString("N")) };
        prepare(run.DataDir);
        string[] args = ["--bot", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", run.DataDir, .. more];
        run.Host = HostRun.Start(args, scratch.Dir("cwd"), AppContext.BaseDirectory, _ => run, files: files);
        return run;
    }

    public IClock CreateClock() => new VirtualClock(HeadlessFrontEnd.FrameSeconds);

    public int Run(GameSession session)
    {
        Session = session;
        World world = session.World;
        App.Bot bot = world.GetModule<App.Bot>() ?? throw new InvalidOperationException("the run has no bot");
        bot.Decide = attempt =>
        {
            Result ??= attempt;
            return BotChoice.Stop;
        };
        while (Result is null && Frames < MaxFrames && !world.QuitRequested)
        {
            _beforeFrame(session, Frames);
            world.Step();
            Frames++;
        }
        session.Shutdown();
        return session.Counter.Exceptions > 0 ? ExitCodes.Faulted : ExitCodes.Success;
    }
}
