/*
 * Puts pickups, gates and the walker into a small level with KitRunner collectors and checks what
 * each contact changes. The build callback places the pieces, then MoveTo teleports a runner onto
 * one and steps frames until a fixed step has passed, so the contact has been reported when the
 * assertions read the runner. Those readings are compared with a runner's starting state: richness
 * 6, speed 1, no coins and an unturned model. Tests that need a second contact move the runner
 * away first, so that it enters the spot anew.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Game.Tests.Support;
using VorlaSDK.Animation;

namespace Game.Tests.Kit;

/// <summary>The pickup, gate and walker templates collected by runner-like actors on a tiny code-built track.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupKitTests
{
    /// <summary>
    /// Selects the assertions for a pickup. Sparkle has no case of its own, so such an item must
    /// leave richness, speed, coins and pose as they were and only pop.
    /// </summary>
    public enum Effect { Richer, Poorer, Coin, Faster, Slower, Pose, Sparkle }

    /// <summary>
    /// Ten metres ahead of Start, so nothing is collected during the frames that KitContent steps
    /// while it boots.
    /// </summary>
    private static readonly Vector3 ItemAt = new(0f, 0f, 10f);
    private static readonly Vector3 Start = new(0f, 0f, 0f);

    /// <summary>
    /// Each row holds a bare file name and the effect to expect. A new single pickup needs a row
    /// here, or the coverage test below fails.
    /// </summary>
    public static TheoryData<string, Effect> Pickups() => new()
    {
        { "cash", Effect.Richer }, { "gold", Effect.Richer }, { "bag", Effect.Richer }, { "perfume", Effect.Richer }, { "lipstick", Effect.Richer },
        { "mud", Effect.Poorer }, { "junkfood", Effect.Poorer }, { "rags", Effect.Poorer }, { "garbage", Effect.Poorer },
        { "coin", Effect.Coin },
        { "speed_up", Effect.Faster }, { "slow_down", Effect.Slower }, { "slow_gum", Effect.Slower },
        { "pose_left", Effect.Pose }, { "pose_right", Effect.Pose }, { "pose_front", Effect.Pose },
        { "sparkle_diamond", Effect.Sparkle }, { "sparkle_heart", Effect.Sparkle },
    };

    /// <summary>
    /// These are whole content paths, unlike the bare names in Pickups().
    /// </summary>
    public static TheoryData<string> Gates() => new(KitContent.Files("templates/gates"));

    [Fact]
    public void Every_single_pickup_template_is_in_the_table()
    {
        // row[0] is the bare name, so "cash" becomes templates/pickups/cash.json, the form that
        // Files returns.
        var listed = Pickups().Select(row => $"templates/pickups/{row[0]}.json").ToHashSet();
        // The walker and the coin groups don't fit the one-item table and have tests of their own
        // below.
        string[] groups = ["templates/pickups/walker.json", "templates/pickups/coin_row.json", "templates/pickups/coin_arc.json"];
        string[] unlisted = KitContent.Files("templates/pickups").Where(p => !listed.Contains(p) && !groups.Contains(p)).ToArray();
        Assert.True(unlisted.Length == 0, "not covered: " + string.Join(", ", unlisted));
    }

    [Theory]
    [MemberData(nameof(Pickups))]
    public void The_player_collecting_a_pickup_gets_its_effect_once_and_the_pickup_pops(string name, Effect effect)
    {
        KitRunner runner = null!;
        SceneObject item = null!;
        var kit = new KitContent(k =>
        {
            KitContent.Ground(k.World);
            item = k.Place($"templates/pickups/{name}.json", ItemAt);
            runner = new KitRunner(k, "Player", Start, player: true);
        });
        // Taken before the contact, because particles in the level may already be playing; only a
        // rise in the count shows the pop.
        int playingBefore = Playing(kit.World);
        Assert.True(runner.Actor.IsPlayer);

        kit.MoveTo(runner.Actor, ItemAt);

        // 6 is the richness KitRunner gives by default, so this is the change the pickup made.
        float richness = runner.Richness - 6f;
        switch (effect)
        {
            case Effect.Richer: Assert.InRange(richness, 1f, 3f); break;
            case Effect.Poorer: Assert.InRange(richness, -3f, -1f); break;
            // Coins, speed items, poses and sparkles must not touch richness at all, hence the
            // exact comparison.
            default: Assert.Equal(0f, richness); break;
        }
        Assert.Equal(effect == Effect.Coin ? 1 : 0, runner.CoinCount);
        switch (effect)
        {
            case Effect.Faster: Assert.InRange(runner.Speed, 1.2f, 2f); break;
            case Effect.Slower: Assert.InRange(runner.Speed, 0.3f, 0.8f); break;
            default: Assert.Equal(1f, runner.Speed); break;
        }
        // Turns the model's forward axis by its rotation. Comparing directions avoids the trap
        // that a quaternion and its negative are the same turn.
        Vector3 facing = Vector3.Transform(Vector3.UnitZ, runner.Model.LocalRotation);
        if (effect == Effect.Pose)
        {
            // Only pose_front reaches the last arm: a half turn, so the model faces back against
            // the direction of the track.
            Vector3 expected = name switch { "pose_left" => -Vector3.UnitX, "pose_right" => Vector3.UnitX, _ => -Vector3.UnitZ };
            Assert.True(Vector3.Distance(expected, facing) < 1e-3f, $"{name} turned the model to face {facing}");
        }
        else
        {
            Assert.Equal(Quaternion.Identity, runner.Model.LocalRotation);
        }
        // The pop: an effect copy plays at the pickup in the same step, and the item hides a moment later.
        Assert.True(Playing(kit.World) > playingBefore, "no pickup effect plays");
        Assert.True(item.ActiveSelf);
        // The extra 0.05 s is three frames, so the check doesn't fall on the very frame in which
        // the item hides.
        kit.StepSeconds(Pickable.HideDelay + 0.05f);
        Assert.False(item.ActiveInHierarchy);

        // Running through the spot again collects nothing more.
        kit.MoveTo(runner.Actor, Start);
        // Going back to Start first makes this a fresh entry into the spot, not a continued stay.
        kit.MoveTo(runner.Actor, ItemAt);
        Assert.Equal(effect == Effect.Coin ? 1 : 0, runner.CoinCount);
        kit.StepSeconds(2.5f);
        // Holds when no more systems play than before. With 2 before, 1 now passes (the smaller is
        // 1) and 3 now fails (the smaller is 2). Fewer is fine, since a hidden item's own
        // particles are no longer counted.
        Assert.Equal(Math.Min(playingBefore, Playing(kit.World)), Playing(kit.World));
        Assert.Empty(kit.Reports);
    }

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_rival_collects_every_item_but_coins(string name, Effect effect)
    {
        KitRunner rival = null!;
        SceneObject item = null!;
        var kit = new KitContent(k =>
        {
            KitContent.Ground(k.World);
            item = k.Place($"templates/pickups/{name}.json", ItemAt);
            rival = new KitRunner(k, "Rival", Start, player: false);
        });

        kit.MoveTo(rival.Actor, ItemAt);
        // Gives the item time to hide, which is the only trace of a pickup that changes nothing on
        // the runner.
        kit.StepSeconds(0.3f);

        // Any one trace counts as collected: richness, speed, pose or a hidden item. A sparkle
        // shows only through the last, and a coin must show none of them.
        bool collected = rival.Richness != 6f || rival.Speed != 1f || rival.Model.LocalRotation != Quaternion.Identity || !item.ActiveSelf;
        Assert.Equal(effect != Effect.Coin, collected);
        Assert.Empty(kit.Reports);
    }

    [Theory]
    [InlineData("cash", true)]
    [InlineData("lipstick", true)]
    [InlineData("sparkle_heart", true)]
    [InlineData("coin", true)]
    [InlineData("mud", false)]
    [InlineData("garbage", false)]
    [InlineData("slow_down", false)]
    public void Good_items_spin_and_bob_over_their_shadow_while_bad_ones_lie_still(string name, bool moves)
    {
        SceneObject item = null!;
        var kit = new KitContent(k => item = k.Place($"templates/pickups/{name}.json", ItemAt));
        Transform model = item.Transform.Find("Model")!;
        var positions = new List<Vector3>();
        var rotations = new List<Quaternion>();
        // 60 samples, 3 frames apart, cover 180 frames or 3 s, the time named in the failure
        // message.
        for (int i = 0; i < 60; i++)
        {
            kit.Step(3);
            positions.Add(model.Position);
            rotations.Add(model.Rotation);
        }

        float rise = positions.Max(p => p.Y) - positions.Min(p => p.Y);
        // Sideways movement only, as the sum of the x and z offsets; good items may bob but must
        // stay over their spot.
        float drift = positions.Max(p => MathF.Abs(p.X - ItemAt.X) + MathF.Abs(p.Z - ItemAt.Z));
        // The largest angle from the first sample, not the last one, so a spin that happens to end
        // where it began still counts.
        float turn = rotations.Max(r => Maths.Angle(rotations[0], r));
        Assert.Equal(0f, drift, 3);
        if (moves)
        {
            Assert.InRange(rise, 0.05f, 0.25f);
            Assert.True(turn > 30f, $"{name} turned only {turn} degrees in 3 s");
            // The shadow is looked up on the item's root, while the spin and bob are measured on
            // its Model child.
            Assert.NotNull(item.GetComponent<Engine.Rendering.BlobShadow>());
        }
        else
        {
            // Exact zeros: a bad item's model may not move or turn even slightly.
            Assert.Equal(0f, rise);
            Assert.Equal(0f, turn);
        }
    }

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_gate_gives_the_player_the_side_it_runs_through_and_leaves_the_other(string gate)
    {
        // Each side gets a new level, because running through a gate changes which of its parts
        // are active.
        foreach (bool goodSide in new[] { true, false })
        {
            KitRunner player = null!;
            KitRunner rival = null!;
            SceneObject root = null!;
            var kit = new KitContent(k =>
            {
                KitContent.Ground(k.World);
                root = k.Place(gate, ItemAt);
                player = new KitRunner(k, "Player", Start, player: true);
                rival = new KitRunner(k, "Rival", Start + new Vector3(3f, 0f, 0f), player: false);
            });
            SceneObject good = root.Transform.Find("Good")!.SceneObject, bad = root.Transform.Find("Bad")!.SceneObject;
            // The good half lies towards negative x. The player's position below relies on each
            // half's x having its own sign.
            Assert.True(good.Transform.Position.X < 0f && bad.Transform.Position.X > 0f);

            // A rival runs through the side first: the gate is the player's choice alone.
            Vector3 side = (goodSide ? good : bad).Transform.Position;
            kit.MoveTo(rival.Actor, side + new Vector3(0f, 0f, 0.1f));
            // Takes the rival out of the gate again, so that only the player is in it for the next
            // contact.
            kit.MoveTo(rival.Actor, Start + new Vector3(3f, 0f, 0f));
            // The player passes near the centre post, still inside the chosen half.
            kit.MoveTo(player.Actor, new Vector3(side.X * 0.3f, 0f, side.Z));
            kit.StepSeconds(0.3f);

            Assert.Equal(6f, rival.Richness);
            // Starting from 6, a change of at most 6 stays between 0 and the runner's maxRichness
            // of 12.
            if (goodSide) Assert.InRange(player.Richness - 6f, 2f, 6f);
            else Assert.InRange(player.Richness - 6f, -6f, -2f);
            // The chosen half hides and the other stays. With goodSide true, Good must be inactive
            // and Bad active; with false it is the other way round.
            Assert.NotEqual(goodSide, good.ActiveSelf);
            Assert.Equal(goodSide, bad.ActiveSelf);
            // The chosen side's frame is found under the root, not under the half, and must still
            // show after that half has hidden.
            Assert.True(root.Transform.Find(goodSide ? "Frame good" : "Frame bad")!.SceneObject.ActiveInHierarchy);
            Assert.Empty(kit.Reports);
        }
    }

    [Fact]
    public void Coins_in_a_row_and_an_arc_each_count_once()
    {
        KitRunner runner = null!;
        SceneObject row = null!, arc = null!;
        var kit = new KitContent(k =>
        {
            row = k.Place("templates/pickups/coin_row.json", new Vector3(-2f, 0f, 10f));
            // The arc stands 4 m aside and 30 m further on, so collecting the row can't touch it.
            arc = k.Place("templates/pickups/coin_arc.json", new Vector3(2f, 0f, 40f));
            runner = new KitRunner(k, "Player", Start, player: true);
        });
        List<Transform> coins = row.Transform.Children.Concat(arc.Transform.Children).ToList();
        // Fixes the number of coins first, so the total below means one count for each coin.
        Assert.Equal(12, coins.Count);

        foreach (Transform coin in coins)
        {
            // The runner's feet at the coin's height: the arc is for jumps.
            kit.MoveTo(runner.Actor, coin.Position);
        }
        // A second visit to the first coin; the total must stay at 12.
        kit.MoveTo(runner.Actor, coins[0].Position);

        Assert.Equal(12, runner.CoinCount);
        Assert.Equal(6f, runner.Richness);
        Assert.Empty(kit.Reports);
    }

    [Fact]
    public void The_walker_crosses_the_runway_and_a_bump_costs_the_player_once_and_stops_her_for_a_while()
    {
        KitRunner player = null!, rival = null!;
        SceneObject walker = null!;
        var kit = new KitContent(k =>
        {
            KitContent.Ground(k.World);
            walker = k.Place("templates/pickups/walker.json", ItemAt);
            player = new KitRunner(k, "Player", Start, player: true);
            rival = new KitRunner(k, "Rival", Start + new Vector3(3f, 0f, 0f), player: false);
        });
        MoveablePickable mover = walker.GetComponentInChildren<MoveablePickable>()!;
        FAnimator anim = walker.GetComponentInChildren<FAnimator>()!;
        ParticleSystem hit = mover.hitParticle!.SceneObject.GetComponent<ParticleSystem>()!;
        // The same tag object that KitRunner gives the player, so the walker and the runner agree
        // on who the player is.
        Assert.Same(kit.Asset<VorlaSDK.ActorTag>(KitRunner.PlayerTag), mover.playerTag);

        // She walks back and forth between the two ends, across most of the runway.
        Transform walking = mover.moverTr!;
        var xs = new List<float>();
        // 480 frames are 8 s, which must be long enough for her to reach both ends, or the range
        // checks below fail.
        for (int i = 0; i < 480; i++)
        {
            kit.Step();
            xs.Add(walking.Position.X - ItemAt.X);
        }
        Assert.InRange(xs.Min(), -2.7f, -2.4f);
        Assert.InRange(xs.Max(), 2.4f, 2.7f);
        Assert.Equal("walk", anim.CurrentState!.Clip!.clip!.Name);

        // A rival runs into her: nothing happens.
        kit.MoveTo(rival.Actor, walking.Position);
        Assert.Equal(6f, rival.Richness);
        // She must keep walking, not merely spare the rival's richness.
        Assert.True(mover.move);

        // The player bumps into her: one richness less, she stops, plays her hit clip with stars, then walks on.
        kit.MoveTo(player.Actor, walking.Position);
        Assert.Equal(5f, player.Richness);
        Assert.False(mover.move);
        Assert.Equal("hit", anim.CurrentState!.Clip!.clip!.Name);
        Assert.True(hit.IsPlaying);
        Vector3 stoppedAt = walking.Position;
        kit.StepSeconds(0.3f);
        // Compared exactly after 18 frames, so she stands quite still rather than slowing down.
        Assert.Equal(stoppedAt, walking.Position);
        // Unlike the pickups in the table, she stays in the level after the contact.
        Assert.True(walker.GetComponentInChildren<Pickable>()!.SceneObject.ActiveInHierarchy);

        // The player leaves before the wait, so the next MoveTo is a second bump and not a lasting
        // contact.
        kit.MoveTo(player.Actor, Start);
        kit.StepSeconds(2f);
        Assert.True(mover.move);
        Assert.NotEqual(stoppedAt, walking.Position);
        kit.MoveTo(player.Actor, walking.Position);
        // The second bump costs nothing: richness stays at 5 although she is walking again.
        Assert.Equal(5f, player.Richness);
        Assert.Empty(kit.Reports);
    }

    /// <summary>
    /// Counts playing systems on active objects only, so an effect drops out of the count once its
    /// object is hidden.
    /// </summary>
    private static int Playing(World world)
    {
        var systems = new List<ParticleSystem>();
        world.FindAll(systems, includeInactive: false);
        return systems.Count(s => s.IsPlaying);
    }
}
