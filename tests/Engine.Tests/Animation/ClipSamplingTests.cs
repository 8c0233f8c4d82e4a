using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public class ClipSamplingTests
{
    // "Arm" position: (0,0,0) at 0 s, (2,0,0) at 1 s, (2,4,0) at 2 s, straight lines between.
    private static AnimationClip Path(bool loop) => AnimationClip.Build("Path", 2f, loop,
        new ClipCurve("Arm", ClipProperty.LocalPosition, KeyInterpolation.Linear,
            new ClipKey(0f, 0f, 0f, 0f), new ClipKey(1f, 2f, 0f, 0f), new ClipKey(2f, 2f, 4f, 0f)));

    [Theory]
    [InlineData(false, 0.0, 0f, 0f)]     // on the first key
    [InlineData(false, 0.5, 1f, 0f)]     // between keys
    [InlineData(false, 1.0, 2f, 0f)]     // on a middle key
    [InlineData(false, 1.75, 2f, 3f)]
    [InlineData(false, 2.0, 2f, 4f)]     // on the last key
    [InlineData(false, 3.5, 2f, 4f)]     // past the end: holds the last pose
    [InlineData(false, -1.0, 0f, 0f)]    // before the start: holds the first
    [InlineData(true, 2.5, 1f, 0f)]      // looping: 2.5 s is 0.5 s into the second cycle
    [InlineData(true, 5.0, 2f, 0f)]
    [InlineData(true, 4.0, 0f, 0f)]      // a whole number of cycles starts over
    [InlineData(true, -0.5, 2f, 2f)]     // backwards from the start wraps to the end
    public void Linear_position_at_keys_between_and_past_the_end(bool loop, double time, float x, float y)
    {
        Vector3 v = Path(loop).SampleVector(0, time);
        Assert.Equal(x, v.X, 1e-4f);
        Assert.Equal(y, v.Y, 1e-4f);
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.5, 5f)]
    [InlineData(KeyInterpolation.Smooth, 0.5, 4.375f)]   // slope 5 at the middle key (mean of its neighbours), flat at the first
    [InlineData(KeyInterpolation.Smooth, 1.0, 10f)]
    [InlineData(KeyInterpolation.Smooth, 0.0, 0f)]
    public void Smooth_keys_take_their_slope_from_the_neighbours(KeyInterpolation interpolation, double time, float expected)
    {
        AnimationClip clip = AnimationClip.Build("Ease", 3f, false,
            new ClipCurve("Arm", ClipProperty.LocalPosition, interpolation,
                new ClipKey(0f, 0f, 0f, 0f), new ClipKey(1f, 10f, 0f, 0f), new ClipKey(3f, 10f, 0f, 0f)));
        Assert.Equal(expected, clip.SampleVector(0, time).X, 1e-4f);
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0f, 90f, 0.5, 45f)]
    [InlineData(KeyInterpolation.Linear, 0f, 90f, 0.25, 22.5f)]   // a constant rate
    [InlineData(KeyInterpolation.Linear, 0f, 90f, 1.0, 90f)]
    [InlineData(KeyInterpolation.Linear, 170f, -170f, 0.5, 180f)] // the short way round through 180°, not back through 0°
    [InlineData(KeyInterpolation.Smooth, 170f, -170f, 0.5, 180f)]
    [InlineData(KeyInterpolation.Smooth, 0f, 90f, 0.5, 45f)]
    public void Rotation_keys_turn_the_short_way(KeyInterpolation interpolation, float fromYaw, float toYaw, double time, float expectedYaw)
    {
        AnimationClip clip = AnimationClip.Build("Turn", 1f, false,
            new ClipCurve("Arm", ClipProperty.LocalRotation, interpolation,
                new ClipKey(0f, 0f, fromYaw, 0f), new ClipKey(1f, 0f, toYaw, 0f)));
        Quaternion q = clip.SampleRotation(0, time);
        Assert.True(Maths.Angle(q, Maths.Euler(0f, expectedYaw, 0f)) < 0.05f, $"got {Maths.ToEuler(q)}");
    }

    [Fact]
    public void A_length_of_zero_becomes_the_last_key_time()
    {
        var clip = DataAsset.Create<AnimationClip>();
        clip.Curves.Add(new ClipCurve("Arm", ClipProperty.LocalScale, KeyInterpolation.Smooth,
            new ClipKey(0f, 1f, 1f, 1f), new ClipKey(0.75f, 2f, 2f, 2f)));
        Assert.Equal(0.75f, clip.WrapTime(10.0));
        Assert.Equal(0.75f, clip.Length);
    }

    [Fact]
    public void Sampling_a_playing_graph_allocates_nothing()
    {
        var f = new ModelFixture();
        AnimationClip a = Path(loop: true);
        AnimationClip b = AnimationClip.Build("Turn", 1f, true,
            new ClipCurve("Arm", ClipProperty.LocalRotation, KeyInterpolation.Smooth,
                new ClipKey(0f, 0f, 0f, 0f), new ClipKey(0.5f, 0f, 90f, 0f), new ClipKey(1f, 0f, 0f, 0f)),
            new ClipCurve("Arm/Hand", ClipProperty.LocalScale, KeyInterpolation.Linear,
                new ClipKey(0f, 1f, 1f, 1f), new ClipKey(1f, 2f, 2f, 2f)));
        var (graph, mixer, _) = f.MixerGraph(f.Animator, a, b);
        mixer.SetInputWeight(0, 0.6f);
        mixer.SetInputWeight(1, 0.3f);
        graph.Evaluate(0.01f); // binds the clips

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            mixer.SetInputWeight(0, 0.2f + i % 5 * 0.1f);
            graph.Evaluate(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
