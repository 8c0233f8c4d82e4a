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
/// Never throws.
/// Register it with <see cref="Log.AddErrorSink"/> so the debug-output switch does not silence it.
/// </summary>
public sealed class ErrorLogFile : ILogSink
{
    /// <summary>Name of the current log file.</summary>
    public const string FileName = "errors.log";

    /// <summary>Default size limit: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _directory;
    private readonly RepeatFilter _repeats = new();

    /// <summary>Creates a sink writing to <c>errors.log</c> in <paramref name="directory"/>.</summary>
    public ErrorLogFile(string directory, long maxBytes = DefaultMaxBytes)
    {
        if (string.IsNullOrWhiteSpace(directory))
            throw new ArgumentException("The error log needs a non-empty directory.", nameof(directory));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(_directory, FileName);
        RotatedPath = FilePath + ".1";
        MaxBytes = maxBytes;
    }

    /// <summary>Absolute path of <c>errors.log</c>.</summary>
    public string FilePath { get; }

    /// <summary>Absolute path of the previous generation, <c>errors.log.1</c>.</summary>
    public string RotatedPath { get; }

    /// <summary>Size beyond which the file is rotated before the next entry is appended.</summary>
    public long MaxBytes { get; }

    /// <summary>Appends Error and Exception entries; other levels are ignored.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error && level != LogLevel.Exception) return;
        if (!_repeats.ShouldWrite(level, message, out long repeats)) return;
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            string tag = repeats > 0 ? "repeated" : level == LogLevel.Error ? "error" : "exception";
            string text = repeats > 0 ? RepeatFilter.RepeatNote(message, repeats) : message;
            byte[] entry = Utf8NoBom.GetBytes($"{stamp} [{tag}] {text}{Environment.NewLine}");

            Directory.CreateDirectory(_directory);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > 0 && info.Length + entry.Length > MaxBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
            }

            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(entry);
        }
        catch
        {
            // Logging an error must never become a second error.
        }
    }
}
