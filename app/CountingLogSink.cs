using Engine.Diagnostics;

namespace App;

/// <summary>
/// Counts errors and caught exceptions. Registered as an error sink, so it counts them even while
/// the game has switched debug output off.
/// </summary>
public sealed class CountingLogSink : ILogSink
{
    public int Errors { get; private set; }

    public int Exceptions { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors++;
        else if (level == LogLevel.Exception) Exceptions++;
    }
}
