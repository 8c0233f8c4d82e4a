/*
 * Covers the screenshot moment from the command line to the frame that is captured. The parsing
 * tests compare whole option sets or look for a reason in the UsageException. The watch tests step
 * a World and call AfterStep after each step, in that order, then read Draw and Reached. No window
 * is opened; frames are simply counted by the loop.
 */
using Engine;

namespace App.Tests;

public class ScreenshotMomentTests
{
    /// <summary>
    /// Covers both orders of the two options, both the spaced and the = form, and zero as a valid
    /// time.
    /// </summary>
    public static TheoryData<string, HostOptions> GoodCases => new()
    {
        { "--screenshot a.png --screenshot-at 20", new HostOptions { Screenshot = "a.png", ScreenshotAt = ScreenshotMoment.AtSeconds(20) } },
        { "--screenshot-at=12.5 --screenshot a.png", new HostOptions { Screenshot = "a.png", ScreenshotAt = ScreenshotMoment.AtSeconds(12.5) } },
        { "--screenshot a.png --screenshot-at 0", new HostOptions { Screenshot = "a.png", ScreenshotAt = ScreenshotMoment.AtSeconds(0) } },
        { "--screenshot a.png --screenshot-at result --bot straight", new HostOptions { Screenshot = "a.png", ScreenshotAt = ScreenshotMoment.Result }.With(RunnerOptions.Bot, BotMode.Straight) },
    };

    [Theory]
    [MemberData(nameof(GoodCases))]
    public void The_moment_is_seconds_of_game_time_or_the_result_panel(string commandLine, HostOptions expected)
    {
        // The expected options are a separate object, so this relies on HostOptions comparing by
        // value, and an unexpected change to another compared option fails too.
        Assert.Equal(expected, CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description));
    }

    /// <summary>
    /// 1e3 is refused although it reads as a number, and RESULT because the word is matched by
    /// case. The last two rows have a valid moment but a bad combination of options.
    /// </summary>
    [Theory]
    [InlineData("--screenshot a.png --screenshot-at -1", "not '-1'")]
    [InlineData("--screenshot a.png --screenshot-at soon", "seconds of game time (e.g. 20 or 12.5) or 'result', not 'soon'")]
    [InlineData("--screenshot a.png --screenshot-at NaN", "not 'NaN'")]
    [InlineData("--screenshot a.png --screenshot-at Infinity", "not 'Infinity'")]
    [InlineData("--screenshot a.png --screenshot-at 1e3", "not '1e3'")]
    [InlineData("--screenshot a.png --screenshot-at RESULT", "not 'RESULT'")]
    [InlineData("--screenshot-at 20", "--screenshot-at needs --screenshot FILE")]
    [InlineData("--headless --frames 5 --screenshot a.png --screenshot-at 1", "--screenshot needs the window")]
    public void Bad_moments_are_refused_with_the_reason(string commandLine, string reason)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(commandLine.Split(' '), RunwayRushGame.Description));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Frames last 1/60 s, and a time between two frames goes to the later one: 0.01 s is 0.6
    /// frames, so frame 1; 0.02 s is 1.2 frames, so frame 2. Zero also gives frame 1, as the watch
    /// is first asked after a step.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(1.0, 60)]
    [InlineData(20.0, 1200)]
    [InlineData(0.01, 1)]
    [InlineData(0.02, 2)]
    public void A_time_is_reached_by_the_first_frame_that_ends_at_or_after_it(double seconds, int frame)
    {
        var watch = new ScreenshotWatch(ScreenshotMoment.AtSeconds(seconds));
        var world = new World();
        var drawn = new List<int>();
        int reachedAt = 0;
        // Runs up to five frames past the expected one, so a late picture shows its real frame
        // number, while 0 means it was never reached.
        for (int f = 1; f <= frame + 5 && reachedAt == 0; f++)
        {
            world.Step();
            watch.AfterStep(world);
            if (watch.Draw) drawn.Add(f);
            if (watch.Reached) reachedAt = f;
        }

        Assert.Equal(frame, reachedAt);
        // Only the last few frames before the picture are drawn, and always the picture's own.
        Assert.Equal(Enumerable.Range(Math.Max(1, frame - ScreenshotWatch.DrawAhead + 1), Math.Min(frame, ScreenshotWatch.DrawAhead)), drawn);
    }

    [Fact]
    public void Without_a_result_panel_the_result_moment_is_never_reached_nor_drawn()
    {
        var watch = new ScreenshotWatch(ScreenshotMoment.Result);
        var world = new World();
        // 120 frames are two seconds of game time in a world to which nothing has been added.
        for (int f = 0; f < 120; f++)
        {
            world.Step();
            watch.AfterStep(world);
            Assert.False(watch.Reached || watch.Draw, $"frame {f + 1}");
        }
    }
}
