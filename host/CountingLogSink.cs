using Engine.Diagnostics;

namespace Host;

/// <summary>
/// Counts errors and caught exceptions. Registered as an error sink, so it counts them even while
/// the game has switched debug output off.
/// </summary>
public sealed class CountingLogSink : ILogSink
{
    /// <summary>Errors reported so far.</summary>
    public int Errors { get; private set; }

    /// <summary>Caught exceptions reported so far.</summary>
    public int Exceptions { get; private set; }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors++;
        else if (level == LogLevel.Exception) Exceptions++;
    }
}
