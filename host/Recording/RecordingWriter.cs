using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Storage;

namespace Host.Recording;

/// <summary>
/// Writes a recording as the run goes: the header first, each frame as it is latched (a run of
/// frames without input at one delta becomes one line), the outcome last. A run that never ends
/// leaves a file without its end line, which replays refuse. When the file cannot be written any
/// more (a full disk), <see cref="Problem"/> says why, <see cref="Failed"/> hears it once and
/// nothing more is written: the run goes on, and the recording is incomplete.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly ArrayBufferWriter<byte> _line = new(1024);
    private readonly Utf8JsonWriter _json;
    private float _pendingDelta;
    private int _pendingCount;
    private bool _ended;
    private string? _reason;

    private RecordingWriter(string path, Stream stream)
    {
        Path = path;
        _stream = stream;
        // Plain text stays readable: the preferences are JSON themselves.
        _json = new Utf8JsonWriter(_line, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Why the file stopped being written, naming it; null while every line got through.</summary>
    public string? Problem { get; private set; }

    /// <summary>True once the end line is in the file: the recording is complete.</summary>
    public bool Complete => _ended && Problem is null;

    /// <summary>Hears <see cref="Problem"/> once, when writing fails.</summary>
    public Action<string>? Failed { get; set; }

    /// <summary>Creates (or replaces) the file, making its folder, and writes the header.</summary>
    /// <param name="path">The recording file.</param>
    /// <param name="header">How the run starts.</param>
    /// <param name="files">What the file is written through; the disk when null.</param>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static RecordingWriter Create(string path, RecordingHeader header, IFileSystem? files = null)
    {
        files ??= DiskFileSystem.Instance;
        RecordingWriter writer;
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            string? dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) files.CreateDirectory(dir);
            writer = new RecordingWriter(path, files.OpenWrite(full, append: false));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException(e.Message, e);
        }
        header.Write(writer._json);
        if (!writer.EndLine())
        {
            string reason = writer._reason!;
            writer.Dispose();
            throw new IOException(reason);
        }
        return writer;
    }

    /// <summary>Writes one frame (runs of frames without input at one delta become one line).</summary>
    /// <param name="delta">The frame's unscaled delta.</param>
    /// <param name="ops">The input changes latched in it.</param>
    public void WriteFrame(float delta, IReadOnlyList<InputOp> ops)
    {
        ArgumentNullException.ThrowIfNull(ops);
        Frames++;
        if (Problem is not null) return;
        if (ops.Count == 0 && _pendingCount > 0 && delta.Equals(_pendingDelta))
        {
            _pendingCount++;
            return;
        }
        FlushPending();
        if (ops.Count == 0)
        {
            _pendingDelta = delta;
            _pendingCount = 1;
            return;
        }
        _json.WriteStartObject();
        _json.WriteNumber("dt", delta);
        _json.WriteStartArray("in");
        for (int i = 0; i < ops.Count; i++) RecordingFormat.WriteOp(_json, ops[i]);
        _json.WriteEndArray();
        _json.WriteEndObject();
        EndLine();
    }

    /// <summary>Writes the outcome line; false when the recording is incomplete (see <see cref="Problem"/>).</summary>
    /// <param name="outcome">How the run ended.</param>
    public bool WriteEnd(RunOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        FlushPending();
        if (Problem is not null) return false;
        _json.WriteStartObject();
        _json.WritePropertyName("end");
        outcome.Write(_json);
        _json.WriteEndObject();
        _ended = EndLine();
        return _ended;
    }

    /// <summary>Writes what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (!_ended) FlushPending();
        _json.Dispose();
        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    private void FlushPending()
    {
        if (_pendingCount == 0 || Problem is not null) return;
        int count = _pendingCount;
        _pendingCount = 0;
        _json.WriteStartObject();
        _json.WriteNumber("dt", _pendingDelta);
        if (count > 1) _json.WriteNumber("n", count);
        _json.WriteEndObject();
        EndLine();
    }

    /// <summary>Writes the line built in the JSON writer with its line break, in one write.</summary>
    private bool EndLine()
    {
        _json.Flush();
        _json.Reset();
        _line.Write("\n"u8);
        try
        {
            if (Problem is null) _stream.Write(_line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
        finally
        {
            _line.ResetWrittenCount();
        }
        return Problem is null;
    }

    private void Stop(Exception e)
    {
        if (Problem is not null) return;
        _reason = FileProblem.Describe(e, System.IO.Path.GetFullPath(Path));
        Problem = $"Cannot write the recording '{Path}': {_reason}";
        Failed?.Invoke(Problem);
    }
}
