/*
 * Checks string preferences and how they live beside integers in the same file. Tests open a store
 * through Open, which can be given another file system or clock, then change, flush and reopen it
 * to compare memory with what reached the disk. The table of kind cases runs small scripts against
 * a store prepared the same way each time, and compares both its final values and the number of
 * warnings logged. The remaining tests cover upgrading an older file, refusing text that cannot be
 * saved, and recovering from a full disk.
 */
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;
using Vorla.Testing;

namespace Engine.Tests.Storage;

/// <summary>String values beside the integers: one file, one key one kind, the first format still read.</summary>
public sealed class PreferenceStringTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public PreferenceStringTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// Without arguments the store works on the real disk and gets no clock of its own. Both are
    /// set before Load, so a substitute file system also serves the load itself.
    /// </summary>
    private PreferenceStore Open(IFileSystem? files = null, Func<double>? clock = null)
    {
        var store = new PreferenceStore(PrefsPath, _log) { Files = files ?? DiskFileSystem.Instance, Clock = clock };
        store.Load();
        return store;
    }

    private string[] Warnings() => _sink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void Strings_and_integers_share_one_file_and_come_back_exactly()
    {
        // Each text strains a different part of the round trip: the empty string, plain
        // separators, characters JSON must escape, characters beyond ASCII including surrogate
        // pairs, and a text of exactly the greatest permitted length.
        string[] texts =
        [
            "",
            "owned:cap,tiara;worn:cap;character:2",
            "quote \" backslash \\ slash / newline \n tab \t nul \0 bell \u0007",
            "größe ✓ 日本 👒 \uD83D\uDC57",
            new string('x', PreferenceStore.MaxStringLength),
        ];
        PreferenceStore store = Open();
        store.SetInt("coins", 1250);
        for (int i = 0; i < texts.Length; i++) store.SetString($"text{i}", texts[i]);
        store.Flush();

        PreferenceStore reloaded = Open();
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], reloaded.GetString($"text{i}"));
        Assert.Equal(1250, reloaded.GetInt("coins"));
        Assert.Equal(PreferenceKind.Int, reloaded.GetKind("coins"));
        // text0 is the empty string, so this shows that an empty value is still a stored string
        // and differs from a missing key, whose kind is None.
        Assert.Equal(PreferenceKind.String, reloaded.GetKind("text0"));
        Assert.Equal(PreferenceKind.None, reloaded.GetKind("missing"));
        Assert.Equal("fallback", reloaded.GetString("missing", "fallback"));

        // The file keeps its shape: every key under values, integers as JSON numbers.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(PreferenceStore.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        // Both the names and their order are compared: version has to come before values.
        Assert.Equal(["version", "values"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        JsonElement values = doc.RootElement.GetProperty("values");
        Assert.Equal(JsonValueKind.Number, values.GetProperty("coins").ValueKind);
        Assert.Equal(JsonValueKind.String, values.GetProperty("text1").ValueKind);
        Assert.Empty(_sink.Entries);

        // Setting the same text again is no change.
        reloaded.SetString("text1", texts[1]);
        Assert.False(reloaded.IsDirty);
    }

    [Fact]
    public void A_file_of_the_first_format_loads_and_its_first_save_writes_the_new_one_keeping_it_as_the_backup()
    {
        // The fixture is read from the test output directory, so it has to be copied there by the
        // build. The test works on a copy of its bytes and leaves the fixture unchanged.
        string fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "prefs-v1.json");
        byte[] v1 = File.ReadAllBytes(fixture);
        File.WriteAllBytes(PrefsPath, v1);

        PreferenceStore store = Open();
        Assert.Equal((7, 3, 8, 4, 1), (store.GetInt("curLevelNum"), store.GetInt("curRealLevelNum"), store.GetInt("nextLevelNum"), store.GetInt("nextRealLevelNum"), store.GetInt("soundMuted")));
        Assert.False(store.IsDirty); // loading alone rewrites nothing
        Assert.Empty(_sink.Entries);

        store.SetInt("coins", 40);
        store.SetString("wardrobe", "owned:cap");
        store.Flush();

        // The old file becomes the backup byte for byte; it is not rewritten in the new format on
        // the way.
        Assert.Equal(v1, File.ReadAllBytes(store.BackupPath));
        PreferenceStore reloaded = Open();
        Assert.Equal(7, reloaded.GetInt("curLevelNum"));
        Assert.Equal(40, reloaded.GetInt("coins"));
        Assert.Equal("owned:cap", reloaded.GetString("wardrobe"));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(2, doc.RootElement.GetProperty("version").GetInt32());
    }

    /// <summary>
    /// Expected describes both keys after Act, and Warnings is the total logged over the whole
    /// test, including the flush and the reload.
    /// </summary>
    public sealed record KindCase(string Name, Action<PreferenceStore> Act, string Expected, int Warnings)
    {
        /// <summary>
        /// Replaces the text a record would generate from all its members, so the case is displayed
        /// by its description.
        /// </summary>
        public override string ToString() => Name;
    }

    // The store starts with coins = 120 (an integer) and wardrobe = "cap" (a string). Expected: both
    // keys as they read afterwards, each as its kind and value.
    public static TheoryData<KindCase> KindCases => new()
    {
        new("an integer read as a string gives the default and is kept",
            s => { Assert.Equal("none", s.GetString("coins", "none")); Assert.Equal("", s.GetString("coins")); }, "coins=Int:120 wardrobe=String:cap", 1),
        new("a string read as an integer gives the default and is kept",
            s => { Assert.Equal(-1, s.GetInt("wardrobe", -1)); Assert.Equal(0, s.GetInt("wardrobe")); }, "coins=Int:120 wardrobe=String:cap", 1),
        new("a string set over an integer replaces it, with a warning",
            s => s.SetString("coins", "lots"), "coins=String:lots wardrobe=String:cap", 1),
        new("an integer set over a string replaces it, with a warning",
            s => s.SetInt("wardrobe", 3), "coins=Int:120 wardrobe=Int:3", 1),
        new("a key deleted first changes its kind quietly",
            s => { s.DeleteKey("coins"); s.SetString("coins", "lots"); }, "coins=String:lots wardrobe=String:cap", 0),
        new("each kind read as itself warns about nothing",
            s => { s.SetInt("coins", s.GetInt("coins") + 5); s.SetString("wardrobe", s.GetString("wardrobe") + ",tiara"); }, "coins=Int:125 wardrobe=String:cap,tiara", 0),
        new("a mismatch read again after a replacement is news again",
            s => { s.GetString("coins"); s.SetString("coins", "x"); s.GetInt("coins"); }, "coins=String:x wardrobe=String:cap", 3),
    };

    /// <summary>
    /// Each case is checked on the live store and on a reloaded one, so a replacement that changed
    /// only memory or only the file would be caught. A mismatched read leaves the stored value
    /// alone, while a mismatched set replaces it.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindCases))]
    public void A_key_holds_one_kind_and_is_never_read_as_the_other(KindCase c)
    {
        PreferenceStore store = Open();
        store.SetInt("coins", 120);
        store.SetString("wardrobe", "cap");
        // Saving first means the scripts act on a store with no pending changes and with both keys
        // already on disk.
        store.Flush();

        c.Act(store);
        store.Flush();

        PreferenceStore reloaded = Open();
        // Asks for the kind first and then uses the matching getter, so describing a key adds no
        // mismatch warning to the count checked below.
        string Describe(PreferenceStore s, string key) =>
            $"{key}={s.GetKind(key)}:{(s.GetKind(key) == PreferenceKind.Int ? s.GetInt(key).ToString() : s.GetString(key))}";
        Assert.Equal(c.Expected, $"{Describe(store, "coins")} {Describe(store, "wardrobe")}");
        Assert.Equal(c.Expected, $"{Describe(reloaded, "coins")} {Describe(reloaded, "wardrobe")}");
        string[] warnings = Warnings();
        // Two mismatched reads of one key give a single warning, as in the first case. In the last
        // case the read, the replacement and the read as the other kind each warn, which makes 3.
        Assert.Equal(c.Warnings, warnings.Length);
        Assert.All(warnings, w => Assert.Contains(PrefsPath, w));
    }

    [Fact]
    public void Text_that_could_not_be_saved_is_refused_where_it_is_set_and_the_store_stays_savable()
    {
        PreferenceStore store = Open();
        store.SetString("wardrobe", "cap");

        Assert.Throws<ArgumentNullException>(() => store.SetString("wardrobe", null!));
        // The text is one character over the limit, and the message must contain 65537. That ties
        // the test to a limit of 65536, so changing the constant means changing this literal.
        Assert.Contains("65537", Assert.Throws<ArgumentException>(() => store.SetString("wardrobe", new string('x', PreferenceStore.MaxStringLength + 1))).Message);
        // Two forms of unpaired surrogate are tried: a high one with nothing after it, and on the
        // next line a low one with nothing before it.
        Assert.Contains("surrogate", Assert.Throws<ArgumentException>(() => store.SetString("wardrobe", "cap\uD800")).Message);
        Assert.Contains("surrogate", Assert.Throws<ArgumentException>(() => store.SetString("wardrobe", "\uDC00cap")).Message);
        // A key the JSON writer could not write would have failed every save from then on.
        Assert.Contains("surrogate", Assert.Throws<ArgumentException>(() => store.SetInt("coins\uD800", 1)).Message);

        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal("cap", Open().GetString("wardrobe"));
        // A count of 1 shows that the refused integer key left no entry behind.
        Assert.Equal(1, Open().Count);
    }

    [Fact]
    public void A_string_change_that_meets_a_full_disk_is_reported_once_kept_dirty_and_saved_when_there_is_room()
    {
        double now = 0;
        var disk = new FaultyDisk();
        PreferenceStore store = Open(disk, () => now);
        store.SetString("wardrobe", "cap");
        store.Flush();
        byte[] saved = File.ReadAllBytes(PrefsPath);

        // The disk fills half-way through the new, longer file.
        disk.SpaceLeft = saved.Length + 10;
        store.SetString("wardrobe", "cap," + new string('t', 4000));
        // Runs 300 frames of 1/60 second, about five seconds of clock time. Whatever retries fall
        // due in that span, the single error below must remain the only one.
        for (int frame = 0; frame < 300; frame++, now += 1.0 / 60.0) store.Flush();

        Assert.True(store.IsDirty);
        Assert.Contains("No space left", store.SaveProblem);
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        // A failed write must also clean up its partial temporary file, which would otherwise go
        // on taking space on a full disk.
        Assert.DoesNotContain(_dir.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));

        disk.SpaceLeft = null;
        // Advancing by the longest delay makes a retry due, however far the back-off has grown
        // during the failures.
        now += PreferenceStore.MaxRetryDelay;
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal("cap," + new string('t', 4000), Open().GetString("wardrobe"));
    }
}
