/*
 * Checks that requests nested in completion callbacks leave the animator consistent. A callback
 * can run inside the tick, when a clip ends or has faded out, or inside a new request that
 * replaces it on the same state. The tests chain requests through such callbacks, then read the
 * current state, the flags and the order of journal entries. Frames last 1/64 second, so the 0.5 s
 * hit clip spans 32 frames and completes in the 33rd tick.
 */
using Engine.Animation;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

/// <summary>Requests made from inside completion callbacks, which run inside the tick or inside another request.</summary>
public sealed class FAnimatorReentryTests
{
    private readonly AnimationClip _idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private readonly AnimationClip _walk = AnimatorRig.Clip("Walk", 1f, loop: true);
    private readonly AnimationClip _run = AnimatorRig.Clip("Run", 1f, loop: true);
    private readonly AnimationClip _hit = AnimatorRig.Clip("Hit", 0.5f);
    private readonly AnimatorRig _rig;

    public FAnimatorReentryTests() => _rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop));

    private FAnimator Anim => _rig.Anim;

    [Fact]
    public void A_state_created_by_a_callback_during_the_tick_is_updated_in_the_same_tick()
    {
        int start = _rig.Frame;
        Anim.PlayTovoAnimationClip(_hit, false, false, 0f, () =>
        {
            _rig.Journal.Add($"hit@{_rig.Frame}");
            Anim.PlayTovoAnimationClip(_run, false, false, 0f, null);
        });
        _rig.Step(33);

        Assert.Equal(new[] { $"hit@{start + 33}" }, _rig.Journal);
        Assert.Equal(1f, _rig.Weight(_run));
        // Run was created while this tick was under way and was still reached by it, so its clock
        // shows one frame instead of zero.
        Assert.Equal(AnimatorRig.Dt, _rig.State(_run).timer);
        Assert.Same(_rig.State(_run), Anim.CurrentState);
    }

    [Fact]
    public void A_one_shot_clip_replayed_fresh_from_its_own_completion_plays_and_completes_again()
    {
        int start = _rig.Frame, plays = 0;
        void Replay()
        {
            _rig.Journal.Add($"hit{++plays}@{_rig.Frame}");
            // The count ends the chain after two plays; without it each completion would start
            // another.
            if (plays < 2) Anim.PlayTovoAnimationClip(_hit, false, true, 0f, Replay);
        }
        Anim.PlayTovoAnimationClip(_hit, false, false, 0f, Replay);
        // The replay reuses a state this tick has already handled, so it is still RaisingWeight
        // and first advances in frame 34. Its 33 ticks therefore end in frame 66.
        _rig.Step(33);

        FAnimationState hit = _rig.State(_hit);
        Assert.True(hit.IsPlaying);
        Assert.False(hit.completedEvents);
        Assert.Equal(TransitionFlag.RaisingWeight, hit.flag);
        _rig.Step(40);

        Assert.Equal(new[] { $"hit1@{start + 33}", $"hit2@{start + 66}" }, _rig.Journal);
    }

    [Fact]
    public void A_clip_replayed_from_the_callback_of_its_own_fade_out_restarts_and_rises()
    {
        Anim.PlayTovoAnimationClip(_walk, false, false, 0f, () => Anim.PlayTovoAnimationClip(_walk, false, false, 0.25f, _rig.Note("walk2")));
        _rig.Step();
        Anim.PlayTovoAnimationClip(_run, false, false, 0.25f, _rig.Note("run"));
        // Walk reaches zero in the 16th frame of the 0.25 s fade. Its callback plays it again at
        // once, which turns run back to fading out.
        _rig.Step(16);

        FAnimationState walk = _rig.State(_walk);
        Assert.True(walk.IsPlaying);
        Assert.Same(walk, Anim.CurrentState);
        Assert.Equal(TransitionFlag.LoweringWeight, _rig.State(_run).flag);
        _rig.Step(16);

        Assert.Equal((1f, 0f), (_rig.Weight(walk), _rig.Weight(_run)));
        Assert.Single(_rig.Journal, e => e.StartsWith("run@"));
    }

    [Fact]
    public void A_clip_played_by_a_superseded_callback_is_faded_out_by_the_request_that_superseded_it()
    {
        Anim.PlayTovoAnimationClip(_walk, false, false, 0f, () => Anim.PlayTovoAnimationClip(_run, false, false, 0.25f, _rig.Note("run")));
        _rig.Step();

        // This request first settles walk's old callback, which plays run. Only then does it fade
        // out the other states, so run is caught as well and walk ends up current.
        Anim.PlayTovoAnimationClip(_walk, false, false, 0.25f, _rig.Note("walk2"));
        Assert.Same(_rig.State(_walk), Anim.CurrentState);
        _rig.Step(20);

        Assert.Equal((1f, 0f), (_rig.Weight(_walk), _rig.Weight(_run)));
        Assert.False(_rig.State(_run).IsPlaying);
        Assert.Single(_rig.Journal, e => e.StartsWith("run@"));
    }

    [Fact]
    public void A_callback_installed_on_the_target_by_a_nested_request_fires_instead_of_being_lost()
    {
        Anim.PlayTovoAnimationClip(_walk, false, false, 0f, () => Anim.PlayTovoAnimationClip(_walk, false, false, 0f, _rig.Note("nested")));
        _rig.Step();

        // The old callback fires first and its nested request puts a new callback on walk. That
        // one must fire too before the outer callback takes its place.
        Anim.PlayTovoAnimationClip(_walk, false, false, 0f, _rig.Note("outer"));

        Assert.Equal(new[] { $"nested@{_rig.Frame}" }, _rig.Journal);
        // Settles the callback still held by walk, which proves that the outer one was installed
        // and not lost.
        Anim.SetAllInitForcefully();
        Assert.Equal($"outer@{_rig.Frame}", _rig.Journal[^1]);
    }
}
