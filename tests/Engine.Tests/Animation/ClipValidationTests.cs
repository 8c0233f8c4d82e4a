/*
 * Checks that ValidateData returns null for a usable clip and otherwise a message that locates the
 * fault. Clips come from the Clip helper, which fills a new asset field by field and does not call
 * Refresh, so faulty data can reach the validator. The theories feed it broken clips, and the last
 * test shows Refresh and sampling throwing for a clip with such a fault.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ClipValidationTests
{
    /// <summary>
    /// The path is fixed because the theory looks for 'Hips/Spine' in the message whatever the
    /// fault is.
    /// </summary>
    private static ClipCurve Curve(string property, params ClipKey[] keys)
        => new() { Path = "Hips/Spine", Property = property, Keys = keys.ToList() };

    private static ClipKey K(float t, float x = 0f, float y = 0f, float z = 0f) => new(t, x, y, z);

    /// <summary>
    /// Rows hold a label, a broken clip and a fragment of its message. Indexes count from zero, and
    /// key times must strictly rise: 0, 0.75, 0.5 fails at keys[2], and two keys at 0 fail at
    /// keys[1].
    /// </summary>
    public static TheoryData<string, AnimationClip, string> BadClips => new()
    {
        { "keys out of order", Clip(Curve("LocalPosition", K(0f), K(0.75f), K(0.5f))), "keys[2] at time 0.5 is not after keys[1] at time 0.75" },
        { "two keys at one time", Clip(Curve("LocalPosition", K(0f), K(0f))), "keys[1] at time 0 is not after keys[0]" },
        { "NaN value", Clip(Curve("LocalRotation", K(0f), K(1f, 0f, float.NaN))), "keys[1].y is not a finite number" },
        { "infinite time", Clip(Curve("LocalScale", K(float.PositiveInfinity))), "keys[0].time is not a finite number" },
        { "negative time", Clip(Curve("LocalScale", K(-0.1f), K(1f))), "keys[0] is at time -0.1" },
        { "unknown property", Clip(Curve("Position", K(0f))), "unknown property 'Position'; expected LocalPosition, LocalRotation or LocalScale" },
        { "no keys", Clip(Curve("LocalPosition")), "has no keys" },
        { "same property twice", Clip(Curve("LocalPosition", K(0f)), Curve("LocalPosition", K(1f))), "a second curve for the same transform and property" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bad_curves_are_refused_naming_curve_transform_and_key(string _, AnimationClip clip, string expected)
    {
        string? error = clip.ValidateData();
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.Contains("'Hips/Spine'", error);
        Assert.StartsWith("curves[", error);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_length_is_refused(float length)
    {
        // The curve is valid, so the length is the only fault the message can be about.
        AnimationClip clip = Clip(Curve("LocalPosition", K(0f)));
        clip.Length = length;
        Assert.Contains("length is", clip.ValidateData());
    }

    [Fact]
    public void A_good_clip_passes_and_a_bad_code_built_clip_cannot_be_used()
    {
        Assert.Null(Clip(Curve("LocalRotation", K(0f), K(0.5f, 10f, 20f, 30f))).ValidateData());

        AnimationClip bad = Clip(Curve("LocalPosition", K(1f), K(0f)));
        var e = Assert.Throws<InvalidOperationException>(bad.Refresh);
        Assert.Contains("Animation clip 'Bad' cannot be used", e.Message);
        Assert.Throws<InvalidOperationException>(() => bad.SampleVector(0, 0.0));
    }

    private static AnimationClip Clip(params ClipCurve[] curves)
    {
        var clip = DataAsset.Create<AnimationClip>();
        clip.Name = "Bad";
        clip.Length = 1f;
        clip.Curves = curves.ToList();
        return clip;
    }
}
