using Engine.Diagnostics;
using Engine.Storage;

namespace Host;

/// <summary>
/// The host's own route for what the run's files tell the player: a preference save that failed,
/// a backup that could not be kept, an error log, analytics file, recording or screenshot that
/// cannot be written. Each comes as one line on standard error, whatever the game's debug-output
/// switch says (the writers report each problem once); errors also go to the error log and the
/// run's counts.
/// </summary>
public sealed class FileReports
{
    private readonly TextWriter _error;
    private readonly string _prefix;

    /// <summary>Reports written to <paramref name="error"/>, each line starting with <paramref name="gameName"/>.</summary>
    /// <param name="error">Standard error.</param>
    /// <param name="gameName">The game's name, as <see cref="GameDescription.Name"/>.</param>
    public FileReports(TextWriter error, string gameName)
    {
        _error = error ?? throw new ArgumentNullException(nameof(error));
        ArgumentException.ThrowIfNullOrEmpty(gameName);
        _prefix = gameName + ": ";
    }

    /// <summary>The run's error log, once there is one.</summary>
    public ErrorLogFile? ErrorLog { get; set; }

    /// <summary>The run's error counts, once there are any.</summary>
    public CountingLogSink? Counter { get; set; }

    /// <summary>Lines written so far.</summary>
    public int Count { get; private set; }

    /// <summary>Writes one line for <paramref name="message"/>; an error also goes to the error log and the counts.</summary>
    /// <param name="level">Warning or error.</param>
    /// <param name="message">The file and what went wrong.</param>
    public void Report(LogLevel level, string message)
    {
        Count++;
        _error.WriteLine(level == LogLevel.Warning ? $"{_prefix}warning: {message}" : _prefix + message);
        _error.Flush();
        if (level != LogLevel.Error) return;
        ErrorLog?.Write(level, message);
        Counter?.Write(level, message);
    }
}
