namespace Engine.Diagnostics;

/// <summary>Keeps entries in memory; used by tests and the in-game console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    public void Write(LogLevel level, string message) => Entries.Add((level, message));

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
}
