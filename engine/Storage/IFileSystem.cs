namespace Engine.Storage;

/// <summary>
/// The file operations the game's own files go through: preferences, the error log, analytics,
/// recordings and screenshots. <see cref="DiskFileSystem"/> is the real one; tests pass their own
/// to fill the disk, refuse a folder or count the flushes. Failures are thrown as
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, as the disk would.
/// </summary>
public interface IFileSystem
{
    /// <summary>Whether a file exists at <paramref name="path"/>.</summary>
    bool FileExists(string path);

    /// <summary>Whether a directory exists at <paramref name="path"/>.</summary>
    bool DirectoryExists(string path);

    /// <summary>Size of the file in bytes, or -1 when there is none.</summary>
    long FileLength(string path);

    /// <summary>The whole file.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates the directory and its parents; an existing one is fine.</summary>
    void CreateDirectory(string path);

    /// <summary>
    /// Opens a file for writing without buffering, so a failed write surfaces at the call that
    /// made it: <paramref name="append"/> adds at the end (creating the file), otherwise the file
    /// is created or emptied.
    /// </summary>
    Stream OpenWrite(string path, bool append);

    /// <summary>Creates a file that must not exist yet (an <see cref="IOException"/> when it does), unbuffered like <see cref="OpenWrite"/>.</summary>
    Stream CreateNew(string path);

    /// <summary>Creates or replaces the file with <paramref name="bytes"/> and flushes it to the disk before returning.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames a file; <paramref name="overwrite"/> replaces an existing destination.</summary>
    void Move(string source, string destination, bool overwrite);

    /// <summary>Deletes a file; a missing one is fine.</summary>
    void Delete(string path);

    /// <summary>
    /// Flushes the directory's own entries to the disk, so a rename in it survives a power loss.
    /// False where the platform or the file system cannot (nothing is thrown: the rename is done).
    /// </summary>
    bool FlushDirectory(string path);
}
