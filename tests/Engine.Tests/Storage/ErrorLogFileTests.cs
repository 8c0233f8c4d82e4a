/*
 * Exercises the error log against a real temporary folder, from single entries through rotation to
 * a disk that fills up. Entries go in through Write, or through a Log that has the file as an
 * error sink, and the tests read the current file and its one older generation back from disk. The
 * size limit is reached by filling the file beforehand or by passing a small maxBytes. For the
 * full disk, a FaultyDisk is put in through Files and the failure text is caught through Report.
 */
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Storage;
using Vorla.Testing;

namespace Engine.Tests.Storage;

public sealed class ErrorLogFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Errors_and_exceptions_are_appended_with_a_utc_stamp_other_levels_are_not()
    {
        var file = new ErrorLogFile(_dir.Path);
        file.Write(LogLevel.Info, "info line");
        file.Write(LogLevel.Warning, "warning line");
        file.Write(LogLevel.Error, "first error");
        // Read between entries: each entry must already be on disk, with nothing held open.
        Assert.Contains("first error", File.ReadAllText(file.FilePath));
        file.Write(LogLevel.Exception, "Boom\n   at Stack.Frame()");

        string text = File.ReadAllText(file.FilePath);
        Assert.DoesNotContain("info line", text);
        Assert.DoesNotContain("warning line", text);
        // Without the multiline option '^' matches only at the very start, so this also proves
        // that nothing was written before the first error.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[error\] first error\r?\n", text);
        // An entry of several lines gets one stamp, and the line break inside the message is kept
        // as given.
        Assert.Matches(@"\n\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[exception\] Boom\n   at Stack\.Frame\(\)", text);
    }

    [Fact]
    public void A_file_past_one_mebibyte_is_rotated_keeping_one_old_generation()
    {
        var file = new ErrorLogFile(_dir.Path);
        // An older generation is already there, so rotation has to replace it, not add another.
        File.WriteAllText(file.RotatedPath, "oldest generation");
        // Each 'x' takes one byte, so the file stands exactly at the limit and any further entry
        // would pass it.
        File.WriteAllText(file.FilePath, new string('x', (int)ErrorLogFile.DefaultMaxBytes));

        file.Write(LogLevel.Error, "after rotation");

        Assert.Equal(ErrorLogFile.DefaultMaxBytes, new FileInfo(file.RotatedPath).Length);
        Assert.EndsWith("[error] after rotation" + Environment.NewLine, File.ReadAllText(file.FilePath));
        Assert.Equal(["errors.log", "errors.log.1"], _dir.FileNames());
    }

    [Fact]
    public void Repeated_errors_never_grow_the_log_past_its_limit()
    {
        // An entry is a 24-character stamp, "[error]" and "error number 07" with spaces between:
        // 48 bytes and a line break. At most six fit in 300, so fifty force several rotations.
        var file = new ErrorLogFile(_dir.Path, maxBytes: 300);
        for (int i = 0; i < 50; i++) file.Write(LogLevel.Error, $"error number {i:D2}");

        Assert.True(new FileInfo(file.FilePath).Length <= 300);
        Assert.True(new FileInfo(file.RotatedPath).Length <= 300);
        // Old generation then current: one unbroken run of the latest entries, ending with the last.
        string both = File.ReadAllText(file.RotatedPath) + File.ReadAllText(file.FilePath);
        int[] numbers = Regex.Matches(both, @"error number (\d\d)").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(49, numbers[^1]);
        // A gap or a repeat where the two files meet would break the consecutive run.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        // Without this, a log that kept hardly anything would pass the checks above.
        Assert.True(numbers.Length >= 4);
    }

    [Fact]
    public void Write_never_throws_when_the_directory_is_unusable()
    {
        string blocker = _dir.File("not-a-directory");
        File.WriteAllText(blocker, "a file where the directory should be");
        var file = new ErrorLogFile(blocker);

        // Neither call needs an assertion, as an exception escaping from one fails the test.
        file.Write(LogLevel.Error, "lost, but quietly");
        file.Write(LogLevel.Exception, "also lost");

        Assert.Equal("a file where the directory should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void On_a_disk_that_fills_the_cut_entry_is_removed_the_failure_is_reported_once_and_writing_stops()
    {
        var disk = new FaultyDisk();
        var reports = new List<string>();
        var file = new ErrorLogFile(_dir.Path) { Files = disk, Report = (_, text) => reports.Add(text) };
        file.Write(LogLevel.Error, "first error, written whole");
        string whole = File.ReadAllText(file.FilePath);

        // Twenty bytes are fewer than the stamp alone takes, so the second entry can only be
        // written in part.
        disk.SpaceLeft = 20;
        file.Write(LogLevel.Error, "second error, cut off by the full disk");
        // Space comes back before the loop, so the silence that follows is the log having given
        // up, not the disk still failing.
        disk.SpaceLeft = null;
        int opens = disk.Count("open");
        for (int i = 0; i < 100; i++) file.Write(LogLevel.Exception, $"exception {i}");

        Assert.Equal(whole, File.ReadAllText(file.FilePath));
        string report = Assert.Single(reports);
        Assert.Contains($"'{file.FilePath}'", report);
        Assert.Contains("No space left on device", report);
        Assert.Contains("No space left on device", file.Problem);
        // An unchanged count shows that the hundred later writes did not even try to open the
        // file.
        Assert.Equal(opens, disk.Count("open"));
    }

    [Fact]
    public void As_an_error_sink_it_still_records_errors_while_debug_output_is_off()
    {
        var log = new Log { DebugOutputEnabled = false };
        var file = new ErrorLogFile(_dir.Path);
        log.AddErrorSink(file);

        log.Error("silenced elsewhere");
        log.Exception(new InvalidOperationException("from a callback"), "Runner.OnFrame");

        string text = File.ReadAllText(file.FilePath);
        Assert.Contains("[error] silenced elsewhere", text);
        // The second argument of Exception becomes a prefix before the exception's type and
        // message.
        Assert.Contains("[exception] Runner.OnFrame: System.InvalidOperationException: from a callback", text);
    }
}
