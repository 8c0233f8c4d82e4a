using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Keeps a log sink from flooding with one failure that recurs every frame. Entries are told apart
/// by level and first line (for a caught exception: where, type and message). The first of a kind
/// is written whole, with its stack; a repeat only as a count at its 10th, 100th, 1000th… time.
/// Memory stays bounded: past <see cref="MaxKinds"/> kinds, new kinds are written every time.
/// </summary>
public sealed class RepeatFilter
{
    /// <summary>Kinds of entry remembered.</summary>
    public const int MaxKinds = 1024;

    /// <summary>Longest first line used to tell entries apart.</summary>
    public const int MaxKeyLength = 400;

    private readonly Dictionary<(LogLevel, string), long> _counts = new();

    /// <summary>
    /// Counts <paramref name="message"/> and says whether to write it: <paramref name="repeats"/> is
    /// 0 for a first entry (write it whole), or how often it has been seen (write
    /// <see cref="RepeatNote"/>); false means leave it out.
    /// </summary>
    public bool ShouldWrite(LogLevel level, string message, out long repeats)
    {
        var key = (level, FirstLine(message));
        if (!_counts.TryGetValue(key, out long seen))
        {
            if (_counts.Count < MaxKinds) _counts[key] = 1;
            repeats = 0;
            return true;
        }
        seen++;
        _counts[key] = seen;
        repeats = seen;
        return IsPowerOfTen(seen);
    }

    /// <summary>The one line written in place of the <paramref name="repeats"/>-th copy of an entry.</summary>
    public static string RepeatNote(string message, long repeats) =>
        $"{FirstLine(message)} (seen {repeats} times so far; only the first is written in full)";

    /// <summary>The first line of a message, cut to <see cref="MaxKeyLength"/> characters.</summary>
    public static string FirstLine(string message)
    {
        int end = message.AsSpan().IndexOfAny('\r', '\n');
        if (end < 0) end = message.Length;
        return message[..Math.Min(end, MaxKeyLength)];
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
