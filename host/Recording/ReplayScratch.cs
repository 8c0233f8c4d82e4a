namespace Host.Recording;

/// <summary>
/// The data directory a replay runs in when it is given none: <c>&lt;temp&gt;/mygame-replay/&lt;32 hex
/// digits&gt;</c> (the game's name in lower case, <see cref="FolderName"/>), holding <see cref="LockName"/>
/// open and locked while the replay runs. A replay that is killed leaves its folder behind;
/// <see cref="RemoveStale"/> clears those at the next start.
/// </summary>
public sealed class ReplayScratch : IDisposable
{
    /// <summary>The file its replay keeps locked; a folder whose lock can be taken has no replay left.</summary>
    public const string LockName = ".in-use";

    /// <summary>A folder without a lock file (from an older build) counts as left behind only after this long untouched.</summary>
    public static readonly TimeSpan UnlockedAge = TimeSpan.FromDays(1);

    private FileStream? _lock;

    private ReplayScratch(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    /// <summary>The scratch folder.</summary>
    public string Path { get; }

    /// <summary>The name of the folder in the temp folder that holds the game's replay scratch folders: <c>mygame-replay</c>.</summary>
    /// <param name="game">The game.</param>
    public static string FolderName(GameDescription game)
    {
        ArgumentNullException.ThrowIfNull(game);
        // Lower case, as temp folder names usually are; the name is the game's own, not a key.
#pragma warning disable CA1308
        return game.Name.ToLowerInvariant() + "-replay";
#pragma warning restore CA1308
    }

    /// <summary>Where every replay scratch folder of <paramref name="game"/> is made.</summary>
    /// <param name="game">The game.</param>
    public static string Root(GameDescription game) => System.IO.Path.Combine(System.IO.Path.GetTempPath(), FolderName(game));

    /// <summary>Makes a new scratch folder under <paramref name="root"/> and takes its lock.</summary>
    /// <param name="root">The folder of the game's scratch folders (<see cref="Root"/>).</param>
    /// <exception cref="IOException">The folder cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses it.</exception>
    public static ReplayScratch Create(string root)
    {
        string path = System.IO.Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var lockFile = new FileStream(System.IO.Path.Combine(path, LockName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        return new ReplayScratch(path, lockFile);
    }

    /// <summary>
    /// Deletes the scratch folders no replay uses any more: only folders of this game's naming
    /// under <paramref name="root"/> (not links), whose lock file nobody holds, or, without a
    /// lock file, untouched for <see cref="UnlockedAge"/>. Never throws.
    /// </summary>
    /// <param name="root">The folder of the game's scratch folders (<see cref="Root"/>).</param>
    /// <param name="nowUtc">The time now, for folders without a lock file.</param>
    /// <returns>How many were deleted.</returns>
    public static int RemoveStale(string root, DateTime nowUtc)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(root)) return 0;
            // Without file locks a live replay's lock cannot be told from a dead one's.
            bool locksWork = !FileLockingDisabled();
            foreach (string dir in Directory.EnumerateDirectories(root))
            {
                if (!IsScratchName(System.IO.Path.GetFileName(dir))) continue;
                try
                {
                    var info = new DirectoryInfo(dir);
                    if (info.LinkTarget is not null) continue;
                    string lockPath = System.IO.Path.Combine(dir, LockName);
                    bool stale = File.Exists(lockPath)
                        ? locksWork ? IsUnlocked(lockPath) : nowUtc - info.LastWriteTimeUtc > UnlockedAge
                        : nowUtc - info.LastWriteTimeUtc > UnlockedAge;
                    if (!stale) continue;
                    Directory.Delete(dir, recursive: true);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another start may be removing it too, or it is not ours to delete.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temp folder that cannot be listed has nothing of ours to clear.
        }
        return removed;
    }

    /// <summary>True for the names <see cref="Create"/> gives: 32 lowercase hexadecimal digits.</summary>
    /// <param name="name">A folder's name.</param>
    public static bool IsScratchName(string name)
    {
        foreach (char c in name)
        {
            if (char.IsAsciiLetterUpper(c)) return false;
        }
        return name.Length == 32 && Guid.TryParseExact(name, "N", out _);
    }

    /// <summary>Releases the lock and deletes the folder.</summary>
    public void Dispose()
    {
        if (_lock is null) return;
        _lock.Dispose();
        _lock = null;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unlocked now: the next start clears it.
        }
    }

    private static bool IsUnlocked(string lockPath)
    {
        try
        {
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool FileLockingDisabled()
    {
        if (AppContext.TryGetSwitch("System.IO.DisableFileLocking", out bool disabled) && disabled) return true;
        string? variable = Environment.GetEnvironmentVariable("DOTNET_SYSTEM_IO_DISABLEFILELOCKING");
        return variable is not null && (variable == "1" || string.Equals(variable, "true", StringComparison.OrdinalIgnoreCase));
    }
}
