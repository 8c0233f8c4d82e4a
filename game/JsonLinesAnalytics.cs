using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;

/// <summary>
/// The desktop build's analytics SDK: appends one JSON line per report to a file (normally
/// <see cref="FileName"/> in the user's data directory):
/// <c>{"event":"gameStarted","level":"3","time":"…Z"}</c> and
/// <c>{"event":"gameFinished","level":"3","levelComplete":true,"score":12,"time":"…Z"}</c>.
/// A failed write is reported once as an error naming the file, never thrown (analytics must not
/// stop the game), and ends the records for the run: a line cut short by a full disk is removed
/// again, so the file holds whole reports only.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes into an in-memory buffer and holds nothing to release.")]
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    /// <summary>File name of the records inside the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly Log _log;
    private readonly Func<DateTimeOffset> _now;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private bool _stopped;

    /// <summary>Records into <paramref name="filePath"/>; <paramref name="now"/> stamps the reports (the UTC wall clock when null).</summary>
    public JsonLinesAnalytics(string filePath, Log log, Func<DateTimeOffset>? now = null)
    {
        if (string.IsNullOrWhiteSpace(filePath))
            throw new ArgumentException("The analytics records need a non-empty file path.", nameof(filePath));
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _now = now ?? (static () => DateTimeOffset.UtcNow);
        _writer = new Utf8JsonWriter(_buffer);
    }

    /// <summary>Records into <see cref="FileName"/> inside <paramref name="dataDirectory"/>.</summary>
    public static JsonLinesAnalytics InDataDirectory(string dataDirectory, Log log) =>
        new(Path.Combine(dataDirectory, FileName), log);

    /// <summary>Absolute path of the records file.</summary>
    public string FilePath { get; }

    /// <summary>The files it writes; the disk unless a test gives its own.</summary>
    public IFileSystem Files { get; init; } = DiskFileSystem.Instance;

    /// <summary>Where the one report of a failed write goes, with its level; the log when null.</summary>
    public Action<LogLevel, string>? Report { get; init; }

    /// <summary>Why reports are no longer recorded; null while they are.</summary>
    public string? Problem { get; private set; }

    public void GameStarted(string levelNumber) => Append(AnalyticsReport.GameStartedEvent, levelNumber, null, null);

    public void GameFinished(bool levelComplete, float score, string levelNumber) =>
        Append(AnalyticsReport.GameFinishedEvent, levelNumber, levelComplete, score);

    private void Append(string eventName, string levelNumber, bool? levelComplete, float? score)
    {
        if (_stopped) return;
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("event", eventName);
        _writer.WriteString("level", levelNumber);
        if (levelComplete is bool complete) _writer.WriteBoolean("levelComplete", complete);
        if (score is float s)
        {
            // JSON has no NaN or infinity.
            if (float.IsFinite(s)) _writer.WriteNumber("score", s);
            else _writer.WriteNull("score");
        }
        _writer.WriteString("time", _now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.Write("\n"u8);

        try
        {
            LineFiles.Append(Files, FilePath, _buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _stopped = true;
            Problem = FileProblem.Describe(e, FilePath);
            string message = $"Could not record the analytics report '{eventName}' in '{FilePath}': {Problem}. No more reports are recorded this run.";
            if (Report is { } report) report(LogLevel.Error, message);
            else _log.Error(message);
        }
    }
}
