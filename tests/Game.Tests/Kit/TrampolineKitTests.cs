/*
 * Places trampoline templates in a level and compares the dotted guide line with the path the pad
 * reports. TrampolinePathDots.GetPath gives the path as a list of points, and the dots are checked
 * against it for number, spacing, height and end point. The dots are updated as frames run, so
 * each change to a landing or waypoint needs a Step before the dots are read. The jump pad has no
 * dots and is checked on its settings alone.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using VorlaSDK.Movement;

namespace Game.Tests.Kit;

/// <summary>The trampoline templates: each path mode, the landing it names and the dotted line that shows the way.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TrampolineKitTests
{
    /// <summary>
    /// Height 0 lets the dots' heights be read as heights above the pad.
    /// </summary>
    private static readonly Vector3 PadAt = new(1f, 0f, 20f);

    [Theory]
    [InlineData("line", PathMode.FollowLine)]
    [InlineData("curve_up", PathMode.FollowAutoCurveUp)]
    [InlineData("curve_down", PathMode.FollowAutoCurveDown)]
    [InlineData("waypoints", PathMode.FollowWayPoint)]
    public void A_path_pad_shows_its_way_to_the_landing_with_evenly_spaced_dots(string name, PathMode mode)
    {
        SceneObject pad = null!;
        var kit = new KitContent(k => pad = k.Place($"templates/trampolines/{name}.json", PadAt));
        kit.Step(5);

        PathTrampoline trampoline = pad.GetComponent<PathTrampoline>()!;
        TrampolinePathDots dots = pad.GetComponentInChildren<TrampolinePathDots>()!;
        Assert.Equal(mode, trampoline.pathMode);
        Assert.Equal(PathFollowMode.CanFollowBoth, trampoline.whoCanFollow);
        Assert.True(trampoline.orienterForNext!.IsChildOf(pad.Transform));
        // The target lies beyond the landing along z, so the line from one to the other points
        // down the track.
        Assert.True(trampoline.targetForNext!.Position.Z > trampoline.orienterForNext.Position.Z);
        Assert.Empty(kit.Reports);

        var path = new List<Vector3>();
        TrampolinePathDots.GetPath(trampoline, path);
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        // Allows one dot either way for rounding and the ends. A path of 6.3 with a spacing of 0.5
        // gives 12, so 11 to 13 pass.
        Assert.InRange(dots.ShownCount, (int)(length / dots.spacing) - 1, (int)(length / dots.spacing) + 1);
        // The list can hold more dots than the path needs; only the first ShownCount belong to the
        // line.
        List<Transform> shown = dots.dots!.Take(dots.ShownCount).ToList();
        Assert.All(shown, d => Assert.True(d.SceneObject.ActiveInHierarchy));
        // Distances are straight, while the path may bend between two dots, so a gap can be
        // shorter than the spacing. The upper limit leaves 1 % for rounding.
        for (int i = 1; i < shown.Count; i++)
            Assert.InRange(Vector3.Distance(shown[i - 1].Position, shown[i].Position), 0.5f * dots.spacing, dots.spacing * 1.01f);
        // The last dot is within one spacing of the landing.
        Vector3 lift = new(0f, dots.lift, 0f);
        // Dots float above the path by lift, which is taken off before they are compared with it.
        Assert.InRange(Vector3.Distance(shown[^1].Position - lift, trampoline.orienterForNext.Position), 0f, dots.spacing);

        float top = shown.Max(d => d.Position.Y) - dots.lift, bottom = shown.Min(d => d.Position.Y) - dots.lift;
        switch (mode)
        {
            case PathMode.FollowLine:
                Assert.InRange(top - bottom, 0f, 0.01f);
                break;
            case PathMode.FollowAutoCurveUp:
                // The peak must slightly exceed the set height: with autoCurveHeight 2, the
                // highest dot lies between 2.2 and 2.4.
                Assert.InRange(top, 1.1f * trampoline.autoCurveHeight, 1.2f * trampoline.autoCurveHeight);
                break;
            case PathMode.FollowAutoCurveDown:
                // autoCurveHeight is positive here too, so the lowest dot is compared with its
                // negative.
                Assert.InRange(bottom, -1.2f * trampoline.autoCurveHeight, -1.1f * trampoline.autoCurveHeight);
                break;
            case PathMode.FollowWayPoint:
                Assert.NotNull(trampoline.selWaypoint);
                Assert.Equal(2, trampoline.waypoints!.Count);
                // Every dot lies on the chosen waypoint's polyline, which ends on the landing.
                Assert.Equal(trampoline.orienterForNext.Position, path[^1]);
                Assert.All(shown, d => Assert.InRange(DistanceToPolyline(d.Position - lift, path), 0f, 1e-3f));
                break;
        }
    }

    [Fact]
    public void The_dots_follow_a_landing_moved_in_the_level_and_a_newly_drawn_waypoint()
    {
        SceneObject line = null!, winding = null!;
        var kit = new KitContent(k =>
        {
            line = k.Place("templates/trampolines/line.json", PadAt);
            // 60 m further on, so the two pads and their landings stay apart.
            winding = k.Place("templates/trampolines/waypoints.json", PadAt + new Vector3(0f, 0f, 60f));
        });
        kit.Step(2);
        TrampolinePathDots lineDots = line.GetComponentInChildren<TrampolinePathDots>()!;
        int before = lineDots.ShownCount;

        // The designer moves the landing twice as far: twice the dots, ending at the new landing.
        Transform landing = line.GetComponent<PathTrampoline>()!.orienterForNext!;
        // The landing's position is relative to its parent, so doubling it doubles the straight
        // way. With 12 dots before, 23 to 25 are accepted.
        landing.LocalPosition *= 2f;
        kit.Step();
        Assert.InRange(lineDots.ShownCount, 2 * before - 1, 2 * before + 1);
        // The lift isn't taken off here, so it is added to the allowed distance instead.
        Assert.InRange(Vector3.Distance(lineDots.dots![lineDots.ShownCount - 1].Position, landing.Position), 0f, lineDots.spacing + lineDots.lift);

        // Back again: the extra dots hide.
        landing.LocalPosition /= 2f;
        kit.Step();
        Assert.Equal(before, lineDots.ShownCount);
        // Counts the dots that are really active, so surplus ones must be switched off and not
        // merely left out of ShownCount.
        Assert.Equal(before, lineDots.dots!.Count(d => d.SceneObject.ActiveSelf));

        // Enabling the pad again draws a waypoint anew; the dots follow whichever was drawn.
        PathTrampoline pad = winding.GetComponent<PathTrampoline>()!;
        TrampolinePathDots windingDots = winding.GetComponentInChildren<TrampolinePathDots>()!;
        var sides = new HashSet<float>();
        // Twelve draws give both waypoints the chance to come up; the check after the loop needs
        // each side at least once.
        for (int i = 0; i < 12; i++)
        {
            pad.Enabled = false;
            pad.Enabled = true;
            kit.Step();
            // The mean x of the shown dots relative to the pad; its sign tells to which side the
            // path winds.
            float side = windingDots.dots!.Take(windingDots.ShownCount).Average(d => d.Position.X) - winding.Transform.Position.X;
            // The chosen waypoint's third child shows its side, and the dots must lie on the same
            // one after each draw.
            Assert.Equal(pad.selWaypoint!.Transform.GetChild(2).Position.X > winding.Transform.Position.X, side > 0f);
            sides.Add(MathF.Sign(side));
        }
        Assert.Equal(2, sides.Count);
        Assert.Empty(kit.Reports);
    }

    [Fact]
    public void The_jump_pad_throws_both_kinds_of_runner_with_the_jump_clip()
    {
        SceneObject pad = null!;
        var kit = new KitContent(k => pad = k.Place("templates/trampolines/jump.json", PadAt));
        // Only the pad's settings are read; no runner is placed or thrown.
        JumpTrampoline jump = pad.GetComponent<JumpTrampoline>()!;

        Assert.Equal(JumpMode.CanJumpBoth, jump.whoCanJump);
        Assert.Equal("jump", jump.player_jumpDesc.jumpClip!.Name);
        Assert.Equal("jump", jump.ai_jumpDesc.jumpClip!.Name);
        // The player must leave the pad faster than the AI runners; the two descriptions hold that
        // speed in different fields.
        Assert.True(jump.player_jumpDesc.m_initialJumpVelotity > jump.ai_jumpDesc.jumpInitialSpeed);
    }

    /// <summary>
    /// Shortest distance from p to any segment of the line. Neighbouring points must differ, since
    /// the squared length is a divisor. With fewer than two points the result is float.MaxValue,
    /// which fails a range check.
    /// </summary>
    private static float DistanceToPolyline(Vector3 p, List<Vector3> line)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line.Count; i++)
        {
            Vector3 a = line[i - 1], ab = line[i] - a;
            // t is how far along the segment the nearest point lies, clamped to its ends. For a
            // segment from z 0 to z 10 and p at x 3, z 14, t is 140 / 100 = 1.4, clamped to 1, so
            // the distance is measured to the end point and is 5.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + t * ab));
        }
        return best;
    }
}
