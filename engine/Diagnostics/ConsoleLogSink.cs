/*
 * Maps the log level to a fixed prefix and prints it before the message; a level other than info,
 * warning or error gets "[exception]".
 */
namespace Engine.Diagnostics;

/// <summary>Writes entries to standard error, one line each.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        string prefix = level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[exception] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
