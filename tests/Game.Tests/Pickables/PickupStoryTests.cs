/*
 * Teleports a runner onto three coins in turn and checks the pouch, the score and the coins'
 * visibility after every move. Collection happens through the trigger volumes, so frames must run
 * after each move before the count can change. One tag object links the coins to the pouch's store
 * entry.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.Pickables;

namespace Game.Tests.Pickables;

/// <summary>A runner's pass over a row of coins, told step by step.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupStoryTests
{
    /// <summary>
    /// When the visibility is first checked, coin 1 has had at least nine frames since its pickup
    /// and must be hidden, while coin 2 has had at most four and must still show.
    /// </summary>
    [Fact]
    public void A_runner_passing_three_coins_counts_each_once_and_every_coin_hides_after_the_delay()
    {
        var coin = DataAsset.Create<PickableStatTag>();
        coin.pName = "coin";
        var coins = new Pickable[3];
        Actor runner = null!;
        StatAbsorber pouch = null!;
        var track = new TrackScene(w =>
        {
            for (int i = 0; i < coins.Length; i++)
            {
                coins[i] = TrackScene.Volume(w, "Coin " + (i + 1), CoinAt(i)).AddComponent<Pickable>();
                coins[i].whoCanPick = AllowableType.Both;
                coins[i].statsToAdd = new List<PickableStat?> { new() { tag = coin, pickable_value = 1 } };
            }
            // Starts at x = 30, away from the row at x = 0, so nothing is collected before the
            // first move.
            runner = TrackScene.PlainRunner(w, "Runner", new Vector3(30f, 0f, 0f), TrackScene.Tag("player", isPlayer: true));
            pouch = runner.SceneObject.AddComponent<StatAbsorber>();
            pouch.store = new List<PickableStat?> { new() { tag = coin, pickable_value = 0 } };
        });
        // Gives -1 when the store has no entry for the tag, which keeps that apart from a count of
        // 0. In the chain below it runs after the preceding Step, because C# evaluates the object
        // of a call before its arguments.
        int Coins() => pouch.GetCurrentValueFromStore(coin, out int n) ? n : -1;
        bool[] Shown() => coins.Select(c => c.SceneObject.ActiveSelf).ToArray();

        // Two frames of 1/60 s always hold a fixed step of 0.02 s, which reports the entry.
        new Story(track.Test)
            .Step("before any pickup", frames: 2)
            .Expect("coins", 0, Coins())
            .Step("after the first pickup", () => runner.Transform.Position = CoinAt(0), frames: 2)
            .Expect("coins", 1, Coins())
            .Expect("the first coin collected", coins[0].Collected)
            .Step("while the runner stays in the first coin", frames: 5)
            .Expect("coins", 1, Coins())
            .Step("after the second pickup", () => runner.Transform.Position = CoinAt(1), frames: 2)
            .Expect("coins", 2, Coins())
            .Step("after the third pickup", () => runner.Transform.Position = CoinAt(2), frames: 2)
            .Expect("coins", 3, Coins())
            .Expect("score", 3, StatAbsorber.Score)
            .ExpectSequence("coins shown", new[] { false, true, true }, Shown())
            .Step("after the hide delay", frames: (int)MathF.Ceiling(Pickable.HideDelay * 60f) + 1)
            .ExpectSequence("coins shown", new[] { false, false, false }, Shown())
            .Expect("coins", 3, Coins());
    }

    /// <summary>
    /// Puts the coins at z = 10, 20 and 30, far enough apart for the runner to be in one at a time.
    /// </summary>
    private static Vector3 CoinAt(int i) => new(0f, 0f, 10f + 10f * i);
}
