/*
 * Plays the whole level through the headless host, once to a win and once to a loss with a
 * restart. Each test builds a story on the game's world: a step acts through input, a click or a
 * moved transform, frames run, and expectations compare what the round, timer, HUD and panels then
 * show. Story calls take effect as they are chained, so their order is the order of play. The
 * expected numbers, such as 8 coins and 30 seconds, depend on the level's content as well as the
 * code.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Vorla.Testing;

// The SDK keeps its managers in statics: games on it are tested one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace MyGame.Tests;

/// <summary>The level, played headless as stories of frames: a step acts and runs frames, then what must hold.</summary>
public sealed class RoundTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one boots its own game with
    /// its own data directory.
    /// </summary>
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Collecting_every_coin_shows_the_win_panel()
    {
        // Filled in by the first step's lambda. Later arguments such as round.CoinsInLevel are
        // evaluated only after the calls before them in the chain, so they see the assigned
        // objects.
        Round round = null!;
        Player player = null!;
        List<Coin> coins = [];
        Vector3 start = default;

        Story story = new Story(_game.World)
            .StepUntil("the level arrives", () => _game.World.FindFirst<Round>() is not null, maxFrames: 5)
            .Step("the round starts", () =>
            {
                round = _game.Find<Round>();
                player = _game.Find<Player>();
                coins = _game.World.FindAll<Coin>();
                // Taken before the arrow is pressed. At 6 metres per second, 30 frames of 1/60 s
                // should add about 3 metres to X.
                start = player.Transform.Position;
            }, frames: 2)
            .Expect("coins in the level", 8, round.CoinsInLevel)
            .Expect("score shown", "0/8", round.ScoreText!.Text)
            .Step("the right arrow held for half a second", () => _game.Input.PressKey(KeyCode.ArrowRight), frames: 30)
            .Expect("metres moved to the right", 3f, player.Transform.Position.X - start.X, tolerance: 0.15f)
            .Expect("metres moved forward", 0f, player.Transform.Position.Z - start.Z, tolerance: 0.001f)
            .Step("the arrow let go", () => _game.Input.ReleaseKey(KeyCode.ArrowRight), frames: 2);

        // Uses the list gathered at the start, which keeps collected coins reachable after they
        // are deactivated. With 8 coins, IsWon must stay false for i = 0 to 6 and turn true at i =
        // 7.
        for (int i = 0; i < coins.Count; i++)
        {
            Coin coin = coins[i];
            story.Step($"on coin {i + 1}", () => player.Transform.Position = coin.Transform.Position, frames: 3)
                .Expect("coins", i + 1, round.Coins)
                .Expect("score shown", $"{i + 1}/8", round.ScoreText!.Text)
                .Expect("the coin is gone", !coin.SceneObject.ActiveInHierarchy)
                .Expect("the round is won", i == coins.Count - 1, round.IsWon);
        }

        // Read right after the win. The 120 frames that follow are two seconds, enough for a
        // running clock to drop and for an enabled player to leave the last coin.
        int secondsLeft = _game.Find<RoundTimer>().SecondsLeft;
        story.Expect("win panel shown", round.WinPanel!.ActiveInHierarchy)
            .Expect("time-up panel shown", false, round.TimeUpPanel!.ActiveInHierarchy)
            .Step("two seconds later, the left arrow held", () => _game.Input.PressKey(KeyCode.ArrowLeft), frames: 120)
            .Expect("the player stands still", coins[^1].Transform.Position, player.Transform.Position)
            .Expect("the clock stopped at", secondsLeft, _game.Find<RoundTimer>().SecondsLeft)
            .Expect("what the game wrote to standard error", "", _game.ErrorOutput);
    }

    [Fact]
    public void Running_out_of_time_shows_the_time_up_panel_and_try_again_restarts()
    {
        Round round = null!;
        RoundTimer timer = null!;
        float started = 0f;

        // One coin is collected first, so the loss happens with a partial score and the restart
        // has a count to reset. The limit of 31 * 60 frames leaves a second beyond the 30 s round.
        // Reloading destroys the old Round, hence the fresh lookups after the click.
        new Story(_game.World)
            .StepUntil("the level arrives", () => _game.World.FindFirst<Round>() is not null, maxFrames: 5)
            .Step("the round starts", () =>
            {
                round = _game.Find<Round>();
                timer = _game.Find<RoundTimer>();
                started = _game.World.Time.Time;
            }, frames: 1)
            .Expect("time shown", "30 s", timer.Text!.Text)
            .Expect("seconds left, as shown", 30, timer.SecondsLeft)
            .Step("on the first coin", () => _game.Find<Player>().Transform.Position = _game.Find<Coin>().Transform.Position, frames: 3)
            .Expect("coins", 1, round.Coins)
            .StepUntil("the time runs out", () => round.IsOver, maxFrames: 31 * 60)
            .Expect("seconds of play", 30f, _game.World.Time.Time - started, tolerance: 0.5f)
            .Expect("the round is lost", round.IsTimeUp && !round.IsWon)
            .Expect("time shown", "0 s", timer.Text!.Text)
            .Expect("seconds left, as shown", 0, timer.SecondsLeft)
            .Expect("time-up panel shown", round.TimeUpPanel!.ActiveInHierarchy)
            .Expect("win panel shown", false, round.WinPanel!.ActiveInHierarchy)
            .Step("TRY AGAIN clicked", () => _game.Click(round.PlayAgainButtons![1]!), frames: 3)
            .Expect("a new round", !round.Exists() && _game.Find<Round>() is { IsOver: false, Coins: 0 })
            .Expect("coins back", 8, _game.World.FindAll<Coin>().Count)
            .Expect("time shown", "30 s", _game.Find<RoundTimer>().Text!.Text)
            .Expect("what the game wrote to standard error", "", _game.ErrorOutput);
    }
}
