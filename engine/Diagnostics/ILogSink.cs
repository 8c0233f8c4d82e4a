namespace Engine.Diagnostics;

/// <summary>Receives log entries. Sinks must not throw.</summary>
public interface ILogSink
{
    /// <summary>Receives one log entry.</summary>
    void Write(LogLevel level, string message);
}
