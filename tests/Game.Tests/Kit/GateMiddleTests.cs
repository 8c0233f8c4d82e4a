/*
 * Moves a runner into each gate template and checks which half it takes, read from its richness
 * and from which half is still active. Place builds a fresh world for each case, so neither
 * richness nor a used gate carries over. One test stands the runner at or near the middle,
 * touching both halves; the other leads it from the good half across to the bad one.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Kit;

/// <summary>A runner between a gate's two halves, touching both: it counts for one of them only.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GateMiddleTests
{
    private static readonly Vector3 GateAt = new(0f, 0f, 10f);

    public static TheoryData<string> Gates() => new(KitContent.Files("templates/gates"));

    private sealed record Run(KitContent Kit, KitRunner Player, SceneObject Good, SceneObject Bad);

    private static Run Place(string gate, bool goodOnTheRight = false)
    {
        KitRunner player = null!;
        SceneObject root = null!;
        var kit = new KitContent(k =>
        {
            KitContent.Ground(k.World);
            root = k.Place(gate, GateAt);
            player = new KitRunner(k, "Player", Vector3.Zero, player: true);
        });
        // The halves are found by name below the gate's root, so a gate template without a Good or
        // a Bad fails here.
        SceneObject good = root.Transform.Find("Good")!.SceneObject, bad = root.Transform.Find("Bad")!.SceneObject;
        if (goodOnTheRight)
        {
            // As a level swaps the sides.
            (good.Transform.Position, bad.Transform.Position) = (bad.Transform.Position, good.Transform.Position);
        }
        return new Run(kit, player, good, bad);
    }

    // x of the runner's centre → which half counts: the nearer one, the bad one exactly in the middle.
    // The runner's capsule (0.28 m) reaches over the 0.2 m gap between the halves at every x here.
    [Theory]
    [MemberData(nameof(Gates))]
    public void A_runner_touching_both_halves_counts_for_the_nearer_one_and_for_the_bad_one_in_the_middle(string gate)
    {
        // Each case holds the runner's x, whether the sides are swapped, and whether the good half
        // should count. Good is on the left unless swapped, so x -0.15 takes it at first and x
        // 0.15 after the swap.
        foreach ((float x, bool goodOnTheRight, bool good) in new[]
        {
            (0f, false, false), (0f, true, false),
            (-0.15f, false, true), (0.15f, false, false),
            (0.15f, true, true), (-0.15f, true, false),
        })
        {
            Run run = Place(gate, goodOnTheRight);
            float start = run.Player.Richness;
            run.Kit.MoveTo(run.Player.Actor, new Vector3(x, 0f, GateAt.Z));
            run.Kit.StepSeconds(0.3f);

            string at = $"{gate} at x = {x}, good on the {(goodOnTheRight ? "right" : "left")}";
            Assert.True(good ? run.Player.Richness > start : run.Player.Richness < start, $"{at}: richness {start} → {run.Player.Richness}");
            // The half that was taken is switched off and the other stays on, so exactly one of
            // them is active afterwards.
            Assert.True(good != run.Good.ActiveSelf, at);
            Assert.True(good == run.Bad.ActiveSelf, at);
            Assert.Empty(run.Kit.Reports);
        }
    }

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_runner_that_crosses_over_inside_the_gate_keeps_the_half_it_took_first(string gate)
    {
        Run run = Place(gate);
        // At x -1.75 the runner is well inside the good half, clear of the gap and the other half.
        run.Kit.MoveTo(run.Player.Actor, new Vector3(-1.75f, 0f, GateAt.Z));
        float afterGood = run.Player.Richness;
        run.Kit.MoveTo(run.Player.Actor, new Vector3(1.75f, 0f, GateAt.Z));
        run.Kit.StepSeconds(0.3f);

        // Without this check, a gate that gave nothing at all would also pass the equality below.
        Assert.True(afterGood > 6f);
        Assert.Equal(afterGood, run.Player.Richness);
        Assert.False(run.Good.ActiveSelf);
        Assert.True(run.Bad.ActiveSelf);
    }
}
