/*
 * Checks the cubic and quadratic curve helpers, from single Bezier points and derivatives up to
 * whole sampled arcs between a runner and a target. CurveUtil samples a curve into point and
 * direction lists, while its automatic arc derives the inner control points from the actor's up
 * axis and a height. Expected values come from closed formulas worked out here, compared within a
 * small distance because the code under test sums floats. AutoCurves feeds both the test of the
 * arc's shape and the test of refilling a buffer.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public sealed class CurveTests
{
    private static readonly Vector3 P1 = new(0, 0, 0), P2 = new(1, 2, 0), P3 = new(3, 2, 1), P4 = new(4, 0, 2);

    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    [InlineData(1000, 1001)]
    public void Bezier_data_holds_steps_plus_one_points_from_the_first_to_the_last_control_point(int steps, int count)
    {
        // Null lists are allowed: the call creates them and hands them back through the ref
        // parameters.
        List<Vector3>? points = null, directions = null;

        CurveUtil.GetBezierData(P1, P2, P3, P4, ref points, ref directions, steps, 0.5f);

        Assert.Equal(count, points.Count);
        Assert.Equal(count, directions.Count);
        // The first point is compared exactly, the last within a tolerance, so rounding is
        // accepted at the end of the curve but not at its start.
        Assert.Equal(P1, points[0]);
        AssertNear(P4, points[^1]);
        // The last argument sets the length of the directions: each is scaled to 0.5, however
        // steep the curve is there.
        Assert.All(directions, d => Assert.Equal(0.5f, d.Length(), 1e-4f));
    }

    [Fact]
    public void Four_steps_sample_the_quarter_points_and_append_to_given_lists()
    {
        var points = new List<Vector3> { new(9, 9, 9) };
        List<Vector3>? kept = points, directions = null;

        CurveUtil.GetBezierData(P1, P2, P3, P4, ref kept, ref directions, 4, 1f);

        Assert.Same(points, kept);
        // One point was there before and four steps add five, which makes six. The old point stays
        // at index 0, so sample i is found at i + 1.
        Assert.Equal(6, points.Count);
        Assert.Equal(new Vector3(9, 9, 9), points[0]);
        float[] ts = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (int i = 0; i < ts.Length; i++) AssertNear(Cubic(ts[i]), points[i + 1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Bezier_data_needs_at_least_one_step(int steps)
    {
        List<Vector3>? points = null, directions = null;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => CurveUtil.GetBezierData(P1, P2, P3, P4, ref points, ref directions, steps, 1f));
        // The message must carry the refused number, so 0 and -3 give different texts.
        Assert.Contains($"at least 1 step, not {steps}", e.Message);
    }

    public static TheoryData<string, Vector3, float, bool, Vector3> AutoCurves => new()
    {
        // case, actor's Euler angles, height, upper → direction in which the middle of the arc bulges
        { "flat", Vector3.Zero, 0f, true, Vector3.Zero },
        { "up", Vector3.Zero, 2f, true, Vector3.UnitY },
        { "down", Vector3.Zero, 2f, false, -Vector3.UnitY },
        // Rolled 90° about z: the actor's up is world -x, and the arc follows it, not world up.
        { "rolled", new Vector3(0, 0, 90), 2f, true, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(AutoCurves))]
    public void The_automatic_arc_runs_from_the_actor_to_the_target_and_bulges_along_the_actors_up(string name, Vector3 euler, float height, bool upper, Vector3 bulge)
    {
        var world = new World();
        Transform actor = world.CreateObject("Runner " + name).Transform;
        actor.Position = new Vector3(1, 0.5f, -2);
        actor.EulerAngles = euler;
        var end = new Vector3(1, 0.5f, 18);

        CurveUtil.GetAutoCurvePoints(actor, end, height, upper, out List<Vector3> points);

        Assert.Equal(1001, points.Count);
        AssertNear(actor.Position, points[0]);
        AssertNear(end, points[^1]);
        float peak = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            // 1001 points mean 1000 steps, so index i lies at t = i / 1000. At t = 0.5 the way
            // along the line is 0.6 - 0.15 + 0.05 = 0.5, and the departure is 1.125 times the
            // height, or 2.25 for height 2.
            float t = i / 1000f;
            // Along the line the control points at 0.4 and 0.6 give 1.2t - 0.6t² + 0.4t³ of the way;
            // across it the departure is 3t(1 - t)(1 + t)·h along the bulge direction.
            Vector3 onLine = actor.Position + (1.2f * t - 0.6f * t * t + 0.4f * t * t * t) * (end - actor.Position);
            Vector3 off = points[i] - onLine;
            AssertNear(bulge * (3f * t * (1f - t) * (1f + t) * height), off);
            peak = MathF.Max(peak, off.Length());
        }
        // The departure 3(t - t³)h is greatest at t = 1/√3, about 0.577, where it is 2/√3 times
        // the height: about 2.309 for height 2, and 0 for the flat case. The peak therefore lies a
        // little past the middle.
        Assert.Equal(2f / MathF.Sqrt(3f) * height, peak, 1e-3f);
    }

    [Fact]
    public void Each_automatic_arc_is_a_fresh_list()
    {
        Transform actor = new World().CreateObject("Runner").Transform;

        CurveUtil.GetAutoCurvePoints(actor, Vector3.UnitZ, 1f, true, out List<Vector3> first);
        CurveUtil.GetAutoCurvePoints(actor, Vector3.UnitZ, 1f, true, out List<Vector3> second);

        // A caller may keep or change one arc without touching the next, so the lists must not be
        // shared.
        Assert.NotSame(first, second);
    }

    [Theory]
    [MemberData(nameof(AutoCurves))]
    public void Filling_a_buffer_gives_the_same_arc_and_replaces_what_the_buffer_held(string name, Vector3 euler, float height, bool upper, Vector3 bulge)
    {
        // The bulge is of no use here, but the shared data rows carry five values and the method
        // has to take them all.
        _ = bulge;
        Transform actor = new World().CreateObject("Runner " + name).Transform;
        actor.Position = new Vector3(1, 0.5f, -2);
        actor.EulerAngles = euler;
        var end = new Vector3(1, 0.5f, 18);
        var buffer = new List<Vector3> { new(9, 9, 9) };

        CurveUtil.GetAutoCurvePoints(actor, end, height, upper, out List<Vector3> fresh);
        CurveUtil.FillAutoCurvePoints(actor, end, height, upper, buffer);
        // Equality with the fresh arc also shows that the (9, 9, 9) put in beforehand is gone;
        // filling replaces, unlike GetBezierData, which appends.
        Assert.Equal(fresh, buffer);

        // Refilled for another move, it holds that move's arc alone.
        CurveUtil.FillAutoCurvePoints(actor, Vector3.Zero, height, upper, buffer);
        Assert.Equal(1001, buffer.Count);
        AssertNear(Vector3.Zero, buffer[^1]);
    }

    /// <summary>
    /// The middle quadratic point is 0.5 · (1, 2, 0) + 0.25 · (4, 0, 2) = (1.5, 1, 0.5). The
    /// quadratic derivative at 1.5 has the weights 2(1 - 1.5) = -1 and 2 · 1.5 = 3, which gives (8,
    /// -8, 6).
    /// </summary>
    public static TheoryData<string, float, Vector3> BezierCases => new()
    {
        // Points clamp t.
        { "quadratic point t=1.5", 1.5f, new Vector3(4, 0, 2) },
        { "quadratic point t=-1", -1f, Vector3.Zero },
        { "quadratic point t=0.5", 0.5f, new Vector3(1.5f, 1, 0.5f) },
        // The quadratic derivative is evaluated as given: 2(1 - t)(p1 - p0) + 2t(p2 - p1) at t = 1.5.
        { "quadratic derivative t=1.5", 1.5f, -1f * new Vector3(1, 2, 0) + 3f * new Vector3(3, -2, 2) },
        { "cubic point t=1.5", 1.5f, new Vector3(4, 0, 2) },
        // The cubic derivative clamps t: at 1.5 it is the end tangent 3(p3 - p2).
        { "cubic derivative t=1.5", 1.5f, 3f * (new Vector3(4, 0, 2) - new Vector3(3, 2, 1)) },
        { "cubic derivative t=0", 0f, 3f * new Vector3(1, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(BezierCases))]
    public void Bezier_points_and_derivatives(string name, float t, Vector3 expected)
    {
        Vector3 q0 = Vector3.Zero, q1 = new(1, 2, 0), q2 = new(4, 0, 2);
        // The start of the case name picks the overload. The last arm takes everything else, so a
        // misspelled name in the data would silently run the cubic derivative.
        Vector3 actual = name switch
        {
            _ when name.StartsWith("quadratic point") => Bezier.GetPoint(q0, q1, q2, t),
            _ when name.StartsWith("quadratic derivative") => Bezier.GetFirstDerivative(q0, q1, q2, t),
            _ when name.StartsWith("cubic point") => Bezier.GetPoint(P1, P2, P3, P4, t),
            _ => Bezier.GetFirstDerivative(P1, P2, P3, P4, t),
        };

        AssertNear(expected, actual);
    }

    /// <summary>
    /// The Bernstein form of the cubic over the four fixed control points, written out apart from
    /// CurveUtil to serve as its yardstick.
    /// </summary>
    private static Vector3 Cubic(float t)
    {
        float u = 1 - t;
        return u * u * u * P1 + 3 * u * u * t * P2 + 3 * u * t * t * P3 + t * t * t * P4;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Distance is used in place of equality because results that agree mathematically may
        // differ in their last float digits.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
