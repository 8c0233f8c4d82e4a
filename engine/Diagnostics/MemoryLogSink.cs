namespace Engine.Diagnostics;

/// <summary>Keeps entries in memory; used by tests and the in-game console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>Every entry received, in order.</summary>
    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    /// <inheritdoc/>
    public void Write(LogLevel level, string message) => Entries.Add((level, message));

    /// <summary>The number of entries of <paramref name="level"/>.</summary>
    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    /// <summary>Whether an entry of <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
}
