/*
 * Plays a real level with saving broken in one of several ways and checks what the player is told,
 * how the notice goes away and how often a save is tried. Each theory case breaks the fresh data
 * directory before the host starts, mends it from the per-frame hook, and inspects standard error,
 * the saved file and the disk's operation log once the run is over. Two further tests start the
 * host directly: one with a simulated refusal, one with a folder that is read-only on the real
 * disk. Cases hand their state from hook to assertions through captured locals.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using App.Tests.Bot;
using Engine.UI;
using TestKit;
using Vorla.Testing;
using Xunit.Abstractions;

namespace App.Tests.Faults;

/// <summary>
/// Progress that cannot be saved, in a real level played by the bot through the host: the player is
/// told once on standard error and by a notice in the window until a save succeeds, the level is
/// still played, and nothing is retried every frame.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class FailedSaveTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDirectory _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>How saving is broken in a fresh data directory, and mended again.</summary>
    public sealed record Breakage(string Name, Action<string, FaultyDisk> Break, Action<string, FaultyDisk> Mend, string Says)
    {
        /// <summary>
        /// The record's generated text would print the delegates as well, so the bare name is
        /// returned to keep test case names readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Says is the fragment of the reason that must appear both on standard error and in the
    /// notice. Break and Mend get the same directory and disk, and each uses only what its fault
    /// needs: the folder case works on the real directory, the full disk case only on the
    /// FaultyDisk.
    /// </summary>
    public static TheoryData<Breakage> Breakages => new()
    {
        new("a folder in place of prefs.json",
            (dir, _) => Directory.CreateDirectory(Path.Combine(dir, "prefs.json")), (dir, _) => Directory.Delete(Path.Combine(dir, "prefs.json")), "is a folder, not a file"),
        new("a data folder that refuses writes",
            (dir, disk) => disk.Refuses = FaultyDisk.Inside(dir), (_, disk) => disk.Refuses = _ => false, "denied"),
        new("a full disk",
            (_, disk) => disk.SpaceLeft = 0, (_, disk) => disk.SpaceLeft = null, "No space left on device"),
    };

    private const int MendFrame = 60;

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_player_is_told_once_and_shown_a_notice_until_a_save_succeeds(Breakage breakage)
    {
        var disk = new FaultyDisk();
        // The placeholder is not null on purpose: the later null check can pass only if the hook
        // reached the frame after mending and found the notice text gone.
        string? shown = null, afterMend = "(not seen)";
        bool drawn = false;
        string data = "";
        // The prepare callback runs before the host starts, so the fault is in place before the
        // first frame. It also stores the directory in data, which the hook needs for mending;
        // run.DataDir is out of reach there because run is not assigned until Play returns.
        FaultRun run = FaultRun.Play(_scratch, 1, (session, frame) =>
        {
            SaveNotice notice = session.World.GetModule<SaveNotice>()!;
            if (frame == MendFrame)
            {
                // Text and draw list are read before mending, while saving is still broken; the
                // text alone would not prove that the notice reaches the window.
                shown = notice.Text;
                drawn = session.World.UI.DrawList.Any(item => item.Kind == UIDrawKind.Text && item.Text.SequenceEqual(notice.Text));
                breakage.Mend(data, disk);
            }
            // The first try after mending comes with the back-off, 2 s after the failure.
            if (frame == MendFrame + 150) afterMend = notice.Text;
        }, disk, dir => breakage.Break(data = dir, disk));
        output.WriteLine(run.Host.Error);

        Assert.True(run.Result?.Won, $"the bot did not win: {run.Result}");
        Assert.Equal(ExitCodes.Success, run.Host.ExitCode);
        string[] lines = run.Host.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string told = Assert.Single(lines, l => l.Contains("Progress can't be saved", StringComparison.Ordinal));
        Assert.StartsWith("RunwayRush: Progress can't be saved: ", told);
        Assert.Contains(breakage.Says, told);
        Assert.Contains(run.DataDir, told);
        // A line starting with this indent and "at" is a .NET stack frame, so the player gets a
        // message and no trace.
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));

        Assert.NotNull(shown);
        Assert.StartsWith(SaveNotice.Prefix, shown);
        Assert.Contains(breakage.Says, shown);
        Assert.True(drawn, "the notice is not in the draw list");
        Assert.Null(afterMend);
        // Winning level 1 moves the stored level number to 2, so this shows that the progress made
        // in the run reached the file after mending.
        using (var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(run.DataDir, "prefs.json"))))
            Assert.Equal(2, saved.RootElement.GetProperty("values").GetProperty("curRealLevelNum").GetInt32());
        // One failed try, the one that worked and the coin bank's at the level's end, in thousands of frames.
        Assert.InRange(disk.Count("durable prefs.json.tmp"), 1, 3);
    }

    [Fact]
    public void Play_all_refuses_a_data_directory_it_cannot_write_to()
    {
        string data = _scratch.Dir("refusing");
        // The refusal covers the data directory before the host starts, so it is met at startup
        // and not in the middle of a level.
        var disk = new FaultyDisk { Refuses = FaultyDisk.Inside(data) };

        HostRun run = HostRun.Start(["--headless", "--bot", "--play-all", "--data-dir", data], _scratch.Dir("cwd"), AppContext.BaseDirectory, files: disk);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("RunwayRush: --play-all saves progress from level to level, but cannot write in the user data directory", line);
        Assert.Contains(data, line);
        Assert.Equal("", run.Output);
        // The refusal must leave nothing behind, not even a file from trying whether the directory
        // can be written.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }

    [ReadOnlyFolderFact]
    [UnsupportedOSPlatform("windows")]
    public void A_real_read_only_data_directory_is_refused_by_play_all_and_told_once_in_a_game()
    {
        string data = _scratch.Dir("read-only");
        ReadOnlyFolderFactAttribute.MakeReadOnly(data);
        try
        {
            // No file system is passed, so HostRun falls back on the real disk and the operating
            // system does the refusing.
            HostRun playAll = HostRun.Start(["--headless", "--bot", "--play-all", "--data-dir", data], _scratch.Dir("cwd"), AppContext.BaseDirectory);
            // At 60 frames a second, 120 frames are two seconds of play, and the failed save must
            // be reported once in that time without changing the exit code.
            HostRun game = HostRun.Start(["--headless", "--frames", "120", "--level", "1", "--data-dir", data], _scratch.Dir("cwd"), AppContext.BaseDirectory);

            Assert.Equal(ExitCodes.Usage, playAll.ExitCode);
            Assert.Contains("cannot write in the user data directory", playAll.Error);
            Assert.Equal(ExitCodes.Success, game.ExitCode);
            Assert.Single(game.Error.Split('\n'), l => l.Contains("Progress can't be saved", StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", game.Error);
        }
        finally
        {
            // Done in a finally block so that a failed assertion does not leave a read-only folder
            // for the cleanup in Dispose.
            ReadOnlyFolderFactAttribute.MakeWritable(data);
        }
    }
}
