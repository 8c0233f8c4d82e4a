/*
 * Checks that a game can add its own command to the host's command line. The host compares only
 * the first word with the command names and hands over the remaining words as they stand; the
 * handler's return value becomes the exit code of the run.
 */
namespace Host.Tests;

/// <summary>Commands a game adds: the first word selects one, the rest is its own, its exit code is the run's.</summary>
public sealed class GameCommandTests : IDisposable
{
    private readonly TinyGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The handler copies its arguments into heard so that a test can inspect them, and returns
    /// Usage when there are none, which gives the tests two different exit codes to follow.
    /// </summary>
    private static GameDescription Game(List<string> heard) => TinyGame.Plain with
    {
        Commands =
        [
            new GameCommand("hello", ["hello WHO                 say hello"], (args, environment) =>
            {
                heard.AddRange(args);
                environment.Out.WriteLine($"hello {string.Join(' ', args)}");
                return args.Count == 0 ? ExitCodes.Usage : ExitCodes.Success;
            }),
        ],
    };

    [Fact]
    public void The_first_word_runs_the_command_with_the_rest_of_the_line()
    {
        var heard = new List<string>();

        HostedRun run = _game.Run(Game(heard), ["hello", "--frames", "x"]);
        HostedRun bare = _game.Run(Game(heard), ["hello"]);

        // WriteLine ends lines the platform's way, so the endings are made equal before comparing.
        Assert.Equal((ExitCodes.Success, "hello --frames x\n"), (run.ExitCode, run.Output.ReplaceLineEndings("\n")));
        Assert.Equal(["--frames", "x"], heard);
        Assert.Equal(ExitCodes.Usage, bare.ExitCode);
    }

    [Fact]
    public void The_command_is_listed_in_the_usage_and_is_no_option_elsewhere_on_the_line()
    {
        HostedRun help = _game.Run(Game([]), ["--help"]);
        // Here the word comes after a host option, so it is parsed as an option and refused.
        HostedRun later = _game.Run(Game([]), ["--frames", "1", "hello"]);

        Assert.Contains("\n       CoinDash hello WHO                 say hello\n", help.Output, StringComparison.Ordinal);
        Assert.Equal(ExitCodes.Usage, later.ExitCode);
        Assert.StartsWith("CoinDash: Unknown option 'hello'.", later.Error, StringComparison.Ordinal);
    }
}
