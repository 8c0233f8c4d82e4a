/*
 * Checks LightShaftTween, which turns a light shaft back and forth between two rotations and keeps
 * its present goal in targetQot. Shaft creates the component with its ends and speed; the tests
 * step the world frame by frame and watch the rotation and the goal. Covered are the steady swing,
 * equal ends, and ends edited while the component is disabled.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Cosmetics;

public sealed class LightShaftTweenTests
{
    private static LightShaftTween Shaft(CosmeticsScene scene, Vector3 from, Vector3 to, float speed = 10f, Quaternion? start = null)
    {
        SceneObject o = scene.Object("Light shaft", rotation: start);
        // The ends and the speed are set inside the batch because the first goal is worked out
        // from them at creation.
        scene.World.BeginCreationBatch();
        var tween = o.AddComponent<LightShaftTween>();
        tween.from = from;
        tween.to = to;
        tween.speed = speed;
        scene.World.EndCreationBatch();
        return tween;
    }

    [Fact]
    public void The_shaft_swings_between_its_two_ends_with_a_steady_period()
    {
        var scene = new CosmeticsScene();
        // 40 degrees of roll between the ends; it starts halfway, heading for `from` first.
        LightShaftTween tween = Shaft(scene, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 20f));
        Quaternion from = Maths.Euler(0f, 0f, -20f), to = Maths.Euler(0f, 0f, 20f);

        var turns = new List<int>();
        float farthestFromFrom = 0f, farthestFromTo = 0f;
        // The goal last seen; a change of targetQot against it is how the loop notices a turn.
        Quaternion goal = tween.targetQot;
        Assert.Equal(from, goal);
        for (int frame = 0; frame < 400; frame++)
        {
            scene.World.Step();
            Quaternion rotation = tween.Transform.Rotation;
            farthestFromFrom = MathF.Max(farthestFromFrom, Maths.Angle(rotation, from));
            farthestFromTo = MathF.Max(farthestFromTo, Maths.Angle(rotation, to));
            // Never beyond the arc between the ends.
            Assert.True(Maths.Angle(rotation, from) + Maths.Angle(rotation, to) < 40.1f, $"frame {frame} left the arc");
            if (tween.targetQot != goal)
            {
                // It turns back only on arriving at the end it was heading for.
                Assert.True(Maths.Angle(rotation, goal) < 0.2f, $"frame {frame} turned back {Maths.Angle(rotation, goal)} degrees short");
                Assert.Equal(goal == from ? to : from, tween.targetQot);
                goal = tween.targetQot;
                turns.Add(frame);
            }
        }

        // Being 40 degrees away from one end means having reached the other, so the two checks
        // together prove the full swing.
        Assert.Equal(40f, farthestFromFrom, 0.3f);
        Assert.Equal(40f, farthestFromTo, 0.3f);
        // Each frame closes 1/6 (speed × frame time) of the gap, so 40 degrees shrink below the
        // arrival angle (0.1 degrees, or the rotation dot test's ~0.16) in 31 to 33 frames.
        int[] swings = turns.Zip(turns.Skip(1), (a, b) => b - a).ToArray();
        // At 33 frames a swing, about eleven fit into the 400 frames, so eight leaves room.
        Assert.True(swings.Length >= 8);
        Assert.All(swings, s => Assert.InRange(s, 31, 33));
        Assert.True(swings.Max() - swings.Min() <= 1, string.Join(", ", swings));
    }

    [Fact]
    public void With_equal_ends_the_goal_never_changes_and_the_shaft_comes_to_rest_there()
    {
        var scene = new CosmeticsScene();
        var end = new Vector3(10f, 30f, 0f);
        LightShaftTween tween = Shaft(scene, end, end, start: Maths.Euler(0f, -60f, 0f));
        Quaternion rest = Maths.Euler(end);
        for (int frame = 0; frame < 120; frame++)
        {
            scene.World.Step();
            // The component may swap its ends on arrival, but with equal ends the goal keeps the
            // same value.
            Assert.Equal(rest, tween.targetQot);
        }
        // After 120 frames the gap has shrunk by (5/6)^120, far below what the angle test can tell
        // from zero.
        Assert.Equal(0f, Maths.Angle(tween.Transform.Rotation, rest));
    }

    [Fact]
    public void Enabling_again_picks_up_edited_ends_and_heads_for_from_first()
    {
        var scene = new CosmeticsScene();
        LightShaftTween tween = Shaft(scene, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 20f));
        // The first 20 degrees take about 30 frames, so after 50 the shaft is already heading for
        // `to`. Enabling it again must therefore really reset the goal.
        scene.World.Step(50);
        tween.Enabled = false;
        tween.from = new Vector3(30f, 0f, 0f);
        tween.to = new Vector3(-30f, 0f, 0f);
        tween.Enabled = true;
        Assert.Equal(Maths.Euler(30f, 0f, 0f), tween.targetQot);
        // The leg to the new `from`, some 35 degrees, takes 30 to 33 frames and the following 60
        // degrees at least 33, so frame 60 falls within the second leg.
        scene.World.Step(60);
        Assert.Equal(Maths.Euler(-30f, 0f, 0f), tween.targetQot);
        Assert.True(Maths.Angle(tween.Transform.Rotation, Maths.Euler(30f, 0f, 0f)) > 10f);
    }
}
