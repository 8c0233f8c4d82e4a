using Engine.Diagnostics;
using Engine.Storage;

namespace App;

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

    public FileReports(TextWriter error) => _error = error ?? throw new ArgumentNullException(nameof(error));

    /// <summary>The run's error log, once there is one.</summary>
    public ErrorLogFile? ErrorLog { get; set; }

    /// <summary>The run's error counts, once there are any.</summary>
    public CountingLogSink? Counter { get; set; }

    /// <summary>Lines written so far.</summary>
    public int Count { get; private set; }

    public void Report(LogLevel level, string message)
    {
        Count++;
        _error.WriteLine(level == LogLevel.Warning ? $"RunwayRush: warning: {message}" : $"RunwayRush: {message}");
        _error.Flush();
        if (level != LogLevel.Error) return;
        ErrorLog?.Write(level, message);
        Counter?.Write(level, message);
    }
}
