using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Appends Error and Exception entries, stamped in UTC, to <c>errors.log</c> in a directory.
/// The file is opened and closed per entry so a crash right after an error loses nothing; past
/// <see cref="MaxBytes"/> it is rotated to <c>errors.log.1</c> (one old generation). An entry that
/// recurs (a callback failing every frame) is written in full once, then only as a count at its
/// 10th, 100th, 1000th… time, so it neither floods the file nor rotates the first report away.
/// Never throws: when the file cannot be written (a full disk, a folder that refuses), the entry
/// that failed is cut off again, <see cref="Report"/> hears it once and nothing more is written to
/// the file this run.
/// Register it with <see cref="Log.AddErrorSink"/> so the debug-output switch does not silence it.
/// </summary>
public sealed class ErrorLogFile : ILogSink
{
    /// <summary>Name of the current log file.</summary>
    public const string FileName = "errors.log";

    /// <summary>Default size limit: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly RepeatFilter _repeats = new();
    private bool _stopped;

    /// <summary>Creates a sink writing to <c>errors.log</c> in <paramref name="directory"/>.</summary>
    public ErrorLogFile(string directory, long maxBytes = DefaultMaxBytes)
    {
        if (string.IsNullOrWhiteSpace(directory))
            throw new ArgumentException("The error log needs a non-empty directory.", nameof(directory));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        RotatedPath = FilePath + ".1";
        MaxBytes = maxBytes;
    }

    /// <summary>Absolute path of <c>errors.log</c>.</summary>
    public string FilePath { get; }

    /// <summary>Absolute path of the previous generation, <c>errors.log.1</c>.</summary>
    public string RotatedPath { get; }

    /// <summary>Size beyond which the file is rotated before the next entry is appended.</summary>
    public long MaxBytes { get; }

    /// <summary>The files it writes; the disk unless a test gives its own.</summary>
    public IFileSystem Files { get; init; } = DiskFileSystem.Instance;

    /// <summary>Hears, once, that the file cannot be written and why (an error naming the file).</summary>
    public Action<LogLevel, string>? Report { get; init; }

    /// <summary>Why the file is no longer written; null while it is.</summary>
    public string? Problem { get; private set; }

    /// <summary>Appends Error and Exception entries; other levels are ignored.</summary>
    public void Write(LogLevel level, string message)
    {
        if (_stopped || (level != LogLevel.Error && level != LogLevel.Exception)) return;
        if (!_repeats.ShouldWrite(level, message, out long repeats)) return;
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            string tag = repeats > 0 ? "repeated" : level == LogLevel.Error ? "error" : "exception";
            string text = repeats > 0 ? RepeatFilter.RepeatNote(message, repeats) : message;
            byte[] entry = Utf8NoBom.GetBytes($"{stamp} [{tag}] {text}{Environment.NewLine}");

            long length = Files.FileLength(FilePath);
            if (length > 0 && length + entry.Length > MaxBytes) Files.Move(FilePath, RotatedPath, overwrite: true);
            LineFiles.Append(Files, FilePath, entry);
        }
        catch (Exception e)
        {
            // Logging an error must never become a second error: say so once and stop.
            _stopped = true;
            Problem = FileProblem.Describe(e, FilePath);
            try
            {
                Report?.Invoke(LogLevel.Error, $"Cannot write the error log '{FilePath}': {Problem}. Later errors are not written to it this run.");
            }
            catch
            {
                // The report's own writer failing changes nothing here.
            }
        }
    }
}
