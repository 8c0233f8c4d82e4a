using System.Text.Encodings.Web;
using System.Text.Json;

namespace App.Recording;

/// <summary>
/// Writes a recording as the run goes: the header first, each frame as it is latched (a run of
/// frames without input at one delta becomes one line), the outcome last. A run that never ends
/// leaves a file without its end line, which replays refuse.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;
    private float _pendingDelta;
    private int _pendingCount;
    private bool _ended;

    private RecordingWriter(Stream stream)
    {
        _stream = stream;
        // Plain text stays readable: the preferences are JSON themselves.
        _json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Creates (or replaces) the file, making its folder, and writes the header.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static RecordingWriter Create(string path, RecordingHeader header)
    {
        Stream stream;
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException(e.Message, e);
        }
        var writer = new RecordingWriter(stream);
        writer.Line(header.Write);
        return writer;
    }

    public void WriteFrame(float delta, IReadOnlyList<InputOp> ops)
    {
        Frames++;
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
        Line(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("dt", delta);
            w.WriteStartArray("in");
            foreach (InputOp op in ops) RecordingFormat.WriteOp(w, op);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    public void WriteEnd(RunOutcome outcome)
    {
        FlushPending();
        Line(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("end");
            outcome.Write(w);
            w.WriteEndObject();
        });
        _ended = true;
        _stream.Flush();
    }

    public void Dispose()
    {
        if (!_ended) FlushPending();
        _json.Dispose();
        _stream.Dispose();
    }

    private void FlushPending()
    {
        if (_pendingCount == 0) return;
        int count = _pendingCount;
        float delta = _pendingDelta;
        _pendingCount = 0;
        Line(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("dt", delta);
            if (count > 1) w.WriteNumber("n", count);
            w.WriteEndObject();
        });
    }

    private void Line(Action<Utf8JsonWriter> write)
    {
        write(_json);
        _json.Flush();
        _json.Reset();
        _stream.WriteByte((byte)'\n');
    }
}
