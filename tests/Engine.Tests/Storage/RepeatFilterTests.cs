/*
 * Checks that repeated errors do not flood the error log. Two tests write through an ErrorLogFile,
 * one by way of a Log and one directly, and inspect the resulting text; the third calls
 * RepeatFilter itself to reach its limit on remembered kinds. An entry is written whole the first
 * time, later occurrences are only counted, and a short note appears when the count reaches a
 * power of ten.
 */
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Storage;
using Vorla.Testing;

namespace Engine.Tests.Storage;

public sealed class RepeatFilterTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// For 2500 occurrences the notes come at 10, 100 and 1000, since the next power, 10000, is not
    /// reached. One or nine occurrences give the full entry and no note.
    /// </summary>
    [Theory]
    [InlineData(1, new long[0])]
    [InlineData(9, new long[0])]
    [InlineData(10, new long[] { 10 })]
    [InlineData(2500, new long[] { 10, 100, 1000 })]
    public void A_recurring_exception_is_logged_whole_once_then_counted_at_powers_of_ten(int times, long[] notes)
    {
        var log = new Log();
        var file = new ErrorLogFile(_dir.Path);
        log.AddErrorSink(file);
        var failure = MakeException("the gadget is broken");

        for (int i = 0; i < times; i++) log.Exception(failure, "Frame callback of 'Gadget (Broken)'");

        string text = File.ReadAllText(file.FilePath);
        // The match ends with the start of a stack trace line, so the single full entry must
        // include the trace; the repeat notes do not match.
        Assert.Single(Regex.Matches(text, @"\[exception\] Frame callback of 'Gadget \(Broken\)': System.InvalidOperationException: the gadget is broken\r?\n   at "));
        long[] counted = Regex.Matches(text, @"\[repeated\] Frame callback of 'Gadget \(Broken\)': System.InvalidOperationException: the gadget is broken \(seen (\d+) times")
            .Select(m => long.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(notes, counted);
    }

    [Fact]
    public void Entries_differing_in_level_place_or_message_are_each_written_whole()
    {
        var file = new ErrorLogFile(_dir.Path);
        for (int round = 0; round < 3; round++)
        {
            // The first two entries differ only in level, the third and fourth in place, and the
            // third and fifth in message. Three rounds bring each to a count of 3, below the first
            // note at 10.
            file.Write(LogLevel.Error, "Scene 'a' was not loaded");
            file.Write(LogLevel.Exception, "Scene 'a' was not loaded");
            file.Write(LogLevel.Exception, "Frame callback of 'A (X)': boom\n   at A()");
            file.Write(LogLevel.Exception, "Frame callback of 'B (X)': boom\n   at B()");
            file.Write(LogLevel.Exception, "Frame callback of 'A (X)': bang\n   at A()");
        }

        // Keeps only the lines that open an entry; stack trace lines have no " [" and would spoil
        // the count of 5.
        string[] lines = File.ReadAllLines(file.FilePath).Where(l => l.Contains(" [", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, lines.Length);
        Assert.DoesNotContain(lines, l => l.Contains("[repeated]", StringComparison.Ordinal));
    }

    [Fact]
    public void Past_the_remembered_kinds_new_entries_are_always_written_and_memory_stays_bounded()
    {
        var filter = new RepeatFilter();
        // Fills the filter exactly to its limit with distinct messages, each new and therefore
        // written.
        for (int i = 0; i < RepeatFilter.MaxKinds; i++) Assert.True(filter.ShouldWrite(LogLevel.Error, $"error {i}", out _));

        // A kind first seen past the limit is not remembered, so it is never held back.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(filter.ShouldWrite(LogLevel.Error, "one more kind", out long repeats));
            Assert.Equal(0, repeats);
        }
        // Remembered kinds are still counted.
        Assert.False(filter.ShouldWrite(LogLevel.Error, "error 0", out long again));
        // This is the second sighting of "error 0", after the one in the filling loop, so the
        // count is 2.
        Assert.Equal(2, again);
    }

    /// <summary>
    /// Throws and catches the exception because one that is merely constructed has no stack trace,
    /// and the log test looks for one.
    /// </summary>
    private static Exception MakeException(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
