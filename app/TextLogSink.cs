using Engine.Diagnostics;

namespace App;

/// <summary>Writes warnings, errors and exceptions to a text writer (standard error); info entries are dropped.</summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public TextLogSink(TextWriter writer) => _writer = writer;

    public void Write(LogLevel level, string message)
    {
        string? prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            LogLevel.Exception => "[exception] ",
            _ => null,
        };
        if (prefix is not null) _writer.WriteLine(prefix + message);
    }
}
