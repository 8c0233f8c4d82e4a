namespace Engine.Diagnostics;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    /// <summary>A message.</summary>
    Info,
    /// <summary>Something is wrong but the game goes on as designed.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
    /// <summary>An exception that the engine caught from a callback or routine.</summary>
    Exception,
}
