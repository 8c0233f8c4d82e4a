/*
 * Pins down how a Journal filters its entries by label and how Take empties it.
 */
using Vorla.Testing;

namespace Testing.Tests;

public sealed class JournalTests
{
    [Fact]
    public void Of_picks_entries_by_the_text_before_their_first_colon()
    {
        // "frame" has no colon and "Runner/TickComponent" is a longer label, so neither matches;
        // results keep journal order, not the order of the arguments.
        var journal = new Journal { "frame:A", "frames:B", "start:A", "frame", "Runner:tick", "Runner/TickComponent:tick", "Runner:late" };

        Assert.Equal(new[] { "frame:A", "start:A" }, journal.Of("start", "frame"));
        Assert.Equal(new[] { "Runner:tick", "Runner:late" }, journal.Of("Runner"));
        Assert.Empty(journal.Of("Run"));
        Assert.Equal(1, journal.CountOf("Runner:tick"));
    }

    [Fact]
    public void Take_hands_over_what_happened_since_the_last_take()
    {
        var journal = new Journal { "a", "b" };
        Assert.Equal("a, b", journal.ToString());
        // Take returns the entries and clears the journal, so the next Take starts at "c".
        Assert.Equal(new[] { "a", "b" }, journal.Take());
        Assert.Empty(journal);
        Assert.Equal("(empty)", journal.ToString());
        journal.Add("c");
        Assert.Equal(new[] { "c" }, journal.Take());
    }
}
