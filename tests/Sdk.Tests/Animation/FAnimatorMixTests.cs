/*
 * Checks how FAnimator blends several clips or controllers at once, by reading mixer weights after
 * an exact number of frames. The constructor builds a new rig around a looping idle clip, so idle
 * stands at weight 1 when a test makes its request. The test then steps the rig and reads weights,
 * flags and the journal, where Note callbacks leave entries of the form name@frame. The numbers
 * rest on a frame of 1/64 second: a 0.25 s fade moves a weight by 0.0625 per frame.
 */
using Engine.Animation;
using VorlaSDK.Animation;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.Animation;

public sealed class FAnimatorMixTests
{
    private readonly AnimationClip _idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private readonly AnimationClip _wave = AnimatorRig.Clip("Wave", 1f, loop: true);
    private readonly AnimationClip _nod = AnimatorRig.Clip("Nod", 1f, loop: true);
    private readonly AnimationClip _run = AnimatorRig.Clip("Run", 1f, loop: true);
    private readonly AnimatorRig _rig;

    public FAnimatorMixTests() => _rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop));

    private FAnimator Anim => _rig.Anim;

    [Fact]
    public void Mixing_with_the_current_state_raises_the_clips_to_their_weights_on_top_of_it()
    {
        Anim.MixTovoAnimationClipWithCurrent(false, false, 0.25f, _rig.Note("mix"),
            new[] { new MixableAnimationClip(_wave, 0.5f), null, new MixableAnimationClip(_nod, 0.25f) });
        // Both clips stand at 0.25 after 4 frames. The step per frame does not depend on the
        // target weight, so nod is already Done at its 0.25 while wave needs 4 more frames to
        // reach 0.5.
        _rig.Step(4);
        Assert.Equal((1f, 0.25f, 0.25f), (_rig.Weight(_idle), _rig.Weight(_wave), _rig.Weight(_nod)));
        Assert.Equal(TransitionFlag.Done, _rig.State(_nod).flag);
        _rig.Step(4);
        Assert.Equal((1f, 0.5f, 0.25f), (_rig.Weight(_idle), _rig.Weight(_wave), _rig.Weight(_nod)));

        // The last usable entry becomes the current state; the null entry is skipped.
        Assert.Same(_rig.State(_nod), Anim.CurrentState);
        Assert.All(new[] { _idle, _wave, _nod }, c => Assert.True(_rig.State(c).inMixedMode));
        Assert.Same(Anim.GetLoadedFAnimationClipForAsset(_wave), _rig.State(_wave).Clip);
        Assert.Equal(FAnimationClipMode.Loop, _rig.State(_wave).Clip!.mode);
        Assert.Empty(_rig.Journal);
    }

    [Fact]
    public void A_play_after_a_mix_fades_out_the_last_mixed_state_and_every_mixed_state_at_the_new_fade()
    {
        Anim.MixTovoAnimationClipWithCurrent(false, false, 0.25f, _rig.Note("mix"),
            new[] { new MixableAnimationClip(_wave, 0.5f) });
        _rig.Step(8);

        int start = _rig.Frame;
        Anim.PlayTovoAnimationClip(_run, false, false, 0.125f, null);
        Assert.All(Anim.states, s => Assert.False(s!.inMixedMode));
        // A 0.125 s fade moves 0.125 per frame, so in 4 frames idle falls from 1 to 0.5 and wave
        // from 0.5 to 0. The mix callback sits on wave, the last mixed state, and so fires at
        // start + 4 although idle needs 8 frames.
        _rig.Step(4);
        Assert.Equal((0.5f, 0f, 0.5f), (_rig.Weight(_idle), _rig.Weight(_wave), _rig.Weight(_run)));
        _rig.Step(4);
        Assert.Equal((0f, 0f, 1f), (_rig.Weight(_idle), _rig.Weight(_wave), _rig.Weight(_run)));
        Assert.Equal(new[] { $"mix@{start + 4}" }, _rig.Journal);
    }

    [Fact]
    public void Mixing_in_place_of_the_current_state_fades_it_out_at_its_own_earlier_fade()
    {
        AnimationClip walk = AnimatorRig.Clip("Walk", 1f, loop: true);
        Anim.PlayTovoAnimationClip(walk, false, false, 0.5f, _rig.Note("walk"));
        _rig.Step(32);
        Assert.Equal(1f, _rig.Weight(walk));

        int start = _rig.Frame;
        Anim.MixTovoAnimationClipAndPlay(false, false, 0.125f, _rig.Note("mix"),
            new[] { new MixableAnimationClip(_wave, 0.5f), new MixableAnimationClip(_nod, 0.5f) });
        // Walk leaves at the 0.5 s fade it was played with, losing 0.125 in 4 frames and needing
        // 32 to reach zero, while the incoming clips rise at the mix's 0.125 s.
        _rig.Step(4);
        Assert.Equal((0.875f, 0.5f, 0.5f), (_rig.Weight(walk), _rig.Weight(_wave), _rig.Weight(_nod)));
        _rig.Step(28);

        Assert.Equal(0f, _rig.Weight(walk));
        // Only walk's own callback fires here, because nod is still current and keeps the mix
        // callback.
        Assert.Equal(new[] { $"walk@{start + 32}" }, _rig.Journal);
        Assert.Same(_rig.State(_nod), Anim.CurrentState);
    }

    public static TheoryData<string> EmptyMixes => new() { "settings:with", "settings:and", "controllers:with", "controllers:and" };

    [Theory]
    [MemberData(nameof(EmptyMixes))]
    public void A_settings_or_controller_mix_with_no_usable_entry_completes_at_once(string kind)
    {
        OnDoAnything done = _rig.Note("done");
        // The entries are unusable in different ways: no entry, no settings, or settings that hold
        // no clip.
        FMixableAnimationClip?[] clips = { null, new(null, 1f), new(new FAnimationClip(), 1f) };
        FMixableController?[] controllers = { null, new(null, 1f) };
        switch (kind)
        {
            case "settings:with": Anim.MixWithCurrent(false, false, 0.2f, done, clips); break;
            case "settings:and": Anim.MixAndPlay(false, false, 0.2f, done, clips); break;
            case "controllers:with": Anim.MixWithCurrent(false, false, 0.2f, done, controllers); break;
            default: Anim.MixAndPlay(false, false, 0.2f, done, controllers); break;
        }

        Assert.Equal(new[] { $"done@{_rig.Frame}" }, _rig.Journal);
        Assert.Single(Anim.states);
        Assert.Same(_rig.State(_idle), Anim.CurrentState);
    }

    [Fact]
    public void An_engine_clip_mix_with_no_usable_entry_returns_without_a_callback()
    {
        // The engine-clip overloads drop the callback when nothing is usable, where the settings
        // and controller overloads call it at once. A null array counts as empty.
        Anim.MixTovoAnimationClipWithCurrent(false, false, 0.2f, _rig.Note("never"), new MixableAnimationClip?[] { null, new(null, 1f) });
        Anim.MixTovoAnimationClipAndPlay(false, false, 0.2f, _rig.Note("never"), null);
        _rig.Step(5);

        Assert.Empty(_rig.Journal);
        Assert.False(_rig.State(_idle).inMixedMode);
    }

    [Fact]
    public void Controllers_mix_on_top_of_the_current_state()
    {
        AnimatorController gestures = AnimatorRig.Controller("Gestures", "Point");
        Anim.MixWithCurrent(false, false, 0.25f, _rig.Note("gesture"), new[] { new FMixableController(gestures, 0.5f) });
        _rig.Step(8);

        FAnimationState state = Anim.states[^1]!;
        Assert.Same(gestures, state.Controller);
        Assert.Equal((1f, 0.5f), (_rig.Weight(_idle), _rig.Weight(state)));
        Assert.Same(state, Anim.CurrentState);
    }
}
