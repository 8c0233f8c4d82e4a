/*
 * Runs a PreferenceStore over a FaultyDisk that can refuse paths or run out of space, on a clock
 * that the tests move by hand. Open wires the store to the disk, the clock and a list of reports;
 * Frames then advances the time and flushes once a frame. The failure tests break the disk or the
 * folder, change a value, and check the files, the reports and the store's own state. The tests of
 * loading build a store without the faulty disk and read its log instead.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Vorla.Testing;

namespace Engine.Tests.Storage;

/// <summary>
/// Saves that cannot be made: the player is told once, nothing saved before is lost, the save is
/// retried on a change or after a back-off (never every frame), and a backup that cannot be kept
/// never stops the save itself.
/// </summary>
public sealed class PreferenceSaveFailureTests : IDisposable
{
    /// <summary>
    /// In seconds, the unit of the clock; 600 frames make ten seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly TempDirectory _dir = new();
    private readonly FaultyDisk _disk = new();
    private readonly List<(LogLevel Level, string Message)> _reports = new();
    /// <summary>
    /// The store reads this through its Clock function, so time stands still unless Frames moves
    /// it.
    /// </summary>
    private double _now;

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    private PreferenceStore Open()
    {
        // The clock function and the shared disk object let a test change the time or the faults
        // after the store is open. No sink is added to the Log, so the messages checked are those
        // that come through Report.
        var store = new PreferenceStore(PrefsPath, new Log()) { Files = _disk, Clock = () => _now, Report = (level, text) => _reports.Add((level, text)) };
        store.Load();
        return store;
    }

    /// <summary>Runs <paramref name="frames"/> frames of the engine's end-of-frame flush.</summary>
    private void Frames(PreferenceStore store, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _now += Frame;
            store.Flush();
        }
    }

    private int Count(LogLevel level) => _reports.Count(r => r.Level == level);

    /// <summary>A way saving fails, how to end it, and a word the report must contain.</summary>
    public sealed record Failure(string Name, Action<PreferenceSaveFailureTests> Break, Action<PreferenceSaveFailureTests> Mend, string Says)
    {
        /// <summary>
        /// Gives the test runner a short case name in place of the record's full listing of its
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Break and Mend take the test instance because this property is static, while the disk and
    /// the folder belong to the instance that runs the case.
    /// </summary>
    public static TheoryData<Failure> Failures => new()
    {
        new("data folder readable but not writable",
            t => t._disk.Refuses = FaultyDisk.Inside(t._dir.Path), t => t._disk.Refuses = _ => false, "denied"),
        new("disk full",
            t => t._disk.SpaceLeft = 0, t => t._disk.SpaceLeft = null, "No space left"),
        new("a folder in place of prefs.json",
            t => { File.Delete(t.PrefsPath); Directory.CreateDirectory(t.PrefsPath); }, t => Directory.Delete(t.PrefsPath), "is a folder, not a file"),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Progress_that_cannot_be_saved_is_reported_once_kept_safe_and_retried_with_a_back_off(Failure failure)
    {
        PreferenceStore store = Open();
        store.SetInt("curLevelNum", 1);
        Frames(store, 1);
        // A good save comes first, so there is something to lose: these exact bytes must still be
        // there after the failed tries.
        byte[] saved = File.ReadAllBytes(PrefsPath);

        failure.Break(this);
        store.SetInt("curLevelNum", 2);
        int writesBefore = _disk.Count("durable"), movesBefore = _disk.Count("move");
        // The changed value is tried in the first frame. Waits of 2 and then 4 seconds put the
        // next tries at 2 and 6, so ten seconds hold no more than three.
        Frames(store, 600);

        // One report in ten seconds of frames, saying why, and the notice text for the window.
        var report = Assert.Single(_reports);
        Assert.Equal(LogLevel.Error, report.Level);
        Assert.StartsWith("Progress can't be saved: ", report.Message);
        Assert.Contains(failure.Says, report.Message);
        Assert.Contains(failure.Says, store.SaveProblem);
        Assert.Contains(_dir.Path, store.SaveProblem);
        Assert.True(store.IsDirty);
        // Tries at 0, 2 and 6 s at most; today's store wrote, flushed and renamed in every frame.
        Assert.InRange(_disk.Count("durable") - writesBefore, 0, 3);
        // Zero is allowed because a try can fail before it reaches the rename.
        Assert.InRange(_disk.Count("move") - movesBefore, 0, 3);
        Assert.DoesNotContain(_dir.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        // In the case with a folder in the file's place, File.Exists is false and there are no old
        // bytes to compare.
        if (File.Exists(PrefsPath)) Assert.Equal(saved, File.ReadAllBytes(PrefsPath));

        // Mended, the next change is saved at once, long before the back-off's next try.
        failure.Mend(this);
        store.SetInt("curLevelNum", 3);
        Frames(store, 1);
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        // Read from the file itself, not through the store, so a value held only in memory would
        // not pass.
        Assert.Equal(3, PreferenceStoreTests.ReadValue(PrefsPath, "curLevelNum"));
        // Recovery adds one Info report, and the error is not raised a second time.
        Assert.Equal(1, Count(LogLevel.Info));
        Assert.Equal(1, Count(LogLevel.Error));
    }

    [Fact]
    public void Saving_at_quit_does_not_wait_for_the_back_off()
    {
        PreferenceStore store = Open();
        _disk.SpaceLeft = 0;
        store.SetInt("curLevelNum", 4);
        Frames(store, 1);
        _disk.SpaceLeft = null;
        // There is room again, but no value has changed and only one frame has passed, so the
        // back-off still holds. If this frame saved, SaveNow below would have nothing left to
        // prove.
        Frames(store, 1);
        Assert.True(store.IsDirty);

        store.SaveNow();

        Assert.False(store.IsDirty);
        Assert.Equal(4, PreferenceStoreTests.ReadValue(PrefsPath, "curLevelNum"));
    }

    /// <summary>A way the backup cannot be kept while the preference file itself can be saved.</summary>
    public sealed record BackupFailure(string Name, Action<PreferenceSaveFailureTests> Break)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<BackupFailure> BackupFailures => new()
    {
        new("prefs.json.bak is a folder", t =>
        {
            // Break runs before each of three saves, so the folder may already be there:
            // File.Exists is then false, and CreateDirectory leaves an existing folder alone.
            if (File.Exists(t.PrefsPath + ".bak")) File.Delete(t.PrefsPath + ".bak");
            Directory.CreateDirectory(t.PrefsPath + ".bak");
        }),
        new("prefs.json.bak refuses writes", t => t._disk.Refuses = p => p.StartsWith(t.PrefsPath + ".bak", StringComparison.Ordinal)),
        // Set before each save: the space the failed backup took is given back when it is removed.
        new("room for the file but not for its backup", t => t._disk.SpaceLeft = new FileInfo(t.PrefsPath).Length + 40),
    };

    [Theory]
    [MemberData(nameof(BackupFailures))]
    public void A_backup_that_cannot_be_kept_warns_once_and_the_file_is_still_replaced_atomically(BackupFailure failure)
    {
        PreferenceStore store = Open();
        store.SetInt("curLevelNum", 1);
        Frames(store, 1);
        // Two good saves are needed: the first has no earlier file to back up, the second keeps
        // level 1 as the backup. Backups fail from then on, so a surviving one must still hold 1.
        store.SetInt("curLevelNum", 2);
        Frames(store, 1);

        for (int level = 3; level <= 5; level++)
        {
            failure.Break(this);
            store.SetInt("curLevelNum", level);
            Frames(store, 1);
            // One frame has to be enough, as a failed backup must not start a back-off for the
            // file itself.
            Assert.False(store.IsDirty, $"level {level} was not saved");
            Assert.Equal(level, PreferenceStoreTests.ReadValue(PrefsPath, "curLevelNum"));
        }

        // Three saves meet the failure, yet they share a single warning.
        var warning = Assert.Single(_reports);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(store.BackupPath, warning.Message);
        Assert.Contains("The preferences are saved", warning.Message);
        Assert.Null(store.SaveProblem);
        Assert.DoesNotContain(_dir.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        // Whatever backup there is stays the whole last one kept.
        if (File.Exists(store.BackupPath)) Assert.Equal(1, PreferenceStoreTests.ReadValue(store.BackupPath, "curLevelNum"));
    }

    [Fact]
    public void A_save_writes_both_files_through_a_flushed_temporary_and_a_rename_then_flushes_the_folder()
    {
        PreferenceStore store = Open();
        store.SetInt("v", 1);
        store.Flush();
        store.SetInt("v", 2);
        // Only the second save is examined, because the first has no earlier file to back up.
        int start = _disk.Operations.Count;
        store.Flush();

        string[] save = _disk.Operations.Skip(start).Where(o => !o.StartsWith("mkdir", StringComparison.Ordinal)).ToArray();
        // The order is the protection. Both temporaries are on disk before any rename, the backup
        // takes its name while prefs.json still holds the old values, and the folder is flushed
        // last so that the renames themselves survive a power cut. A stop between steps leaves a
        // whole prefs.json, old or new.
        Assert.Equal(
        [
            "durable prefs.json.tmp",
            "durable prefs.json.bak.tmp",
            "move prefs.json.bak.tmp prefs.json.bak",
            "move prefs.json.tmp prefs.json",
            $"flush {Path.GetFileName(_dir.Path)}",
        ], save);
        // The backup trails the file by one save: 2 in prefs.json, 1 beside it.
        Assert.Equal(2, PreferenceStoreTests.ReadValue(PrefsPath, "v"));
        Assert.Equal(1, PreferenceStoreTests.ReadValue(store.BackupPath, "v"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_at_load()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"values":{"curLevelNum":7}}""");
        // A kill can leave one temporary cut off in mid-write and another still empty. Neither was
        // renamed into place, so neither may count as data.
        File.WriteAllText(PrefsPath + ".tmp", """{"version":1,"val""");
        File.WriteAllText(PrefsPath + ".bak.tmp", "");
        var log = new MemoryLogSink();
        var logger = new Log();
        logger.AddSink(log);

        var store = new PreferenceStore(PrefsPath, logger);
        store.Load();

        Assert.Equal(7, store.GetInt("curLevelNum"));
        Assert.Equal(["prefs.json"], _dir.FileNames());
        // Clearing the leftovers must be silent; even a warning would fail here.
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_in_place_of_the_file_is_warned_about_at_load(bool withBackup)
    {
        Directory.CreateDirectory(PrefsPath);
        if (withBackup) File.WriteAllText(PrefsPath + ".bak", """{"version":1,"values":{"curLevelNum":5}}""");
        var log = new MemoryLogSink();
        var logger = new Log();
        logger.AddSink(log);

        var store = new PreferenceStore(PrefsPath, logger);
        store.Load();

        // One entry has to tell both what is wrong and what was loaded instead.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{PrefsPath}' is a folder, not a file", warning.Message);
        Assert.Contains(withBackup ? "loaded the backup" : "starting with default preferences", warning.Message);
        // -1 is the fallback passed in this call, so getting it back shows that the key is absent.
        Assert.Equal(withBackup ? 5 : -1, store.GetInt("curLevelNum", -1));
        // The folder is the player's: it is neither moved nor emptied.
        Assert.True(Directory.Exists(PrefsPath));
    }

    [Fact]
    public void The_disk_flushes_a_real_folder()
    {
        if (OperatingSystem.IsWindows()) return; // renames there are journalled without it
        Assert.True(DiskFileSystem.Instance.FlushDirectory(_dir.Path));
        // A missing folder gives false, not an exception.
        Assert.False(DiskFileSystem.Instance.FlushDirectory(_dir.File("missing")));
    }
}
