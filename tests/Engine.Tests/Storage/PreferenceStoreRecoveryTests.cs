/*
 * Exercises loading a preference store when its main file, its backup or both are damaged or
 * absent. Each test writes raw text to the main path and, where needed, to the .bak path beside
 * it, then calls the Load helper, which constructs a store and loads it at once. Results are read
 * from three places: the values the store returns, the files left in the scratch directory, and
 * the entries in the memory sink attached to the log. xUnit builds a new instance for each case,
 * so directory, sink and log start empty each time.
 */
using System.Text;
using Engine.Diagnostics;
using Engine.Storage;
using Vorla.Testing;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// Good holds level 3 and GoodBak level 2, so the number a test reads back tells which file was
    /// used.
    /// </summary>
    private const string Good = """{"version":1,"values":{"curLevelNum":3,"coins":120}}""";
    private const string GoodBak = """{"version":1,"values":{"curLevelNum":2}}""";
    /// <summary>
    /// Cut off inside the second key, after curLevelNum 3 is already complete. A result of 2 or -1
    /// therefore shows that nothing from the partly readable file was kept.
    /// </summary>
    private const string Broken = """{"version":1,"values":{"curLevelNum":3,"co""";

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public PreferenceStoreRecoveryTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private string MainPath => _dir.File("prefs.json");

    private string BakPath => MainPath + ".bak";

    private PreferenceStore Load()
    {
        var store = new PreferenceStore(MainPath, _log);
        store.Load();
        return store;
    }

    /// <summary>
    /// The marker must follow the prefix directly, so "prefs.json" does not also match the files
    /// set aside for "prefs.json.bak".
    /// </summary>
    private string[] AsideFiles(string prefix) =>
        _dir.FileNames().Where(n => n.StartsWith(prefix + ".damaged-", StringComparison.Ordinal)).ToArray();

    // main, bak (null = absent), expected curLevelNum (-1 = no key), warning fragment (null = no warning)
    [Theory]
    [InlineData(Broken, GoodBak, 2, "loaded the backup")]
    [InlineData(Broken, Broken, -1, "both were unusable")]
    [InlineData(Broken, null, -1, "both were unusable")]
    [InlineData(null, GoodBak, 2, "is missing but its backup")]
    [InlineData(null, Broken, -1, "both were unusable")]
    [InlineData(null, null, -1, null)]
    [InlineData(Good, Broken, 3, null)]
    public void Load_recovers_from_the_backup_or_defaults(string? main, string? bak, int expected, string? warning)
    {
        if (main != null) File.WriteAllText(MainPath, main);
        if (bak != null) File.WriteAllText(BakPath, bak);

        var store = Load();

        Assert.Equal(expected, store.GetInt("curLevelNum", -1));
        // The fallback of -1 only shows that this one key is absent; the count shows that the
        // store is wholly empty.
        if (expected == -1) Assert.Equal(0, store.Count);
        Assert.Equal(0, _sink.Count(LogLevel.Error));
        if (warning == null)
        {
            Assert.Equal(0, _sink.Count(LogLevel.Warning));
            return;
        }
        // One load gives one warning even when both files are bad, and that warning must name the
        // backup too if there was one.
        var entry = Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(warning, entry.Message);
        Assert.Contains(MainPath, entry.Message);
        if (bak != null) Assert.Contains(BakPath, entry.Message);
    }

    [Fact]
    public void Damaged_files_are_set_aside_byte_for_byte_never_deleted()
    {
        File.WriteAllText(MainPath, Broken);
        File.WriteAllText(BakPath, "not json either");

        // Loading sets both files aside. The first flush then creates a new main file, and the
        // second turns that into the new backup.
        var store = Load();
        store.SetInt("fresh", 1);
        store.Flush();
        store.SetInt("fresh", 2);
        store.Flush(); // a second save would overwrite a backup that was left in place

        string mainAside = Assert.Single(AsideFiles("prefs.json"));
        string bakAside = Assert.Single(AsideFiles("prefs.json.bak"));
        Assert.Matches(@"^prefs\.json\.damaged-\d{14}$", mainAside);
        Assert.Equal(Broken, File.ReadAllText(_dir.File(mainAside)));
        Assert.Equal("not json either", File.ReadAllText(_dir.File(bakAside)));
        Assert.Contains(mainAside, _sink.Entries.Single(e => e.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void After_recovering_from_the_backup_the_next_flush_restores_the_main_file()
    {
        File.WriteAllText(MainPath, Broken);
        File.WriteAllText(BakPath, GoodBak);

        var store = Load();
        // Recovered values count as unsaved, which is what lets the next flush write the main file
        // although no value was set.
        Assert.True(store.IsDirty);
        store.Flush();

        Assert.Equal(GoodBak, File.ReadAllText(BakPath)); // the good backup is not replaced by anything damaged
        // Drops the warning of the first load, so that the last assertion sees only what the
        // second load logs.
        _sink.Entries.Clear();
        Assert.Equal(2, Load().GetInt("curLevelNum"));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// Pairs file text with a fragment the warning must contain. The integers 2147483648 and
    /// -2147483649 lie one past each end of the int range. The row with values ahead of version
    /// shows that the string "3" is refused under version 1 even when the version is read last.
    /// </summary>
    public static TheoryData<string, string> DamagedContents => new()
    {
        { "", "empty" },
        { "   ", "JSON" },
        { Broken, "JSON" },
        { "[1,2]", "object" },
        { """{"values":{}}""", "$.version" },
        { """{"version":1}""", "$.values" },
        { """{"version":3,"values":{}}""", "$.version" },
        { """{"version":0,"values":{}}""", "$.version" },
        { """{"version":"1","values":{}}""", "$.version" },
        { """{"version":1,"values":[]}""", "$.values" },
        { """{"version":1,"values":{},"extra":0}""", "$.extra" },
        { """{"version":1,"values":{"a":1.5}}""", "$.values['a']" },
        { """{"version":1,"values":{"a":"3"}}""", "$.values['a']" }, // the first format held integers only
        { """{"values":{"a":"3"},"version":1}""", "$.values['a']" },
        { """{"version":2,"values":{"a":true}}""", "$.values['a']" },
        { """{"version":2,"values":{"a":null}}""", "$.values['a']" },
        { """{"version":2,"values":{"a":["x"]}}""", "$.values['a']" },
        { """{"version":2,"values":{"a":{"b":1}}}""", "$.values['a']" },
        { """{"version":2,"values":{"a":"\ud800"}}""", "$.values['a']" },
        { """{"version":1,"values":{"\udc00":1}}""", "surrogate" },
        { """{"version":2,"values":{"a":"x","a":1}}""", "duplicate" },
        { """{"version":1,"values":{"a":null}}""", "$.values['a']" },
        { """{"version":1,"values":{"a":2147483648}}""", "$.values['a']" },
        { """{"version":1,"values":{"a":-2147483649}}""", "$.values['a']" },
        { """{"version":1,"values":{"a":1,"a":2}}""", "duplicate" },
        { """{"version":1,"values":{"":1}}""", "empty key" },
        { "\0\0\0\0", "JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void Every_kind_of_damage_is_detected_and_named(string content, string reason)
    {
        File.WriteAllText(MainPath, content);
        File.WriteAllText(BakPath, GoodBak);

        var store = Load();

        Assert.Equal(2, store.GetInt("curLevelNum"));
        // Many rows carry a key "a", some with a usable first value, as in the duplicate 1 then 2.
        // None of it may be mixed into the values taken from the backup.
        Assert.False(store.HasKey("a"));
        Assert.Contains(reason, _sink.Entries.Single(e => e.Level == LogLevel.Warning).Message);
        Assert.Single(AsideFiles("prefs.json"));
        // Loading moves the damaged file away but writes no replacement; that waits for a flush.
        Assert.False(File.Exists(MainPath));
    }

    [Fact]
    public void A_byte_order_mark_from_a_text_editor_is_accepted()
    {
        // The encoding is passed explicitly because WriteAllText without one writes UTF-8 with no
        // byte order mark.
        File.WriteAllText(MainPath, Good, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(120, Load().GetInt("coins"));
        Assert.Empty(_sink.Entries);
    }
}
