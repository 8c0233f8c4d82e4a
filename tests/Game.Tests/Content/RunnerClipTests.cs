/*
 * Checks the animation clip files against one table of expected lengths and loop flags, in three
 * ways: by reading the loaded curves, by playing the clip through FAnimator in a stepped world,
 * and by writing sampled poses straight onto the bones and measuring the lowest point of the body.
 * The table and the grounded list feed the theories through member data, so a clip is a case of
 * its own. Each theory builds its own CharacterContent and places its own model. Clips under
 * clips/walker/ are tried on the walker, the rest on the first runner template.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using VorlaSDK.Animation;

namespace Game.Tests.Content;

/// <summary>The clips of the runner skeleton: what the game expects of each, and poses that stay on the ground.</summary>
public sealed class RunnerClipTests
{
    /// <summary>Every clip with its length and loop flag. One-shot clips end a change or a jump; a loop there would never complete.</summary>
    private static readonly (string File, float Length, bool Loop)[] Expected =
    [
        ("clips/runner/idle.json", 2.4f, true),
        ("clips/runner/run.json", 0.5f, true),
        ("clips/runner/walk.json", 1.0f, true),
        ("clips/runner/dance_sway.json", 1.0f, true),
        ("clips/runner/dance_disco.json", 1.2f, true),
        ("clips/runner/dance_cheer.json", 1.6f, true),
        ("clips/runner/jump.json", 0.6f, false),
        ("clips/runner/float_anticipation.json", 0.45f, false),
        ("clips/runner/floating.json", 1.6f, true),
        ("clips/runner/dying.json", 1.3f, false),
        ("clips/runner/dying_idle.json", 2.0f, true),
        ("clips/runner/look_ahead.json", 2.4f, true),
        ("clips/runner/promote_decent.json", 0.9f, false),
        ("clips/runner/promote_beautiful.json", 1.0f, false),
        ("clips/runner/promote_partymode.json", 1.5f, false),
        ("clips/runner/demote_beautiful.json", 0.9f, false),
        ("clips/runner/demote_decent.json", 1.0f, false),
        ("clips/runner/demote_ugly.json", 1.1f, false),
        ("clips/runner/cry.json", 1.6f, false),
        ("clips/walker/idle.json", 1.6f, true),
        ("clips/walker/walk.json", 0.8f, true),
        ("clips/walker/hit.json", 0.7f, false),
    ];

    /// <summary>Clips during which the runner stands, walks or lies: some part of the body always touches the ground (the fall of the dying clip is left out).</summary>
    private static readonly string[] Grounded =
    [
        "clips/runner/idle.json", "clips/runner/walk.json", "clips/runner/dance_sway.json", "clips/runner/dance_disco.json",
        "clips/runner/dance_cheer.json", "clips/runner/dying_idle.json", "clips/runner/look_ahead.json",
        "clips/runner/promote_decent.json", "clips/runner/promote_beautiful.json", "clips/runner/promote_partymode.json",
        "clips/runner/demote_beautiful.json", "clips/runner/demote_decent.json", "clips/runner/demote_ugly.json", "clips/runner/cry.json",
        "clips/walker/idle.json", "clips/walker/walk.json", "clips/walker/hit.json",
    ];

    /// <summary>
    /// The type arguments and the order of Add must match the parameters of the theory that uses
    /// this: file, length, loop.
    /// </summary>
    public static TheoryData<string, float, bool> Clips()
    {
        var data = new TheoryData<string, float, bool>();
        foreach (var (file, length, loop) in Expected) data.Add(file, length, loop);
        return data;
    }

    public static TheoryData<string> ClipFiles() => new(Expected.Select(e => e.File));

    public static TheoryData<string> GroundedClips() => new(Grounded);

    [Fact]
    public void Every_clip_file_is_listed_with_what_the_game_expects_of_it()
    {
        IEnumerable<string> files = CharacterContent.ClipFiles("runner").Concat(CharacterContent.ClipFiles("walker"));

        // The sequences are compared item by item. Only the table is sorted here, so ClipFiles
        // must return ordinal order by itself; runner comes before walker in that order, which is
        // why the two lists can simply be joined. A name found on one side only fails the test.
        Assert.Equal(Expected.Select(e => e.File).Order(StringComparer.Ordinal), files);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_loads_with_its_length_and_loop_flag_and_names_only_bones_of_the_model(string file, float length, bool loop)
    {
        var content = new CharacterContent();

        AnimationClip clip = content.Loader.LoadAsset<AnimationClip>(file);

        // The last argument is a tolerance, a tenth of a millisecond, not a number of decimals.
        Assert.Equal(length, clip.Length, 1e-4f);
        Assert.Equal(loop, clip.Loop);
        SceneObject model = content.Place(ModelFor(file));
        // Hips is the top of the skeleton. The outfit groups hang beside it under Body, so a curve
        // aimed at one of them is caught below as not being a bone.
        Transform hips = model.Transform.Find("Body/Hips")!;
        Assert.NotEmpty(clip.Curves);
        foreach (ClipCurve curve in clip.Curves)
        {
            // Curve paths are relative to the model root, e.g. "Body/Hips/Spine". The null check
            // has to come first: it names the broken path, where IsChildOf on a missing target
            // would only throw.
            Transform? target = model.Transform.Find(curve.Path);
            Assert.True(target is not null, $"{file}: '{curve.Path}' is not in the model");
            Assert.True(target == hips || target.IsChildOf(hips), $"{file}: '{curve.Path}' is not a bone");
            if (loop)
            {
                // A loop that does not end where it starts jumps at the seam.
                ClipKey a = curve.Keys[0], b = curve.Keys[^1];
                Assert.Equal(0f, a.Time);
                Assert.Equal(length, b.Time, 1e-4f);
                // Compared without tolerance: the last key must repeat the values of the first,
                // not merely come close. The times above differ in this, as the end time may be
                // off by 1e-4 s.
                Assert.Equal(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z));
            }
        }
    }

    [Theory]
    [MemberData(nameof(ClipFiles))]
    public void A_clip_played_by_the_sdk_animator_binds_to_the_model_without_a_report(string file)
    {
        var content = new CharacterContent();
        SceneObject model = content.Place(ModelFor(file));
        AnimationClip clip = content.Loader.LoadAsset<AnimationClip>(file);
        FAnimator anim = model.GetComponent<FAnimator>()!;
        content.World.Step();
        bool completed = false;

        anim.PlayTovoAnimationClip(clip, false, true, 0.1f, () => completed = true);
        // Counts 60 steps to a second of clip and adds 20 spare ones, so that a one-shot clip
        // surely gets past its end: 1.0 s gives 60 + 20 = 80 steps. With fewer steps the callback
        // might not have run yet.
        content.World.Step((int)MathF.Ceiling(clip.Length * 60f) + 20);

        Assert.Empty(content.Errors.Entries);
        Assert.Empty(content.Log.Entries);
        // Also holds for a one-shot clip that has already ended: it must stay the current state
        // and not give way to another clip.
        Assert.Same(clip, anim.CurrentState!.Clip!.clip);
        // One-shot clips report their end, which is what the game waits for; loops never do.
        Assert.Equal(!clip.Loop, completed);
    }

    [Theory]
    [MemberData(nameof(ClipFiles))]
    public void No_pose_of_a_clip_sinks_into_the_ground_in_any_outfit(string file)
    {
        var content = new CharacterContent();
        AnimationClip clip = content.Loader.LoadAsset<AnimationClip>(file);
        SceneObject model = content.Place(ModelFor(file));
        // The walker gets a list with a single entry, so that the loop below still runs once for
        // it; with an empty list none of its poses would be measured.
        string[] outfits = file.StartsWith("clips/walker/") ? [""] : CharacterContent.OutfitStates;
        // The prefix matches both dying.json and dying_idle.json.
        if (file.StartsWith("clips/runner/dying"))
        {
            // A stiff skirt on a body lying down spreads through the floor; the body itself must not.
            foreach (SkinnedMeshRenderer r in model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            {
                // The renderers are switched off once, before the outfit loop. That is why
                // inactive objects are searched too: most skirts may belong to groups that are
                // still hidden here and are worn later.
                if (r.BodyPartTag == "Dress") r.Enabled = false;
            }
        }

        foreach (string outfit in outfits)
        {
            if (outfit.Length > 0) CharacterContent.Wear(model, outfit);
            foreach (double t in Samples(clip))
            {
                // The world is not stepped between writing the pose and measuring it. A step would
                // let the model's animator put its own clip back on the bones.
                Apply(model, clip, t);
                float lowest = CharacterContent.Bounds(model).Min.Y;
                // Allows 4 cm below the ground at height 0. The message gives clip, time and
                // outfit, since one case covers many poses.
                Assert.True(lowest > -0.04f, $"{file} at {t:0.00} s in {outfit}: lowest point {lowest:0.000} m");
            }
        }
    }

    [Theory]
    [MemberData(nameof(GroundedClips))]
    public void A_standing_or_lying_clip_keeps_the_body_on_the_ground(string file)
    {
        var content = new CharacterContent();
        AnimationClip clip = content.Loader.LoadAsset<AnimationClip>(file);
        SceneObject model = content.Place(ModelFor(file));

        foreach (double t in Samples(clip))
        {
            Apply(model, clip, t);
            float lowest = CharacterContent.Bounds(model).Min.Y;
            // Only the upper limit is checked here; the lower one, -0.04, belongs to the test
            // above. Together they hold the lowest point of a grounded clip to a band of 9 cm at
            // each sampled time. The model keeps the outfit it was placed with.
            Assert.True(lowest < 0.05f, $"{file} at {t:0.00} s floats: lowest point {lowest:0.000} m");
        }
    }

    /// <summary>
    /// Relies on the folder in the clip's path, so a clip for a third kind of character would be
    /// tried on a runner until it gets a case here.
    /// </summary>
    private static string ModelFor(string clipFile)
        => clipFile.StartsWith("clips/walker/") ? CharacterContent.WalkerTemplate : CharacterContent.RunnerTemplates[0];

    private static IEnumerable<double> Samples(AnimationClip clip)
    {
        const int count = 40;
        // Both ends are included, which makes 41 samples. A clip of 2.4 s is sampled every 0.06 s,
        // and i = 10 gives 2.4 * 10 / 40 = 0.6 s.
        for (int i = 0; i <= count; i++) yield return clip.Length * i / count;
    }

    /// <summary>Writes the clip's pose at a time straight onto the model's transforms.</summary>
    private static void Apply(SceneObject model, AnimationClip clip, double time)
    {
        // Goes by index because the clip's sample methods take the number of the curve. Bones
        // without a curve keep the pose they were placed with; the others are overwritten at each
        // call, so earlier samples leave nothing behind.
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            ClipCurve curve = clip.Curves[i];
            Transform bone = model.Transform.Find(curve.Path)!;
            curve.TryGetProperty(out ClipProperty property);
            switch (property)
            {
                case ClipProperty.LocalPosition: bone.LocalPosition = clip.SampleVector(i, time); break;
                // Rotations need their own sampler, which returns a quaternion; position and scale
                // share the vector one.
                case ClipProperty.LocalRotation: bone.LocalRotation = clip.SampleRotation(i, time); break;
                // Whatever is neither position nor rotation is written as scale, so a new kind of
                // property needs its own case above.
                default: bone.LocalScale = clip.SampleVector(i, time); break;
            }
        }
    }
}
