using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

/// <summary>
/// The desktop build's analytics SDK: appends one JSON line per report to a file (normally
/// <see cref="FileName"/> in the user's data directory):
/// <c>{"event":"gameStarted","level":"3","time":"…Z"}</c> and
/// <c>{"event":"gameFinished","level":"3","levelComplete":true,"score":12,"time":"…Z"}</c>.
/// A failed write is logged as an error (once until a write succeeds again) and never thrown:
/// analytics must not stop the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    /// <summary>File name of the records inside the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly Log _log;
    private readonly Func<DateTimeOffset> _now;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private bool _failureReported;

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

    public void GameStarted(string levelNumber) => Append(AnalyticsReport.GameStartedEvent, levelNumber, null, null);

    public void GameFinished(bool levelComplete, float score, string levelNumber) =>
        Append(AnalyticsReport.GameFinishedEvent, levelNumber, levelComplete, score);

    private void Append(string eventName, string levelNumber, bool? levelComplete, float? score)
    {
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
            string? directory = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failureReported)
            {
                _failureReported = true;
                _log.Error($"Could not record the analytics report '{eventName}' in '{FilePath}': {e.Message}. Later reports are still tried.");
            }
            return;
        }
        _failureReported = false;
    }
}
