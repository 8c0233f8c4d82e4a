using Engine.Diagnostics;

namespace App.Validation;

/// <summary>
/// Errors and caught exceptions of a validation run. Registered as an error sink, so the game's
/// switching off of debug output does not hide them; <see cref="Recording"/> says whose they are.
/// </summary>
internal sealed class CapturedLog : ILogSink
{
    public bool Recording { get; set; }

    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (!Recording || level is not (LogLevel.Error or LogLevel.Exception)) return;
        Entries.Add((level, message));
    }
}
