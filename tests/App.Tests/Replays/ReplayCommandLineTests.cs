/*
 * Checks how the command line parser treats --record and --replay: which file they yield, which
 * options a replay excludes, and how a missing value is reported. Only parsing is tested, so the
 * named files need not exist.
 */
namespace App.Tests.Replays;

public sealed class ReplayCommandLineTests
{
    [Theory]
    [InlineData("--headless --replay run.jsonl", null, "run.jsonl")]
    [InlineData("--replay=run.jsonl --window 540x960 --data-dir d", null, "run.jsonl")]
    [InlineData("--headless --bot straight --level 3 --frames 900 --record out/run.jsonl", "out/run.jsonl", null)]
    [InlineData("--record=run.jsonl", "run.jsonl", null)]
    public void Record_and_replay_take_a_file(string commandLine, string? record, string? replay)
    {
        HostOptions options = CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description);

        // Comparing both values at once also proves that the option not given stays null.
        Assert.Equal((record, replay), (options.Record, options.Replay));
    }

    /// <summary>
    /// The second value is the option the message must name. The row with both --bot and --play-all
    /// expects --bot, and conflicts count on either side of --replay.
    /// </summary>
    [Theory]
    [InlineData("--replay r --record w", "--record")]
    [InlineData("--replay r --bot", "--bot")]
    [InlineData("--bot --play-all --replay r", "--bot")]
    [InlineData("--replay r --level 1", "--level")]
    [InlineData("--replay r --seed 7", "--seed")]
    [InlineData("--headless --replay r --frames 10", "--frames")]
    public void A_replay_refuses_what_the_recording_fixes(string commandLine, string option)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description));

        Assert.Equal($"The option {option} cannot be combined with --replay: the recording fixes the seed, the start, the input and the number of frames.", e.Message);
    }

    [Theory]
    [InlineData("--record", "The option --record needs a value after it.")]
    [InlineData("--replay=", "The option --replay needs a non-empty value.")]
    [InlineData("--headless --record r", "The option --headless needs --frames N")]
    public void Record_and_replay_need_their_file_and_a_recording_headless_run_its_frames(string commandLine, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description));

        // Only the start is compared, since the --frames row gives just the beginning of its
        // message.
        Assert.StartsWith(message, e.Message);
    }
}
