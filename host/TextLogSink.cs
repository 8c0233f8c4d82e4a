using Engine.Diagnostics;
using Engine.Storage;

namespace Host;

/// <summary>
/// Writes warnings, errors and exceptions to a text writer (standard error); info entries are
/// dropped. An entry that recurs is written whole once, then only counted now and then, so a
/// callback failing every frame does not bury everything else.
/// </summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly RepeatFilter _repeats = new();

    /// <summary>A sink writing to <paramref name="writer"/>.</summary>
    /// <param name="writer">Where the lines go, usually standard error.</param>
    public TextLogSink(TextWriter writer) => _writer = writer ?? throw new ArgumentNullException(nameof(writer));

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        string? prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            LogLevel.Exception => "[exception] ",
            _ => null,
        };
        if (prefix is null || !_repeats.ShouldWrite(level, message, out long repeats)) return;
        _writer.WriteLine(repeats > 0 ? "[repeated] " + RepeatFilter.RepeatNote(message, repeats) : prefix + message);
    }
}
