using Engine.Storage;

namespace Vorla.Testing;

/// <summary>
/// The real disk with faults a test switches on: a disk that fills after a number of bytes, folders
/// that refuse writes (as a read-only folder does, also when the tests run as root), renames that
/// fail. Every operation is noted by file name, in order, so a test can check what a save did.
/// </summary>
public sealed class FaultyDisk : IFileSystem
{
    private readonly DiskFileSystem _disk = DiskFileSystem.Instance;
    private readonly List<string> _operations = new();
    private readonly object _gate = new();

    /// <summary>Bytes that still fit; null for a disk that never fills. Writes past it fail half-way, as a full disk does.</summary>
    public long? SpaceLeft { get; set; }

    /// <summary>Paths whose creation, writing, renaming or deletion is refused.</summary>
    public Func<string, bool> Refuses { get; set; } = _ => false;

    /// <summary>Renames (source, destination) that fail.</summary>
    public Func<string, string, bool> FailsMove { get; set; } = (_, _) => false;

    /// <summary>Every operation so far: "write NAME", "durable NAME", "move A B", "delete NAME", "flush DIR", "mkdir DIR".</summary>
    public IReadOnlyList<string> Operations
    {
        get { lock (_gate) return _operations.ToArray(); }
    }

    /// <summary>How many operations started with <paramref name="prefix"/> (e.g. "durable prefs.json.tmp").</summary>
    public int Count(string prefix)
    {
        lock (_gate) return _operations.Count(o => o.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>A folder that refuses every change inside it (and to itself).</summary>
    public static Func<string, bool> Inside(string folder)
    {
        string full = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        return path => Path.GetFullPath(path).StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <inheritdoc />
    public bool FileExists(string path) => _disk.FileExists(path);

    /// <inheritdoc />
    public bool DirectoryExists(string path) => _disk.DirectoryExists(path);

    /// <inheritdoc />
    public long FileLength(string path) => _disk.FileLength(path);

    /// <inheritdoc />
    public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

    /// <inheritdoc />
    public void CreateDirectory(string path)
    {
        if (!_disk.DirectoryExists(path))
        {
            Note($"mkdir {Path.GetFileName(path)}");
            Refuse(path);
        }
        _disk.CreateDirectory(path);
    }

    /// <inheritdoc />
    public Stream OpenWrite(string path, bool append)
    {
        Note($"open {Path.GetFileName(path)}");
        Refuse(path);
        return new FillingStream(this, path, _disk.OpenWrite(path, append));
    }

    /// <inheritdoc />
    public Stream CreateNew(string path)
    {
        Note($"create {Path.GetFileName(path)}");
        Refuse(path);
        return new FillingStream(this, path, _disk.CreateNew(path));
    }

    /// <inheritdoc />
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        Note($"durable {Path.GetFileName(path)}");
        Refuse(path);
        using Stream stream = _disk.OpenWrite(path, append: false);
        int fits = Take(bytes.Length);
        stream.Write(bytes[..fits]);
        if (fits < bytes.Length) throw Full(path);
    }

    /// <inheritdoc />
    public void Move(string source, string destination, bool overwrite)
    {
        Note($"move {Path.GetFileName(source)} {Path.GetFileName(destination)}");
        Refuse(source);
        Refuse(destination);
        if (FailsMove(source, destination)) throw new IOException($"Input/output error : '{destination}'");
        _disk.Move(source, destination, overwrite);
    }

    /// <inheritdoc />
    public void Delete(string path)
    {
        Note($"delete {Path.GetFileName(path)}");
        Refuse(path);
        _disk.Delete(path);
    }

    /// <inheritdoc />
    public bool FlushDirectory(string path)
    {
        Note($"flush {Path.GetFileName(path)}");
        return _disk.FlushDirectory(path);
    }

    private void Note(string operation)
    {
        lock (_gate) _operations.Add(operation);
    }

    private void Refuse(string path)
    {
        if (Refuses(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    /// <summary>How many of <paramref name="wanted"/> bytes still fit, taking them.</summary>
    private int Take(int wanted)
    {
        lock (_gate)
        {
            if (SpaceLeft is not long left) return wanted;
            int fits = (int)Math.Min(wanted, Math.Max(0, left));
            SpaceLeft = left - fits;
            return fits;
        }
    }

    private static IOException Full(string path) => new($"No space left on device : '{path}'");

    /// <summary>A stream onto the real file that stops where the disk is full.</summary>
    private sealed class FillingStream(FaultyDisk disk, string path, Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            disk.Note($"write {Path.GetFileName(path)}");
            int fits = disk.Take(buffer.Length);
            inner.Write(buffer[..fits]);
            if (fits < buffer.Length) throw Full(path);
        }

        public override void Flush() => inner.Flush();
        public override void SetLength(long value) => inner.SetLength(value);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
