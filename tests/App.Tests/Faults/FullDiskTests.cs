using App.Tests.Bot;
using Vorla.Testing;
using Xunit.Abstractions;

namespace App.Tests.Faults;

/// <summary>
/// The disk fills while a level is played and recorded: each file that can no longer be written
/// gets one line naming it, the game plays on, and the run ends with exit 1 because the recording
/// it was asked for is incomplete. Standard output on a full disk ends the same way, never in a
/// stack trace.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class FullDiskTests(ITestOutputHelper output) : IDisposable
{
    private const int FillFrame = 300;

    private readonly TempDirectory _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void A_recording_cut_off_by_a_full_disk_is_told_once_the_level_is_still_played_and_the_run_exits_1()
    {
        var disk = new FaultyDisk();
        string recording = Path.Combine(_scratch.Dir("recordings"), "run.jsonl");
        long sizeWhenFull = 0;
        int opsWhenFull = 0;
        FaultRun run = FaultRun.Play(_scratch, 1, (_, frame) =>
        {
            if (frame != FillFrame) return;
            disk.SpaceLeft = 0;
            sizeWhenFull = new FileInfo(recording).Length;
            opsWhenFull = disk.Operations.Count;
        }, disk, _ => { }, "--record", recording);
        output.WriteLine(run.Host.Error);

        Assert.True(run.Result?.Won, $"the bot did not win: {run.Result}");
        Assert.True(run.Frames > FillFrame + 1000, $"the run ended after {run.Frames} frames");
        Assert.Equal(ExitCodes.Faulted, run.Host.ExitCode);
        Assert.DoesNotContain("recorded ", run.Host.Output);

        string[] lines = run.Host.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
        string told = Assert.Single(lines, l => l.Contains(recording, StringComparison.Ordinal));
        Assert.Equal($"RunwayRush: Cannot write the recording '{recording}': No space left on device. The run goes on, but the recording is incomplete.", told);
        // The error log, which would have noted it, is full as well: said once too.
        Assert.True(lines.Count(l => l.Contains("errors.log", StringComparison.Ordinal)) <= 1);

        // What was written before stays; nothing after, and no end line, so it is never replayed as whole.
        string text = File.ReadAllText(recording);
        Assert.True(text.Length >= sizeWhenFull && sizeWhenFull > 0, $"recording {text.Length} bytes, {sizeWhenFull} when the disk filled");
        Assert.DoesNotContain("\"end\"", text);
        // One write found the disk full; the writer tried no more.
        Assert.Equal(1, disk.Operations.Skip(opsWhenFull).Count(o => o == "write run.jsonl"));
    }

    public static TheoryData<string, string[], int> FullOutputs => new()
    {
        { "stdout", ["--help"], ExitCodes.Faulted },
        { "stdout", ["--headless", "--frames", "30", "--level", "1"], ExitCodes.Faulted },
        { "stderr", ["--headless", "--frames", "30", "--level", "1"], ExitCodes.Success },
        { "stderr", ["--no-such-option"], ExitCodes.Usage },
    };

    [Theory]
    [MemberData(nameof(FullOutputs))]
    public async Task Output_redirected_to_a_full_disk_ends_without_a_stack_trace(string stream, string[] args, int exitCode)
    {
        if (!File.Exists("/dev/full")) return; // a Linux device that always reports a full disk
        string data = _scratch.Dir(Guid.NewGuid().ToString("N"));
        HostRun run = await AppProcess.Run([.. args, "--data-dir", data], _scratch.Dir("cwd"), stream == "stdout" ? ">/dev/full" : "2>/dev/full");
        output.WriteLine(run.Error);
        string text = run.Output, error = run.Error;

        Assert.Equal(exitCode, run.ExitCode);
        Assert.DoesNotContain("Unhandled", error);
        if (stream == "stdout")
        {
            Assert.Equal("", text);
            Assert.Equal("RunwayRush: Cannot write to standard output: No space left on device; its output is incomplete.", error.Trim().Split('\n')[^1]);
        }
        else
        {
            Assert.Equal("", error);
        }
    }
}
