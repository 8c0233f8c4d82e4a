namespace Engine.Diagnostics;

/// <summary>Receives log entries. Sinks must not throw.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
