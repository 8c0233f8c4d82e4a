/*
 * Checks the command line in two stages: what CommandLine.Parse makes of an argument list, and
 * what the host then does with one. The parsing tests pass RunwayRushGame.Description and compare
 * the whole HostOptions, or look for a fragment of the UsageException's message. The host tests go
 * through HostRun.Start in an empty directory and read the exit code and both output streams. A
 * refused command line puts the usage on standard error, while requested help goes to standard
 * output and succeeds.
 */
namespace App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A value may be the next argument or follow '='. Only the first '=' splits, so
    /// "--data-dir=a=b" gives "a=b". The window size takes x or X, the -7 after --seed is a value
    /// and not an option, and 0 is valid for frames and level.
    /// </summary>
    public static TheoryData<string[], HostOptions> GoodCases => new()
    {
        { [], new HostOptions() },
        { ["--headless", "--frames", "600"], new HostOptions { Headless = true, Frames = 600 } },
        { ["--frames=0", "--headless"], new HostOptions { Headless = true, Frames = 0 } },
        {
            ["--headless", "--frames", "5", "--level", "1", "--data-dir", "/tmp/d d", "--seed", "-7"],
            new HostOptions { Headless = true, Frames = 5, DataDir = "/tmp/d d", Seed = -7 }.With(RunnerOptions.Level, 1)
        },
        { ["--seed=2147483647", "--level=0"], new HostOptions { Seed = int.MaxValue }.With(RunnerOptions.Level, 0) },
        { ["--window", "1280x720", "--screenshot", "shot.png"], new HostOptions { Window = new WindowSize(1280, 720), Screenshot = "shot.png" } },
        { ["--window=640X360", "--frames", "3"], new HostOptions { Window = new WindowSize(640, 360), Frames = 3 } },
        { ["--data-dir=a=b"], new HostOptions { DataDir = "a=b" } },
    };

    [Theory]
    [MemberData(nameof(GoodCases))]
    public void Good_command_lines_parse_to_their_options(string[] args, HostOptions expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args, RunwayRushGame.Description));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames abc --help")]
    [InlineData("--bogus -h --bogus")]
    public void Help_wins_over_everything_else_so_the_usage_is_always_reachable(string commandLine)
    {
        // The expected options hold Help and nothing else, so "--frames abc --help" must neither
        // throw for abc nor keep any other option.
        Assert.Equal(new HostOptions { Help = true }, CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description));
    }

    /// <summary>
    /// The rows that combine --headless with a window option also give "--frames 1", because
    /// --headless without --frames is refused for that reason alone. 2147483648 is one more than a
    /// 32-bit integer holds.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--headless --frames -3", "--frames needs a whole number of 0 or more, not '-3'")]
    [InlineData("--headless --frames 1.5", "not '1.5'")]
    [InlineData("--headless --frames 99999999999", "not '99999999999'")]
    [InlineData("--headless --frames", "--frames needs a value")]
    [InlineData("--frames=", "--frames needs a non-empty value")]
    [InlineData("--level -1", "--level needs a whole number")]
    [InlineData("--seed x", "--seed needs a 32-bit integer, not 'x'")]
    [InlineData("--seed 2147483648", "--seed needs a 32-bit integer")]
    [InlineData("--window 0x0", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 1280", "not '1280'")]
    [InlineData("--window 1280x720x2", "not '1280x720x2'")]
    [InlineData("--window -5x10", "not '-5x10'")]
    [InlineData("--window 100000x100", "from 1 to 16384")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("level_01", "Unknown option 'level_01'")]
    [InlineData("--headless=yes --frames 1", "--headless takes no value")]
    [InlineData("--frames 1 --frames 2", "--frames is given more than once")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 1 --window 800x600", "cannot be combined with --headless")]
    [InlineData("--headless --frames 1 --screenshot a.png", "--screenshot needs the window")]
    public void Bad_command_lines_are_refused_with_the_reason(string commandLine, string reason)
    {
        string[] args = commandLine.Split(' ');

        // Assert.Throws wants exactly UsageException; a derived type or another exception, such as
        // a FormatException from number parsing, fails the row.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args, RunwayRushGame.Description));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("--frames abc")]
    [InlineData("--frames -3")]
    [InlineData("--window 0x0")]
    [InlineData("--bogus")]
    public void The_host_prints_the_usage_and_exits_2_on_a_bad_command_line(string commandLine)
    {
        var run = HostRun.Start(commandLine.Split(' '), HostRun.EmptyDirectory());

        // Missing content and a missing window end with this same code, so the usage text checked
        // next is what ties the exit to the command line.
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("Usage: RunwayRush", run.Error);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void Help_prints_the_usage_on_standard_output_and_succeeds()
    {
        var run = HostRun.Start(["--help"], HostRun.EmptyDirectory());

        Assert.Equal(ExitCodes.Success, run.ExitCode);
        Assert.Contains("--headless", run.Output);
        Assert.Contains("--screenshot FILE", run.Output);
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void Without_headless_and_without_a_window_backend_the_host_says_so_and_exits_2()
    {
        // These arguments parse, since --frames is allowed without --headless, so the refusal
        // comes from the host and not from the parser.
        var run = HostRun.Start(["--frames", "10"], HostRun.EmptyDirectory());

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains(GameHost.WindowMissingMessage, run.Error);
    }
}
