namespace Vorla.Testing;

/// <summary>
/// A record of callbacks and events, one text per entry, in the order they happened, so that an
/// order test is one comparison over a list. <see cref="Probe"/> writes "kind:Label" ("start:Coin");
/// the SDK probes write "Who:what" ("Runner:tick", "Runner/TickComponent:init").
/// </summary>
/// <remarks>
/// It is a list on purpose: a test compares it with the expected entries directly, and cloning a
/// scene object shares a list subclass held in a probe's field instead of copying it, so a clone
/// writes to the same journal as its original.
/// </remarks>
public sealed class Journal : List<string>
{
    /// <summary>How many entries are exactly <paramref name="entry"/>.</summary>
    public int CountOf(string entry)
    {
        int count = 0;
        foreach (string e in this)
        {
            if (e == entry) count++;
        }
        return count;
    }

    /// <summary>
    /// The entries whose text before the first ':' is one of <paramref name="heads"/>:
    /// <c>Of("start", "frame")</c> for a probe's kinds, <c>Of("Runner")</c> for one actor's entries.
    /// </summary>
    public List<string> Of(params string[] heads)
    {
        var found = new List<string>();
        foreach (string e in this)
        {
            foreach (string head in heads)
            {
                if (e.Length > head.Length && e[head.Length] == ':' && e.StartsWith(head, StringComparison.Ordinal))
                {
                    found.Add(e);
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>The entries so far; the journal is empty afterwards (what happened since the last call).</summary>
    public List<string> Take()
    {
        var copy = new List<string>(this);
        Clear();
        return copy;
    }

    /// <summary>The entries, comma-separated, for failure messages.</summary>
    public override string ToString() => Count == 0 ? "(empty)" : string.Join(", ", this);
}
