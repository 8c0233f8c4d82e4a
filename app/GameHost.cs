/*
 * Turns one command line into one run and returns its process exit code. Refusals found before the
 * session exists go to the error stream as text and end the run at once. After that, `GameSession`
 * holds the world and the count of faults, while the front end drives the frames. A replay, when
 * there is one, replaces the options and can supply the clock, so it is opened before either is
 * used.
 */
using App.Recording;

namespace App;

/// <summary>The program: parse the command line, find the content, build the session, hand it to a front end.</summary>
public static class GameHost
{
    public const string WindowMissingMessage = "The window backend is not built yet; run with --headless.";

    /// <summary>Ends the line of a refused command line.</summary>
    public const string UsageHint = "Usage: RunwayRush [options]; RunwayRush --help lists them.";

    public static int Run(IReadOnlyList<string> args, HostEnvironment environment)
    {
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            // One line: the reason and where the options are listed, not the whole usage text.
            environment.Error.WriteLine($"RunwayRush: {e.Message} {UsageHint}");
            return ExitCodes.Usage;
        }
        if (options.Help)
        {
            environment.Out.WriteLine(CommandLine.Usage);
            return ExitCodes.Success;
        }

        ReplaySession? replay;
        try
        {
            replay = ReplaySession.Open(options);
        }
        catch (HostFailure e)
        {
            environment.Error.WriteLine($"RunwayRush: {e.Message}");
            return e.ExitCode;
        }
        // From here on the replay's options, not the typed ones, choose the front end and
        // configure the session.
        if (replay is not null) options = replay.Options;
        // Scratch folders of replays that were killed.
        ReplayScratch.RemoveStale(ReplayScratch.Root, DateTime.UtcNow);

        // Without `--headless` the result is null when the environment has no window factory,
        // which the check below turns into a usage error.
        IFrontEnd? frontEnd = options.Headless
            ? new HeadlessFrontEnd(environment.Out)
            : environment.CreateWindowFrontEnd?.Invoke(options);
        if (frontEnd is null)
        {
            environment.Error.WriteLine(WindowMissingMessage);
            return ExitCodes.Usage;
        }

        ContentSearch search = ContentLocator.Find(environment.CurrentDirectory, environment.ExecutableDirectory);
        if (!search.Found)
        {
            environment.Error.WriteLine(ContentLocator.Describe(search));
            return ExitCodes.Usage;
        }

        GameSession session;
        try
        {
            BotLauncher.CheckDataDirectory(options, environment);
            // Must come before `GameSession.Open`, which resolves the data directory and seeds the
            // world from these options.
            if (replay is not null) options = replay.PrepareData(options, environment);
            // The front end's clock is created only when no replay clock exists.
            session = GameSession.Open(options, search.ContentRoot!, replay?.Clock ?? frontEnd.CreateClock(), environment);
        }
        catch (HostFailure e)
        {
            replay?.Dispose();
            environment.Error.WriteLine($"RunwayRush: {e.Message}");
            return e.ExitCode;
        }

        try
        {
            frontEnd.BeforeBoot(session);
            PlayAllRun? playAll = BotLauncher.Attach(session, environment);
            Inspector.InspectorLauncher.Attach(session, environment);
            replay?.Attach(session, environment.Error);
            // The attachments above come first so that they are in place when the boot scene
            // loads.
            session.Boot();
            int code = frontEnd.Run(session);
            playAll?.End();
            // A repeat does nothing, as after a headless run, which shuts the session down itself.
            // Quitting and the final save come before `Finish` and the `Faulted` check, so errors
            // they report still count.
            session.Shutdown();
            if (replay is not null) code = replay.Finish(session, environment.Out, environment.Error, code);
            // A fault raises the code but never lowers it: 0 with one reported exception becomes
            // 1, while 2 stays 2.
            return session.Faulted ? Math.Max(code, ExitCodes.Faulted) : code;
        }
        catch (HostFailure e)
        {
            environment.Error.WriteLine($"RunwayRush: {e.Message}");
            return e.ExitCode;
        }
        catch (Exception e)
        {
            // A fault of the host or engine outside any callback: record it in the error log before leaving.
            session.World.ReportException(e, "Host");
            return ExitCodes.Faulted;
        }
        finally
        {
            // Reached with work to do when an exception skipped the call above, so preferences are
            // still saved.
            session.Shutdown();
            replay?.Dispose();
            (frontEnd as IDisposable)?.Dispose();
        }
    }
}
