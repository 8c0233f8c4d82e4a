/*
 * Checks how CommandLine.Parse treats the bot options under the game's description: accepted lines
 * must produce exactly the expected HostOptions, and refused ones a UsageException that states the
 * reason. Both theories split the line on spaces, so no argument here can contain one.
 */
namespace App.Tests.Bot;

public class BotCommandLineTests
{
    /// <summary>
    /// A bare --bot means smart, whether it ends the line or another option follows.
    /// </summary>
    public static TheoryData<string, HostOptions> GoodCases => new()
    {
        { "--bot", new HostOptions().With(RunnerOptions.Bot, BotMode.Smart) },
        { "--bot smart", new HostOptions().With(RunnerOptions.Bot, BotMode.Smart) },
        { "--bot straight --frames 5", new HostOptions { Frames = 5 }.With(RunnerOptions.Bot, BotMode.Straight) },
        { "--bot=straight", new HostOptions().With(RunnerOptions.Bot, BotMode.Straight) },
        // A following option is not the mode.
        { "--bot --headless --frames 9", new HostOptions { Headless = true, Frames = 9 }.With(RunnerOptions.Bot, BotMode.Smart) },
        // A play-through ends by itself, so it needs no --frames; --frames still caps it.
        { "--headless --bot --play-all", new HostOptions { Headless = true }.With(RunnerOptions.Bot, BotMode.Smart).With(RunnerOptions.PlayAll) },
        { "--play-all --bot straight --headless --frames 100", new HostOptions { Headless = true, Frames = 100 }.With(RunnerOptions.Bot, BotMode.Straight).With(RunnerOptions.PlayAll) },
        { "--bot --play-all --level 3 --data-dir d", new HostOptions { DataDir = "d" }.With(RunnerOptions.Bot, BotMode.Smart).With(RunnerOptions.PlayAll).With(RunnerOptions.Level, 3) },
    };

    [Theory]
    [MemberData(nameof(GoodCases))]
    public void The_bot_options_parse(string commandLine, HostOptions expected)
    {
        // Compares whole option sets by value, so an option set by mistake fails the case too.
        Assert.Equal(expected, CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description));
    }

    /// <summary>
    /// "--bot=" supplies an empty mode and is refused, unlike a bare --bot. "--headless --bot"
    /// lacks both --frames and --play-all, so nothing would end the run.
    /// </summary>
    [Theory]
    [InlineData("--bot crazy", "--bot takes the mode smart or straight, not 'crazy'")]
    [InlineData("--bot=", "not ''")]
    [InlineData("--play-all", "--play-all needs --bot")]
    [InlineData("--headless --play-all", "--play-all needs --bot")]
    [InlineData("--play-all=yes --bot", "--play-all takes no value")]
    [InlineData("--bot --bot straight", "--bot is given more than once")]
    [InlineData("--headless --bot", "--headless needs --frames")]
    public void Bad_bot_options_are_refused_with_the_reason(string commandLine, string reason)
    {
        // Assert.Throws accepts exactly UsageException, not a subclass.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description));
        Assert.Contains(reason, e.Message);
    }
}
