/*
 * Checks which folders the replay scratch clean-up deletes from its root and which it leaves. One
 * test works through child processes: it kills a replay once its folder is in place, then starts a
 * plain run while a live scratch sits beside the leftover. The other calls RemoveStale directly on
 * a root holding one folder prepared per case and three decoys. Lock files held open for that
 * second test sit in a static list, which has to be emptied after each case.
 */
using App.Recording;
using App.Tests.Bot;

namespace App.Tests.Replays;

/// <summary>
/// The scratch data directory a replay makes under the temp folder: a replay that is killed leaves
/// it behind, and the next start removes it; folders of a replay still running, or not of this
/// game's making, are never touched.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class ReplayScratchTests : IDisposable
{
    private readonly TempDirectory _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public async Task A_killed_replay_leaves_its_folder_and_the_next_start_removes_it_but_not_a_running_ones()
    {
        string recording = Path.Combine(_scratch.Path, "long.jsonl");
        // The replay has to be still running when it is killed, so the recording is 5000 frames
        // long; ScratchFolderOf fails if the replay ends first.
        HostRun recorded = HostRun.Start(["--headless", "--level", "1", "--frames", "5000", "--record", recording, "--data-dir", _scratch.Dir("recorded")],
            _scratch.Dir("cwd"), AppContext.BaseDirectory);
        Assert.True(recorded.ExitCode == ExitCodes.Success, recorded.Error);
        // The children's temp folder is this test's own, so no other test's replay is in it.
        string temp = _scratch.Dir("temp");
        // On Unix, .NET takes the temp folder from TMPDIR, so the replay and the later start look
        // under the same root.
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temp };
        string root = Path.Combine(temp, ReplayScratch.FolderName(RunwayRushGame.Description));

        string killed;
        using (var replay = AppProcess.Start(["--headless", "--replay", recording], _scratch.Dir("cwd"), environment: environment))
        {
            killed = await ScratchFolderOf(replay, root);
            replay.Kill(entireProcessTree: true);
            // The lock is let go only when the process is really gone, so the next start must not
            // run before this returns.
            await replay.WaitForExitAsync();
        }
        // Without this check the later assertion that the folder is gone would also pass if the
        // replay had removed it itself.
        Assert.True(Directory.Exists(killed), "the killed replay's folder is gone already");

        // A replay still running: the folder of a live scratch, held as a replay holds it.
        string live;
        using (ReplayScratch running = CreateIn(temp))
        {
            live = running.Path;
            // A plain one-frame run, not a replay: an ordinary start does the clearing too.
            HostRun next = await AppProcess.Run(["--headless", "--frames", "1", "--data-dir", _scratch.Dir("next")], _scratch.Dir("cwd"), environment: environment);
            Assert.True(next.ExitCode == ExitCodes.Success, next.Error);

            Assert.False(Directory.Exists(killed), "the next start left the killed replay's folder");
            // Looks for the lock file rather than the folder, so a folder that was emptied but not
            // deleted fails as well.
            Assert.True(File.Exists(Path.Combine(live, ReplayScratch.LockName)), "the next start removed a running replay's folder");
        }
        Assert.False(Directory.Exists(live), "a replay's own folder is removed when it ends");
    }

    /// <summary>
    /// Each row is a name, the step that prepares the folder, and whether it should go. A lock file
    /// nobody holds means removal at once, and a held one means it stays. With no lock file the
    /// folder's age decides: two days is removed, one hour is kept.
    /// </summary>
    public static TheoryData<string, Action<string>, bool> Folders => new()
    {
        { "left by a killed replay", dir => Lock(dir), true },
        { "from an older build, untouched for two days", dir => Age(dir, TimeSpan.FromDays(2)), true },
        { "from an older build, touched an hour ago", dir => Age(dir, TimeSpan.FromHours(1)), false },
        { "of a running replay", dir => Hold(Lock(dir)), false },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Only_scratch_folders_no_replay_holds_are_removed(string name, Action<string> make, bool removed)
    {
        string root = _scratch.Dir(Guid.NewGuid().ToString("N"));
        string ours = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ours);
        File.WriteAllText(Path.Combine(ours, "prefs.json"), "{}");
        // Has to come after prefs.json is written: adding a file to a directory renews its last
        // write time and would undo Age.
        make(ours);
        // Never ours, however old: another name, or a link to someone's folder.
        string other = Directory.CreateDirectory(Path.Combine(root, "notes")).FullName;
        string upper = Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N").ToUpperInvariant())).FullName;
        string target = _scratch.Dir("someone-else");
        File.WriteAllText(Path.Combine(target, "keep.txt"), "mine");
        // The link has a name of the same form as a scratch folder. Its target's file is read back
        // at the end to show that nothing was deleted through it.
        string link = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateSymbolicLink(link, target);
        foreach (string dir in new[] { other, upper }) Age(dir, TimeSpan.FromDays(30));

        int count;
        try
        {
            count = ReplayScratch.RemoveStale(root, DateTime.UtcNow);
        }
        finally
        {
            // Runs even if RemoveStale throws, since a handle left in the static list would
            // outlive this case and keep its file open.
            ReleaseHeld();
        }

        // True when exactly one holds: the folder was due for removal, or it still exists.
        Assert.True(removed != Directory.Exists(ours), $"{name}: {(removed ? "kept" : "removed")}");
        Assert.Equal(removed ? 1 : 0, count);
        Assert.True(Directory.Exists(other) && Directory.Exists(upper) && Directory.Exists(link));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(target, "keep.txt")));
    }

    /// <summary>
    /// Static because the rows of Folders are built in a static property and their lambdas have no
    /// test instance to store a stream in.
    /// </summary>
    private static readonly List<FileStream> Held = new();

    /// <summary>
    /// The file is closed again at once, leaving a lock file without a holder, as a killed process
    /// does. Returning the directory lets Hold(Lock(dir)) create the file before opening it.
    /// </summary>
    private static string Lock(string dir)
    {
        File.WriteAllText(Path.Combine(dir, ReplayScratch.LockName), "");
        return dir;
    }

    /// <summary>
    /// FileMode.Open throws if the lock file is missing, so Lock must come first. FileShare.None
    /// refuses other .NET opens until ReleaseHeld disposes the stream.
    /// </summary>
    private static void Hold(string dir) =>
        Held.Add(new FileStream(Path.Combine(dir, ReplayScratch.LockName), FileMode.Open, FileAccess.ReadWrite, FileShare.None));

    private static void ReleaseHeld()
    {
        foreach (FileStream held in Held) held.Dispose();
        Held.Clear();
    }

    private static void Age(string dir, TimeSpan age) => Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow - age);

    /// <summary>A scratch folder made the way a replay makes it, under <paramref name="temp"/>.</summary>
    private static ReplayScratch CreateIn(string temp) => ReplayScratch.Create(Path.Combine(temp, ReplayScratch.FolderName(RunwayRushGame.Description)));

    /// <summary>Waits until the replay has made its scratch folder (the only one under <paramref name="root"/>).</summary>
    private static async Task<string> ScratchFolderOf(System.Diagnostics.Process replay, string root)
    {
        // Ends the polling: once RunLimit has passed, Task.Delay throws instead of letting the
        // test hang.
        using var limit = new CancellationTokenSource(AppProcess.RunLimit);
        while (true)
        {
            if (Directory.Exists(root))
            {
                string? dir = Directory.EnumerateDirectories(root).FirstOrDefault(d => File.Exists(Path.Combine(d, ReplayScratch.LockName)));
                if (dir is not null && File.Exists(Path.Combine(dir, "prefs.json"))) return dir;
            }
            // The message is built on every pass, even when the assertion holds. Hence the
            // HasExited guards inside it: ExitCode throws for a running process, and reading its
            // output to the end would wait for it to exit.
            Assert.False(replay.HasExited, $"the replay ended (exit {(replay.HasExited ? replay.ExitCode : 0)}) before it was killed: {(replay.HasExited ? await replay.StandardOutput.ReadToEndAsync() + await replay.StandardError.ReadToEndAsync() : "")}");
            await Task.Delay(10, limit.Token);
        }
    }
}
