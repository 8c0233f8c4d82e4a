using Host.Recording;

namespace Host;

/// <summary>
/// The program of a game: reads the command line, finds the content, builds the session, hands it
/// to a front end and returns the exit code. A game's <c>Main</c> is one call:
/// <code>
/// public static int Main(string[] args) => GameHost.Main(new GameDescription
/// {
///     Name = "MyGame", EnvironmentPrefix = "MYGAME_", WindowTitle = "My Game", DataDirectoryName = "MyGame",
///     ContentAssemblies = [typeof(VorlaSDK.SystemManager).Assembly, typeof(MyPlayer).Assembly],
/// }, args);
/// </code>
/// </summary>
public static class GameHost
{
    /// <summary>Said when a window is asked for and the environment has no window front end.</summary>
    public const string WindowMissingMessage = "The window backend is not built yet; run with --headless.";

    /// <summary>
    /// Runs the game as a process: standard output and error behind a guard (a full disk ends the
    /// run with exit code 1 and one line, never a stack trace), the window front end available.
    /// </summary>
    /// <param name="game">The game.</param>
    /// <param name="args">The command line, without the program's name.</param>
    /// <returns>The process exit code, one of <see cref="ExitCodes"/>.</returns>
    public static int Main(GameDescription game, string[] args)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(args);
        // A game's own commands are tools, not the start a player waits for.
        if (args.Length == 0 || !game.Commands.Any(c => c.Name == args[0])) StartHeap.Hold();
        // Output redirected to a full disk must not end the run with a stack trace.
        var output = new GuardedWriter(Console.Out);
        var error = new GuardedWriter(Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        int code = Run(game, args, HostEnvironment.FromProcess(options => new WindowFrontEnd(game, options)));
        StartHeap.Release();
        if (output.Problem is null) return code;
        Console.Error.WriteLine($"{game.Name}: Cannot write to standard output: {output.Problem.TrimEnd('.', ' ')}; its output is incomplete.");
        Console.Error.Flush();
        return Math.Max(code, ExitCodes.Faulted);
    }

    /// <summary>The line that ends a refused command line: where the options are listed.</summary>
    /// <param name="game">The game.</param>
    public static string UsageHint(GameDescription game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return $"Usage: {game.Name} [options]; {game.Name} --help lists them.";
    }

    /// <summary>Runs one of the game's commands, or the game, in <paramref name="environment"/>.</summary>
    /// <param name="game">The game.</param>
    /// <param name="args">The command line, without the program's name.</param>
    /// <param name="environment">The process, or a stand-in for it.</param>
    /// <returns>The process exit code, one of <see cref="ExitCodes"/>.</returns>
    public static int Run(GameDescription game, IReadOnlyList<string> args, HostEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        game.Check();
        if (args.Count > 0 && game.Commands.FirstOrDefault(c => c.Name == args[0]) is { } command)
            return command.Run([.. args.Skip(1)], environment);

        HostOptions options;
        try
        {
            options = CommandLine.Parse(args, game);
        }
        catch (UsageException e)
        {
            // One line: the reason and where the options are listed, not the whole usage text.
            environment.Error.WriteLine($"{game.Name}: {e.Message} {UsageHint(game)}");
            return ExitCodes.Usage;
        }
        if (options.Help)
        {
            environment.Out.WriteLine(CommandLine.Usage(game));
            return ExitCodes.Success;
        }

        ReplaySession? replay;
        try
        {
            replay = ReplaySession.Open(options, game);
        }
        catch (HostFailure e)
        {
            environment.Error.WriteLine($"{game.Name}: {e.Message}");
            return e.ExitCode;
        }
        if (replay is not null) options = replay.Options;
        // Scratch folders of replays that were killed.
        ReplayScratch.RemoveStale(ReplayScratch.Root(game), DateTime.UtcNow);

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
            game.Hooks.CheckStart(options, environment);
            if (replay is not null) options = replay.PrepareData(options, environment);
            session = GameSession.Open(game, options, search.ContentRoot!, replay?.Clock ?? frontEnd.CreateClock(), environment);
        }
        catch (HostFailure e)
        {
            replay?.Dispose();
            environment.Error.WriteLine($"{game.Name}: {e.Message}");
            return e.ExitCode;
        }

        try
        {
            frontEnd.BeforeBoot(session);
            game.Hooks.Attach(session);
            AttachInputScript(session);
            replay?.Attach(session, environment.Error);
            session.Boot();
            int code = frontEnd.Run(session);
            session.EndRun();
            session.Shutdown();
            if (replay is not null) code = replay.Finish(session, environment.Out, environment.Error, code);
            return session.Faulted ? Math.Max(code, ExitCodes.Faulted) : code;
        }
        catch (HostFailure e)
        {
            environment.Error.WriteLine($"{game.Name}: {e.Message}");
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
            session.Shutdown();
            replay?.Dispose();
            (frontEnd as IDisposable)?.Dispose();
        }
    }

    // Key presses and clicks from the environment, for runs that have no one at the keyboard.
    private static void AttachInputScript(GameSession session)
    {
        string variable = session.Game.InputScriptVariable;
        string? script = session.Environment.GetEnvironment(variable);
        if (string.IsNullOrWhiteSpace(script)) return;
        try
        {
            session.World.AddModule(ScriptedInput.Parse(script));
        }
        catch (FormatException e)
        {
            throw new HostFailure(ExitCodes.Usage, $"{variable}: {e.Message}", e);
        }
    }
}
