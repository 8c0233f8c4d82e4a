/*
 * Checks how mixer nodes combine clip poses: each input is scaled by its weight, and whatever the
 * weights lack to reach 1 is filled with the model's rest pose. Most tests take a manual graph
 * from the fixture, whose weights start at 0, set the weights and call Evaluate, then read the
 * arm's transform. The clips hold constant values, so the results depend on the weights and not on
 * time. The last test covers the connections and weights that the graph refuses.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public class MixerTests
{
    /// <summary>
    /// Both y values equal the arm's rest height of 1, so y stays at 1 whenever clips and rest
    /// together weigh 1, and leaves it only when the weights exceed 1.
    /// </summary>
    private static readonly Vector3 A = new(2f, 1f, 0f);
    private static readonly Vector3 B = new(0f, 1f, 4f);

    [Theory]
    [InlineData(1f, 0f, 2f, 1f, 0f)]       // A alone
    [InlineData(0f, 1f, 0f, 1f, 4f)]       // B alone
    [InlineData(0.5f, 0.5f, 1f, 1f, 2f)]   // halfway
    [InlineData(0.25f, 0.25f, 0.5f, 1f, 1f)] // half of the weight missing: the rest pose (0, 1, 0) fills it
    [InlineData(0f, 0f, 0f, 1f, 0f)]       // nothing weighted: rest pose
    [InlineData(1f, 1f, 2f, 2f, 4f)]       // not normalised: a sum of 2 overshoots
    public void Two_inputs_blend_at_the_given_weights_and_the_rest_pose_fills_below_one(float wa, float wb, float x, float y, float z)
    {
        var f = new ModelFixture();
        var (graph, mixer, _) = f.MixerGraph(f.Animator, ModelFixture.Hold("A", A), ModelFixture.Hold("B", B));
        // With 0.25 on each input the rest pose gets the other 0.5: x = 0.25 * 2 = 0.5, y = 0.25 +
        // 0.25 + 0.5 = 1 and z = 0.25 * 4 = 1. With 1 and 1 there is no rest share, and the sum is
        // (2, 2, 4).
        mixer.SetInputWeight(0, wa);
        mixer.SetInputWeight(1, wb);

        graph.Evaluate();

        Vector3 p = f.Arm.LocalPosition;
        Assert.Equal(new Vector3(x, y, z), p, new VectorComparer(1e-4f));
        // The weight reads back as it was set, even when the sum is not 1.
        Assert.Equal(wa, mixer.GetInputWeight(0));
    }

    [Fact]
    public void Rotations_blend_with_the_rest_pose_and_clips_that_do_not_turn()
    {
        var f = new ModelFixture();
        // A turns the arm 90° about Y; B only moves it, so for the rotation it counts as the rest pose.
        var (graph, mixer, _) = f.MixerGraph(f.Animator, ModelFixture.Hold("A", A, yawDegrees: 90f), ModelFixture.Hold("B", B));

        mixer.SetInputWeight(0, 0.5f);
        graph.Evaluate();
        AssertYaw(45f, f.Arm.LocalRotation);   // half A, half rest

        // Input 0 keeps its 0.5 from the step before, so the weights now sum to 1 and B takes the
        // place of the rest pose.
        mixer.SetInputWeight(1, 0.5f);
        graph.Evaluate();
        AssertYaw(45f, f.Arm.LocalRotation);   // half A, half B (= rest for rotation)

        mixer.SetInputWeight(0, 1f);
        mixer.SetInputWeight(1, 0f);
        graph.Evaluate();
        AssertYaw(90f, f.Arm.LocalRotation);
    }

    [Fact]
    public void A_rotation_blends_with_the_rest_pose_the_short_way()
    {
        var f = new ModelFixture();
        // 270° is −90°: half of it is −45°, not 135°.
        var (graph, mixer, _) = f.MixerGraph(f.Animator, ModelFixture.Hold("A", A, yawDegrees: 270f));
        mixer.SetInputWeight(0, 0.5f);
        graph.Evaluate();
        AssertYaw(-45f, f.Arm.LocalRotation);
    }

    [Fact]
    public void A_nested_mixer_fills_its_own_missing_weight_with_the_rest_pose()
    {
        var f = new ModelFixture();
        PlayableGraph graph = PlayableGraph.Create(f.World, "Nested");
        // The outer mixer gets two slots up front, filled by index with ConnectInput; the inner
        // one starts without a count and grows through AddInput.
        MixerNode outer = graph.CreateMixer(2);
        MixerNode inner = graph.CreateMixer();
        inner.AddInput(graph.CreateClipNode(ModelFixture.Hold("A", A)), 0.5f);
        outer.ConnectInput(0, inner, 1f);
        outer.ConnectInput(1, graph.CreateClipNode(ModelFixture.Hold("B", B)), 1f);
        graph.CreateAnimationOutput("out", f.Animator).Source = outer;

        // The inner mixer gives (1, 1, 0), and adding B's (0, 1, 4) makes (1, 2, 4). If only the
        // outer sum decided the rest share, the inner half would be missing and y would be 1.5.
        graph.Evaluate();

        // (½A + ½rest) + B: the inner half of rest stays although the outer weights already sum to 2.
        Assert.Equal(new Vector3(1f, 2f, 4f), f.Arm.LocalPosition, new VectorComparer(1e-4f));
    }

    [Fact]
    public void Transforms_no_clip_animates_are_left_to_game_code()
    {
        var f = new ModelFixture();
        var (graph, mixer, _) = f.MixerGraph(f.Animator, ModelFixture.Hold("A", A));
        // Away from the hand's rest position of (0, 0.5, 0), so that resetting it to rest would be
        // noticed as well.
        f.Hand.LocalPosition = new Vector3(7f, 7f, 7f);
        mixer.SetInputWeight(0, 1f);

        graph.Evaluate();

        Assert.Equal(new Vector3(7f, 7f, 7f), f.Hand.LocalPosition);
    }

    [Fact]
    public void Connections_that_would_break_the_graph_are_refused()
    {
        var f = new ModelFixture();
        PlayableGraph graph = PlayableGraph.Create(f.World, "G");
        PlayableGraph other = PlayableGraph.Create(f.World, "Other");
        MixerNode a = graph.CreateMixer(), b = graph.CreateMixer();
        ClipNode clip = graph.CreateClipNode(ModelFixture.Hold("A", A));
        // This link makes b feed a, so the reverse link tried next would close a loop. It is also
        // a's only input: index 0 is valid in the weight checks below and index 3 is not.
        a.AddInput(b, 1f);

        Assert.Contains("loop", Assert.Throws<InvalidOperationException>(() => b.AddInput(a, 1f)).Message);
        Assert.Contains("takes no inputs", Assert.Throws<InvalidOperationException>(() => clip.AddInput(a)).Message);
        Assert.Contains("within one graph", Assert.Throws<InvalidOperationException>(() => other.CreateMixer().AddInput(clip)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetInputWeight(0, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetInputWeight(0, -0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetInputWeight(3, 1f));
    }

    /// <summary>
    /// Compares whole rotations by the angle between them, so stray pitch or roll fails too, and
    /// equal turns such as 270° and -90° count as the same.
    /// </summary>
    private static void AssertYaw(float expected, Quaternion q)
        => Assert.True(Maths.Angle(q, Maths.Euler(0f, expected, 0f)) < 0.05f, $"expected yaw {expected}, got {Maths.ToEuler(q)}");
}
