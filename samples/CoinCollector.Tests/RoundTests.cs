/*
 * Plays rounds to both of their ends and checks the panels, the frozen actors, the clock and the
 * restart, then tests the score and time conditions directly. Full rounds go through LevelRun by
 * teleporting the player or letting frames pass, 60 to a second. The score lives in the static
 * StatAbsorber.Score, which outlasts a single round object, so the tests also check or restore it.
 */
using Engine.UI;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace CoinCollector.Tests;

/// <summary>The round system, its timer task and its conditions: winning, running out of time, playing again.</summary>
public sealed class RoundTests
{
    [Fact]
    public void Thirty_points_win_the_round_stop_the_player_the_crabs_and_the_clock_and_play_again_starts_over()
    {
        var run = new LevelRun();
        // Three gems (15) and the first fifteen coins (15).
        string[] route = ["Gem 1", "Gem 2", "Gem 3", .. Enumerable.Range(0, 15).Select(i => $"Coin {i}")];
        // The steps run as the loop adds them, so the win has already happened when the lines
        // after the loop read the timer and the button.
        var story = run.Story();
        foreach (string name in route)
        {
            // The last name is exempt because it is the one that wins: the gems and Coin 0 to Coin
            // 13 make 15 + 14 = 29, and Coin 14 brings 30.
            story.Step($"on {name}", () => run.TeleportTo(run.Pickup(name)), frames: 3)
                .Expect($"won before {name}", false, run.Round.IsWon && name != route[^1]);
        }
        int secondsAtWin = run.Timer.SecondsLeft;
        UIButton again = run.Round.PlayAgainButtons![0]!;

        // Play again starts a new round, while run.Round keeps the one found at boot. The checks
        // after the click therefore look the round up in the world again.
        story
            .Expect("score", 30, run.Round.Score)
            .Expect("won", true, run.Round.IsWon)
            .Expect("the win panel", true, run.Round.WinPanel!.ActiveSelf)
            .Expect("the time-up panel", false, run.Round.TimeUpPanel!.ActiveSelf)
            .Expect("the player is ticked", false, run.Player.ActorEnabled)
            .Expect("a crab's time scale", 0f, run.Crab("Crab 1").TimeScale)
            .Expect("the host sees the result", true, new RoundHooks().IsResultShown(run.World))
            .Step("three seconds on", frames: 180)
            .Expect("seconds left", secondsAtWin, run.Timer.SecondsLeft)
            .Step("play again", () => run.Click(again), frames: 3)
            .Expect("a new round", false, run.World.FindFirst<Round>()!.IsOver)
            .Expect("its score", 0, run.World.FindFirst<Round>()!.Score)
            .Expect("the game-wide score", 0, StatAbsorber.Score)
            .Expect("its pickups", 34, run.World.FindFirst<Round>()!.PickupsLeft);
    }

    [Fact]
    public void When_the_time_runs_out_the_time_up_panel_shows_and_the_clock_stops_at_zero()
    {
        var run = new LevelRun();

        // 44 * 60 = 2640 frames leave one of the 45 seconds. The limit of 90 frames covers that
        // last second with half a second to spare. A gem taken afterwards still adds its five
        // points but must not turn the loss into a win.
        run.Story()
            .Step("44 seconds", frames: 44 * 60)
            .Expect("time up at 44 s", false, run.Round.IsTimeUp)
            .Expect("the HUD", "1 s", run.Timer.Text!.Text)
            .StepUntil("the time is up", () => run.Round.IsTimeUp, maxFrames: 90)
            .Expect("seconds left", 0, run.Timer.SecondsLeft)
            .Expect("the HUD at the end", "0 s", run.Timer.Text.Text)
            .Expect("the time-up panel", true, run.Round.TimeUpPanel!.ActiveSelf)
            .Expect("won", false, run.Round.IsWon)
            .Expect("the host sees the result", true, new RoundHooks().IsResultShown(run.World))
            .Step("on a gem after the end", () => run.TeleportTo(run.Pickup("Gem 1")), frames: 120)
            .Expect("the score after the end", 5, run.Round.Score)
            .Expect("still lost", false, run.Round.IsWon)
            .Expect("seconds left later", 0, run.Timer.SecondsLeft);
    }

    [Fact]
    public void The_timer_task_counts_down_once_a_second()
    {
        var run = new LevelRun();
        int start = run.Timer.SecondsLeft;

        // Waiting for a tick first lines the test up with the timer, whatever phase boot left it
        // in. From there 59 frames must change nothing and the 60th must take the next second.
        run.Story()
            .StepUntil("the next tick", () => run.Timer.SecondsLeft == start - 1, maxFrames: 61)
            .Step("59 frames on", frames: 59)
            .Expect("seconds left", start - 1, run.Timer.SecondsLeft)
            .Step("one more", frames: 1)
            .Expect("seconds left a second after the tick", start - 2, run.Timer.SecondsLeft)
            .Expect("the HUD", $"{start - 2} s", run.Timer.Text!.Text);
    }

    /// <summary>
    /// One below, equal to and above the wanted score, then zero against zero: the condition
    /// includes its own limit.
    /// </summary>
    [Theory]
    [InlineData(29, 30, false)]
    [InlineData(30, 30, true)]
    [InlineData(44, 30, true)]
    [InlineData(0, 0, true)]
    public void Score_at_least_holds_from_its_score_on(int score, int wanted, bool holds)
    {
        // The score is static and shared with other tests, so it is put back even when the
        // assertion throws.
        int saved = StatAbsorber.Score;
        try
        {
            StatAbsorber.Score = score;
            Assert.Equal(holds, new ScoreAtLeast { Score = wanted }.Validate());
        }
        finally
        {
            StatAbsorber.Score = saved;
        }
    }

    [Fact]
    public void Time_is_up_holds_only_once_the_round_has_no_seconds_left()
    {
        var run = new LevelRun();
        var timeUp = new TimeIsUp();

        // With 45 seconds left the first change is -45 + 1 = -44, leaving one. Zero frames are
        // stepped, so the round must notice the end inside AddSeconds itself and not on a later
        // tick.
        run.Story()
            .Expect("at the start", false, timeUp.Validate())
            .Step("a crab's worth of seconds short of the end", () => run.Timer.AddSeconds(-run.Timer.SecondsLeft + 1), frames: 0)
            .Expect("one second left", false, timeUp.Validate())
            .Step("one second more", () => run.Timer.AddSeconds(-1), frames: 0)
            .Expect("no seconds left", true, timeUp.Validate())
            .Expect("the round saw it at once", true, run.Round.IsTimeUp);
    }
}
