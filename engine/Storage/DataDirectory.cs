namespace Engine.Storage;

/// <summary>
/// Finds (and creates) the per-user data directory of a game: preferences, the error log and
/// analytics records live there. Precedence: the <c>--data-dir</c> command-line value, then the
/// game's environment variable (such as <c>MYGAME_DATA_DIR</c>), then the game's folder below the
/// platform default. The game names its folder and its variable; the engine names no game.
/// </summary>
public static class DataDirectory
{
    /// <summary>Command-line option whose value overrides everything else.</summary>
    public const string CommandLineOption = "--data-dir";

    /// <summary>Resolves the directory using the process environment, creating it if missing.</summary>
    /// <param name="commandLineOverride">The <c>--data-dir</c> value, or null.</param>
    /// <param name="folderName">The game's folder below the platform's data root.</param>
    /// <param name="environmentVariable">The environment variable that overrides the platform default.</param>
    /// <exception cref="IOException">The directory cannot be determined or created.</exception>
    public static string Resolve(string? commandLineOverride, string folderName, string environmentVariable) =>
        Resolve(commandLineOverride, folderName, environmentVariable, Environment.GetEnvironmentVariable);

    /// <summary>Resolves the directory reading environment variables through <paramref name="getEnvironment"/>.</summary>
    /// <param name="commandLineOverride">The <c>--data-dir</c> value, or null.</param>
    /// <param name="folderName">The game's folder below the platform's data root.</param>
    /// <param name="environmentVariable">The environment variable that overrides the platform default.</param>
    /// <param name="getEnvironment">Reads an environment variable.</param>
    /// <exception cref="IOException">The directory cannot be determined, created or read.</exception>
    public static string Resolve(string? commandLineOverride, string folderName, string environmentVariable, Func<string, string?> getEnvironment)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        string path = Locate(commandLineOverride, folderName, environmentVariable, getEnvironment);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot create the user data directory '{path}': {e.Message}", e);
        }
        try
        {
            // A folder without read permission looks like one without files: preferences would
            // silently start over and every save fail, so it is refused here instead.
            using IEnumerator<string> entries = Directory.EnumerateFileSystemEntries(path).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the user data directory '{path}': {e.Message}", e);
        }
        return path;
    }

    /// <summary>
    /// Checks that files can be made in <paramref name="path"/> by creating and removing a small
    /// probe file there (a folder can be readable and still refuse every save).
    /// </summary>
    /// <exception cref="IOException">Nothing can be written there; the message names the folder and the reason.</exception>
    public static void CheckWritable(string path, IFileSystem files)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(files);
        string probe = Path.Combine(path, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            files.WriteDurably(probe, "ok"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Cannot write in the user data directory '{path}': {FileProblem.Describe(e)}", e);
        }
        finally
        {
            try
            {
                if (files.FileExists(probe)) files.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind only when the folder stopped allowing changes in between.
            }
        }
    }

    /// <summary>
    /// The value of <c>--data-dir</c> in <paramref name="args"/> (<c>--data-dir PATH</c> or
    /// <c>--data-dir=PATH</c>; the last one wins), or null when absent.
    /// </summary>
    /// <exception cref="ArgumentException">The option is given without a value.</exception>
    public static string? FindOverride(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? result = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == CommandLineOption)
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    throw new ArgumentException($"The command-line option {CommandLineOption} needs a directory after it.", nameof(args));
                result = args[++i];
            }
            else if (arg.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                string value = arg.Substring(CommandLineOption.Length + 1);
                if (value.Length == 0)
                    throw new ArgumentException($"The command-line option {CommandLineOption}= needs a directory after the '='.", nameof(args));
                result = value;
            }
        }
        return result;
    }

    /// <summary>Chooses the directory without touching the disk; the result is an absolute path.</summary>
    internal static string Locate(string? commandLineOverride, string folderName, string environmentVariable, Func<string, string?> getEnvironment)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentVariable);
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);

        string? fromEnvironment = getEnvironment(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        bool useXdg = !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
        return Path.Combine(PlatformRoot(getEnvironment, useXdg, environmentVariable), folderName);
    }

    /// <summary>The data root of the platform: XDG on Linux-like systems, LocalApplicationData elsewhere.</summary>
    internal static string PlatformRoot(Func<string, string?> getEnvironment, bool useXdg, string environmentVariable)
    {
        if (useXdg)
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            string? xdg = getEnvironment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;

            string? home = getEnvironment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                throw new IOException($"Cannot find the user data directory: neither XDG_DATA_HOME nor HOME is set; pass {CommandLineOption} or set {environmentVariable}.");
            return Path.Combine(home, ".local", "share");
        }

        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
            throw new IOException($"Cannot find the user data directory: the local application data folder is unknown; pass {CommandLineOption} or set {environmentVariable}.");
        return local;
    }
}
