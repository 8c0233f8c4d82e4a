using Engine.Storage;
using Host;

namespace App;

/// <summary>Sets up the bot and the play-through that <c>--bot</c> and <c>--play-all</c> ask for.</summary>
public static class BotLauncher
{
    /// <summary>
    /// A play-through starts from fresh progress, so it refuses a data directory that already holds
    /// anything (saved progress, logs, someone's files) rather than deleting or reusing it, and one
    /// it cannot write to, since its levels follow from the progress it saves.
    /// </summary>
    /// <exception cref="HostFailure">The directory cannot be made, is not empty or cannot be written.</exception>
    public static void CheckDataDirectory(HostOptions options, HostEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);
        if (!options.Has(RunnerOptions.PlayAll)) return;
        GameDescription game = RunwayRushGame.Description;
        string path;
        try
        {
            path = DataDirectory.Resolve(options.DataDir, game.DataDirectoryName, game.DataDirectoryVariable, environment.GetEnvironment);
        }
        catch (IOException e)
        {
            throw new HostFailure(ExitCodes.Usage, e.Message, e);
        }
        if (Directory.EnumerateFileSystemEntries(path).Any())
            throw new HostFailure(ExitCodes.Usage, $"--play-all starts from fresh progress, but the data directory '{path}' is not empty; give an empty or new directory with --data-dir (nothing in it was touched).");
        try
        {
            DataDirectory.CheckWritable(path, environment.Files);
        }
        catch (IOException e)
        {
            throw new HostFailure(ExitCodes.Usage, $"--play-all saves progress from level to level, but {char.ToLowerInvariant(e.Message[0])}{e.Message[1..]}; give a directory it can write to with --data-dir.", e);
        }
    }

    /// <summary>Adds the bot to the session's world when asked for; returns the play-through, or null.</summary>
    public static PlayAllRun? Attach(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (!session.Options.TryGet(RunnerOptions.Bot, out BotMode mode)) return null;
        var bot = session.World.AddModule(new Bot(mode));
        if (!session.Options.Has(RunnerOptions.PlayAll)) return null;
        IReadOnlyList<string> scenes = session.BuildList;
        int first = RunnerOptions.DevelopmentLevel(session.Options) ?? (scenes.Count > 0 && scenes[0] == "boot" ? 1 : 0);
        return new PlayAllRun(bot, session.World, Math.Max(0, scenes.Count - first), session.Environment.Out, session.Environment.Error);
    }
}
