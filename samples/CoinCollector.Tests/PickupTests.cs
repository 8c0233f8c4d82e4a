/*
 * Moves the player onto or near pickups of the booted level and checks what collecting them does
 * to the score, the timer, the HUD and the player's animation. Each test boots its own LevelRun,
 * teleports the player and steps a few frames so that physics can report the contact to
 * Pickup.OnEnterVolume. The expectations then read the live objects between the steps.
 */
using System.Numerics;
using Engine;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace CoinCollector.Tests;

/// <summary>Pickups: stats to the absorber, their task lists, their tag filter and their magnet.</summary>
public sealed class PickupTests
{
    [Fact]
    public void A_coin_adds_one_and_hides_and_its_sparkle_flies_into_the_player_and_is_gone()
    {
        var run = new LevelRun();
        // A coin moved to open ground right of the start, where nothing else is near.
        Pickup coin = run.Pickup("Coin 0");
        coin.Transform.Position = new Vector3(2.5f, 0f, -11.5f);
        // Filled in by the Check in the middle of the chain. The later Expect calls can use it
        // because C# runs the earlier calls of a chain before it evaluates the next call's
        // arguments.
        Actor? sparkle = null;

        // Three frames follow each teleport because the player's body only catches up with its
        // transform at the next step, and the trigger fires after that. The final return to the
        // spot checks that a collected coin does not count twice.
        run.Story()
            .Step("on the coin", () => run.TeleportTo(coin), frames: 3)
            .Expect("score", 1, run.Round.Score)
            .Expect("the game-wide score", 1, StatAbsorber.Score)
            .Expect("collected", true, coin.Collected)
            .Expect("the coin is hidden", false, coin.SceneObject.ActiveSelf)
            .Expect("pickups left", 33, run.Round.PickupsLeft)
            .Expect("the HUD", "1/30", run.Round.ScoreText!.Text)
            .Expect("the HUD's count", "33 left", run.Round.LeftText!.Text)
            .Check("a sparkle is shown", () => sparkle = run.World.FindAll<Actor>().Single(a => a.SceneObject.Name.StartsWith("Sparkle", StringComparison.Ordinal)))
            .Step("a fifth of a second later", frames: 12)
            .Expect("the sparkle is near the player", true, Vector3.Distance(sparkle!.Transform.Position, run.Player.Transform.Position) < 0.5f)
            .Expect("and has shrunk", true, sparkle.Transform.LocalScale.X < 0.5f)
            .Step("half a second after the pickup", frames: 20)
            .Expect("the sparkle is gone", false, sparkle.Exists())
            .Step("away and back where the coin was", () => run.Teleport(6f, -12f), frames: 3)
            .Step("on the spot again", () => run.Teleport(2.5f, -11.5f), frames: 3)
            .Expect("collections", 1, coin.CollectionTime)
            .Expect("score after coming back", 1, run.Round.Score);
    }

    [Fact]
    public void A_gem_gives_five_and_plays_the_cheer_once_and_then_the_player_animates_as_before()
    {
        var run = new LevelRun();

        run.Story()
            .Step("on the first gem", () => run.TeleportTo(run.Pickup("Gem 1")), frames: 3)
            .Expect("score", 5, run.Round.Score)
            .Expect("clip", "cheer", run.PlayerClip)
            .StepUntil("the cheer is over", () => run.PlayerClip != "cheer", maxFrames: 60)
            .Expect("clip after the cheer", "idle", run.PlayerClip);
    }

    [Fact]
    public void A_clock_gives_no_score_but_five_more_seconds()
    {
        var run = new LevelRun();
        // Read after boot rather than assumed to be 45, since the clock may already have ticked
        // while the level came up.
        int before = run.Timer.SecondsLeft;

        run.Story()
            .Step("on a clock", () => run.TeleportTo(run.Pickup("Clock 1")), frames: 3)
            .Expect("score", 0, run.Round.Score)
            .Expect("seconds", before + 5, run.Timer.SecondsLeft)
            .Expect("the HUD", $"{before + 5} s", run.Timer.Text!.Text)
            .Expect("pickups left", 33, run.Round.PickupsLeft);
    }

    [Fact]
    public void A_coin_drifts_to_a_player_within_its_magnet_radius_and_not_to_one_beyond_it()
    {
        var run = new LevelRun();
        // A coin moved to open ground right of the start, where nothing else is near.
        Pickup coin = run.Pickup("Coin 0");
        var home = new Vector3(2.5f, 0f, -11.5f);
        coin.Transform.Position = home;

        // The player stands straight ahead of the coin, so the distances are plain differences in
        // z: -9 + 11.5 = 2.5 m, then -9.9 + 11.5 = 1.6 m. The magnet radius in the data has to lie
        // between the two for both halves to hold.
        run.Story()
            .Step("2.5 m away", () => run.Teleport(2.5f, -9f), frames: 30)
            .Expect("the coin stays", 0f, Vector3.Distance(home, coin.Transform.Position), tolerance: 1e-4f)
            .Step("1.6 m away", () => run.Teleport(2.5f, -9.9f), frames: 30)
            .Expect("the coin came and was collected", true, coin.Collected)
            .Expect("score", 1, run.Round.Score);
    }

    [Fact]
    public void Only_an_actor_with_the_player_tag_collects_a_pickup()
    {
        var run = new LevelRun();
        Pickup coin = run.Pickup("Coin 0");
        // Kept before the list is cleared, so the same tag object can be put back later.
        ActorTag playerTag = run.Player.tags![0]!;

        // Pickup reacts to an actor entering its trigger, so after the tag returns the player is
        // first moved off and then back on to cause a new entry. TeleportTo reads the coin's
        // position when the step runs, which matters because the magnet does not look at tags and
        // may have moved the coin.
        run.Story()
            .Step("the player loses its tag and stands on the coin", () =>
            {
                run.Player.tags.Clear();
                run.TeleportTo(coin);
            }, frames: 5)
            .Expect("collected without the tag", false, coin.Collected)
            .Step("the tag back, away and onto the coin again", () =>
            {
                run.Player.tags.Add(playerTag);
                run.Teleport(3f, -10f);
            }, frames: 5)
            .Step("back on the coin", () => run.TeleportTo(coin), frames: 5)
            .Expect("collected with the tag", true, coin.Collected);
    }
}
