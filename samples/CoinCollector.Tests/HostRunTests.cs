/*
 * Runs the whole game in-process through GameHost.Run, with string writers as its streams and a
 * temporary directory as its working and data directory, then checks the error text, the exit code
 * and the printed output.
 */
using Host;
using Vorla.Testing;

namespace CoinCollector.Tests;

/// <summary>The game on the host, as <c>dotnet run -- --headless --frames 300</c> runs it, with captured streams.</summary>
public sealed class HostRunTests
{
    [Fact]
    public void A_headless_run_of_300_frames_ends_with_the_summary_line_and_exit_code_0()
    {
        using var data = new TempDirectory();
        var output = new StringWriter();
        var error = new StringWriter();
        var environment = new HostEnvironment
        {
            CurrentDirectory = data.Path,
            ExecutableDirectory = AppContext.BaseDirectory,
            Out = output,
            Error = error,
            GetEnvironment = static _ => null,
        };

        int code = GameHost.Run(Program.Description, ["--headless", "--frames", "300", "--data-dir", data.Path], environment);

        // Compared before the exit code, so a failed run reports its error text first.
        Assert.Equal("", error.ToString());
        Assert.Equal(0, code);
        string summary = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("headless frames=300 scene=level ", summary, StringComparison.Ordinal);
        // 300 frames at 60 a second give the 5.000 s.
        Assert.Contains(" errors=0 exceptions=0 time=5.000s", summary, StringComparison.Ordinal);
    }
}
