/*
 * Checks that a preference store made without a file works like any other during the run, yet
 * reports itself as not persistent, logs nothing and leaves the working directory's file list
 * unchanged.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class InMemoryPreferenceTests
{
    [Fact]
    public void A_store_without_a_file_starts_empty_keeps_values_for_the_run_and_writes_nothing()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        PreferenceStore store = PreferenceStore.InMemory(log);
        string before = string.Join("|", Directory.GetFiles(Directory.GetCurrentDirectory()));

        store.Load();
        Assert.Equal(0, store.Count);
        store.SetInt("curLevelNum", 4);
        store.Flush();

        // Flush clears the dirty flag even though there is nowhere to write.
        Assert.False(store.IsPersistent);
        Assert.False(store.IsDirty);
        Assert.Equal(4, store.GetInt("curLevelNum"));
        Assert.Equal("", store.FilePath);
        Assert.Empty(sink.Entries);
        Assert.Equal(before, string.Join("|", Directory.GetFiles(Directory.GetCurrentDirectory())));
        // Load is allowed once; a second call throws.
        Assert.Throws<InvalidOperationException>(store.Load);
    }
}
