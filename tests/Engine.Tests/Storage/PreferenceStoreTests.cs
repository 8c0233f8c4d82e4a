/*
 * Covers the ordinary life of a preference store holding integers: load, change, flush, reload,
 * and the refusal of calls made out of order or with bad keys. Most tests get a loaded store from
 * Open, change it, and flush it to a real file in a scratch directory. They then check the outcome
 * through a second store or by parsing the JSON directly with ReadValue, which does not depend on
 * the store's own reader. The failure test replaces the clock, so that retry timing is under its
 * control.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;
using Vorla.Testing;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public PreferenceStoreTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    private PreferenceStore Open()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.Load();
        return store;
    }

    [Fact]
    public void Values_survive_flush_and_reload_and_the_file_is_sorted_version_2()
    {
        var store = Open();
        // The keys are set out of order, so the sorted order checked below must come from the
        // store and not from the order of the calls.
        store.SetInt("zeta", -7);
        store.SetInt("curLevelNum", 3);
        store.SetInt("max", int.MaxValue);
        store.SetInt("min", int.MinValue);
        store.SetInt("größe ✓", 42);
        store.SetInt("deleted", 1);
        store.DeleteKey("deleted");
        store.Flush();

        var reloaded = Open();
        Assert.Equal(-7, reloaded.GetInt("zeta"));
        Assert.Equal(3, reloaded.GetInt("curLevelNum"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(42, reloaded.GetInt("größe ✓"));
        Assert.False(reloaded.HasKey("deleted"));
        // A deleted key behaves like one that never existed: the caller's fallback is returned.
        Assert.Equal(5, reloaded.GetInt("deleted", 5));
        Assert.False(reloaded.IsDirty);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(2, doc.RootElement.GetProperty("version").GetInt32());
        string[] keys = doc.RootElement.GetProperty("values").EnumerateObject().Select(p => p.Name).ToArray();
        // Ordinal comparison makes the expected order independent of the machine's culture, which
        // matters for the non-ASCII key.
        Assert.Equal(keys.Order(StringComparer.Ordinal), keys);
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = Open();
        Assert.False(store.IsDirty);
        store.Flush();
        Assert.False(File.Exists(PrefsPath)); // nothing to save on a first run

        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(PrefsPath));

        // No-op changes must not cause writes: remove the file and check it is not recreated.
        File.Delete(PrefsPath);
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath));

        // Clearing a store that holds "a" is a change and needs a save, while clearing it again
        // below is not.
        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(Open().HasKey("a"));
        store.DeleteAll(); // already empty
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_one_bak_and_leaves_no_temporary()
    {
        // Traced through three saves: after v=1 there is no backup, after v=2 the backup holds 1,
        // and after v=3 it holds 2. The backup is thus one save behind the main file.
        var store = Open();
        store.SetInt("v", 1);
        store.Flush();
        Assert.False(File.Exists(store.BackupPath)); // nothing to back up yet

        store.SetInt("v", 2);
        store.Flush();
        Assert.Equal(2, ReadValue(PrefsPath, "v"));
        Assert.Equal(1, ReadValue(store.BackupPath, "v"));

        store.SetInt("v", 3);
        store.Flush();
        Assert.Equal(3, ReadValue(PrefsPath, "v"));
        Assert.Equal(2, ReadValue(store.BackupPath, "v"));
        // The listing covers every entry in the directory, so a leftover temporary file would make
        // this fail.
        Assert.Equal(["prefs.json", "prefs.json.bak"], _dir.FileNames());
    }

    [Fact]
    public void A_failed_save_keeps_the_old_files_reports_once_stays_dirty_and_retries()
    {
        double now = 0;
        // The clock reads the local variable, so time stands still until the test advances it.
        var store = new PreferenceStore(PrefsPath, _log) { Clock = () => now };
        store.Load();
        store.SetInt("v", 1);
        store.Flush();
        store.SetInt("v", 2);
        store.Flush();
        byte[] main = File.ReadAllBytes(PrefsPath);
        byte[] backup = File.ReadAllBytes(store.BackupPath);

        // A directory where the temporary file must go makes every write fail, even as root.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("v", 3);
        // All five flushes happen at time 0. However often the engine calls Flush in that time,
        // the failure is logged once.
        for (int frame = 0; frame < 5; frame++) store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal(main, File.ReadAllBytes(PrefsPath));
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
        Assert.Equal(1, _sink.Count(LogLevel.Error));
        Assert.True(_sink.Contains(LogLevel.Error, store.TempPath));
        Assert.NotNull(store.SaveProblem);

        // Fixed: the retry comes with the back-off, not at once.
        Directory.Delete(store.TempPath);
        // The obstacle is gone but no time has passed, so this flush must not write yet and the
        // store stays dirty.
        store.Flush();
        Assert.True(store.IsDirty);
        now += PreferenceStore.FirstRetryDelay;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(3, ReadValue(PrefsPath, "v"));
        // The backup holds 2, the last value saved before the failure, so the failed attempts did
        // not push an older or partial file into its place.
        Assert.Equal(2, ReadValue(store.BackupPath, "v"));

        // A new failure after a success is news again.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("v", 4);
        store.Flush();
        Assert.Equal(2, _sink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_missing_directory_is_created_by_the_first_save()
    {
        // Neither "nested" nor "deeper" exists yet; loading from there must still succeed and give
        // an empty store.
        var store = new PreferenceStore(Path.Combine(_dir.Path, "nested", "deeper", "prefs.json"), _log);
        store.Load();
        store.SetInt("a", 9);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(9, ReadValue(store.FilePath, "a"));
    }

    public static TheoryData<Action<PreferenceStore>> KeyedCalls => new()
    {
        s => s.GetInt(null!),
        s => s.GetInt(""),
        s => s.SetInt(null!, 1),
        s => s.SetInt("", 1),
        s => s.HasKey(""),
        s => s.DeleteKey(null!),
        s => s.DeleteKey(""),
    };

    [Theory]
    [MemberData(nameof(KeyedCalls))]
    public void Null_or_empty_keys_are_refused(Action<PreferenceStore> call)
    {
        var store = Open();
        // Assert.Throws matches the exact type, so a derived ArgumentNullException would fail
        // here, even for the null keys.
        Assert.Throws<ArgumentException>(() => call(store));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Use_before_load_and_a_second_load_are_refused()
    {
        // Built directly because Open would already have loaded it.
        var store = new PreferenceStore(PrefsPath, _log);
        Assert.Throws<InvalidOperationException>(() => store.GetInt("a"));
        Assert.Throws<InvalidOperationException>(() => store.SetInt("a", 1));
        store.Flush(); // the engine flushes every frame; an unloaded store has nothing to write
        Assert.False(File.Exists(PrefsPath));

        store.Load();
        store.SetInt("a", 1);
        // A second load is refused while an unsaved value is held, and the next assertion shows
        // that this value survives the refusal.
        Assert.Throws<InvalidOperationException>(store.Load);
        Assert.Equal(1, store.GetInt("a"));
    }

    /// <summary>
    /// Reads an integer straight from the file. It throws if the key is absent or its value is not
    /// a number, so a malformed save fails the calling test.
    /// </summary>
    internal static int ReadValue(string path, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("values").GetProperty(key).GetInt32();
    }
}
