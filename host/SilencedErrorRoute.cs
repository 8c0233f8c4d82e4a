using Engine.Diagnostics;

namespace Host;

/// <summary>
/// The host's own way for errors to reach standard error after the game has switched its debug
/// log off (the level manager does so for the whole run): registered as an error sink, it hands
/// Error entries on to the standard error sink only while that sink no longer hears them itself,
/// so each entry is written once and through the same repeat filter. Exceptions always reach the
/// standard error sink directly, so they are not passed on.
/// </summary>
public sealed class SilencedErrorRoute : ILogSink
{
    private readonly Log _log;
    private readonly ILogSink _target;

    /// <summary>A route for the errors of <paramref name="log"/> to <paramref name="target"/>.</summary>
    /// <param name="log">The world's log, whose debug-output switch decides.</param>
    /// <param name="target">The standard error sink, registered on <paramref name="log"/> as a normal sink.</param>
    public SilencedErrorRoute(Log log, ILogSink target)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _target = target ?? throw new ArgumentNullException(nameof(target));
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !_log.DebugOutputEnabled) _target.Write(level, message);
    }
}
