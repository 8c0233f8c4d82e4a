/*
 * Passes most file operations straight to the .NET file classes, so their exceptions reach the
 * caller unchanged. Streams are opened with a buffer size of 0, so each write goes to the
 * operating system at the call that made it. Making a rename durable takes two steps: WriteDurably
 * flushes a file's contents, and FlushDirectory, called after Move, flushes the directory entry
 * through native libc calls.
 */
using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>The machine's own files.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    /// <summary>The one instance; it holds no state.</summary>
    public static readonly DiskFileSystem Instance = new();

    private DiskFileSystem() { }

    /// <inheritdoc/>
    public bool FileExists(string path) => File.Exists(path);

    /// <inheritdoc/>
    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <inheritdoc/>
    public long FileLength(string path)
    {
        // One FileInfo answers both questions: Length would throw for a missing file, so Exists is
        // tested first. A directory at the path also gives -1.
        var info = new FileInfo(path);
        return info.Exists ? info.Length : -1;
    }

    /// <inheritdoc/>
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <inheritdoc/>
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <inheritdoc/>
    public Stream OpenWrite(string path, bool append) => append
        ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0)
        : new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);

    /// <inheritdoc/>
    public Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);

    /// <inheritdoc/>
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Create empties an existing file before the first byte is written, so a failure midway
        // leaves it short; the old contents are already gone.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        // A plain Flush would leave the bytes in the operating system's cache; true also asks it
        // to write them to the device.
        stream.Flush(flushToDisk: true);
    }

    /// <inheritdoc/>
    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    /// <inheritdoc/>
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc/>
    public bool FlushDirectory(string path)
    {
        // Windows journals renames itself and cannot open a directory as a file.
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            // Flag 0 is O_RDONLY, the mode in which a directory can be opened; fsync accepts such
            // a descriptor.
            int fd = OperatingSystem.IsLinux() ? Linux.Open(path, 0) : Posix.Open(path, 0);
            if (fd < 0) return false;
            int result = OperatingSystem.IsLinux() ? Linux.FSync(fd) : Posix.FSync(fd);
            // Closed even when fsync failed, so the descriptor does not leak; only the fsync
            // result decides the return value.
            _ = OperatingSystem.IsLinux() ? Linux.Close(fd) : Posix.Close(fd);
            return result == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static class Linux
    {
        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }

    private static class Posix
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
