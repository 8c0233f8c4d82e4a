namespace Engine.Diagnostics;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>An exception that the engine caught from a callback or routine.</summary>
    Exception,
}
