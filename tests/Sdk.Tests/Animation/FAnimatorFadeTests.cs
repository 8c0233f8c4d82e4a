/*
 * Follows the mixer weights frame by frame as play requests start, interrupt, repeat or cut one
 * another. A request changes the current state and the fade direction at once, but weights move
 * only in the next step, so tests alternate requests with steps. The fades are mostly chosen to
 * give exact binary fractions, which is why many weights are compared without a tolerance. A
 * callback belongs to the request that supplied it and fires once, either when its state has faded
 * out or as soon as the same state is requested again or cut.
 */
using Engine.Animation;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

/// <summary>Weights over time for play requests; at 1/64 s frames a 0.25 s fade moves 1/16 per frame.</summary>
public sealed class FAnimatorFadeTests
{
    /// <summary>
    /// All three clips loop and therefore never complete by themselves, so a callback in these
    /// tests can only come from a fade-out, a repeated request or a cut.
    /// </summary>
    private readonly AnimationClip _idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private readonly AnimationClip _walk = AnimatorRig.Clip("Walk", 1f, loop: true);
    private readonly AnimationClip _run = AnimatorRig.Clip("Run", 1f, loop: true);
    private readonly AnimatorRig _rig;

    public FAnimatorFadeTests() => _rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop));

    private FAnimator Anim => _rig.Anim;

    [Fact]
    public void A_cross_fade_keeps_the_weights_summing_to_1_and_ends_with_the_old_state_stopped_and_called_back()
    {
        // A fade of 0 puts Walk alone at weight 1 after one step, giving the cross-fade below a
        // clean start without Idle.
        Anim.PlayTovoAnimationClip(_walk, false, false, 0f, _rig.Note("walk"));
        _rig.Step();
        Assert.Equal(1f, _rig.Weight(_walk));
        Assert.False(_rig.State(_idle).IsPlaying);

        int start = _rig.Frame;
        Anim.PlayTovoAnimationClip(_run, false, false, 0.25f, _rig.Note("run"));
        for (int frame = 1; frame <= 16; frame++)
        {
            _rig.Step();
            Assert.Equal(frame / 16f, _rig.Weight(_run));
            Assert.Equal(1f, _rig.Weight(_walk) + _rig.Weight(_run));
            // The old state stops in the very frame in which its weight reaches 0, the 16th.
            Assert.Equal(frame < 16, _rig.State(_walk).IsPlaying);
        }

        Assert.Equal(new[] { $"walk@{start + 16}" }, _rig.Journal);
        Assert.Equal(TransitionFlag.Done, _rig.State(_run).flag);
        Assert.Same(_rig.State(_run), Anim.CurrentState);
        _rig.Step(50);
        Assert.Single(_rig.Journal);
    }

    [Fact]
    public void A_first_play_creates_a_state_at_weight_0_and_later_plays_reuse_it_and_its_settings()
    {
        AnimationClip hit = AnimatorRig.Clip("Hit", 0.5f);
        Anim.PlayTovoAnimationClip(hit, false, false, 0.25f, null);
        Anim.PlayTovoAnimationClip(_walk, false, false, 0.25f, null);

        FAnimationState hitState = _rig.State(hit);
        // No frame has run since the request, so the new state exists but has no weight yet.
        Assert.Equal(0f, _rig.Weight(hitState));
        // Playing a bare clip creates settings for it: the mode follows the clip's loop flag, so
        // Hit plays once and Walk loops.
        Assert.Equal(FAnimationClipMode.OneTime, hitState.Clip!.mode);
        Assert.Equal(1f, hitState.Clip.speed);
        Assert.Equal(FAnimationClipMode.Loop, _rig.State(_walk).Clip!.mode);

        FAnimationClip settings = hitState.Clip;
        Anim.PlayTovoAnimationClip(hit, false, false, 0.25f, null);
        // The three states are Idle, Hit and Walk; the repeated request for Hit added none.
        Assert.Equal(3, Anim.states.Count);
        Assert.Same(settings, _rig.State(hit).Clip);
        Assert.Same(settings, Anim.GetLoadedFAnimationClipForAsset(hit));
        Assert.Same(hitState, Anim.GetStateForClip(settings));
    }

    [Fact]
    public void A_request_in_the_middle_of_a_fade_lowers_the_rising_state_at_the_new_fade_and_keeps_older_rates()
    {
        Anim.PlayTovoAnimationClip(_walk, false, false, 0.25f, _rig.Note("walk"));
        _rig.Step(4);
        Assert.Equal((0.75f, 0.25f), (_rig.Weight(_idle), _rig.Weight(_walk)));

        int start = _rig.Frame;
        Anim.PlayTovoAnimationClip(_run, false, false, 0.125f, _rig.Note("run"));
        _rig.Step();
        // Run rises and Walk falls by 1/8 per frame under the new 0.125 s fade, while Idle keeps
        // losing 1/16 from the first request. The sum is therefore not held at 1: it is 0.9375
        // here and 1.25 once Run is full and Idle still has 0.25.
        Assert.Equal((0.6875f, 0.125f, 0.125f), (_rig.Weight(_idle), _rig.Weight(_walk), _rig.Weight(_run)));
        _rig.Step();
        Assert.Equal((0.625f, 0f, 0.25f), (_rig.Weight(_idle), _rig.Weight(_walk), _rig.Weight(_run)));
        Assert.Equal(new[] { $"walk@{start + 2}" }, _rig.Journal);

        _rig.Step(6);
        Assert.Equal((0.25f, 1f), (_rig.Weight(_idle), _rig.Weight(_run)));
        Assert.Equal(TransitionFlag.Done, _rig.State(_run).flag);
        _rig.Step(4);
        Assert.Equal(0f, _rig.Weight(_idle));
        Assert.False(_rig.State(_idle).IsPlaying);
    }

    [Fact]
    public void A_target_still_fading_out_rises_from_where_it_is_without_restarting()
    {
        Anim.PlayTovoAnimationClip(_walk, false, false, 0.25f, _rig.Note("walk"));
        _rig.Step(16);
        Anim.PlayTovoAnimationClip(_idle, false, false, 0.25f, null);
        _rig.Step(4);
        // Kept to show that the clock continues: a restart would set it back to one weighted
        // frame, which is less than this value.
        float timer = _rig.State(_walk).timer;
        Assert.Equal(0.75f, _rig.Weight(_walk));

        Anim.PlayTovoAnimationClip(_walk, false, false, 0.25f, _rig.Note("walk2"));
        Assert.Single(_rig.Journal, $"walk@{_rig.Frame}"); // the earlier request's callback, at once
        _rig.Step();

        Assert.Equal(0.8125f, _rig.Weight(_walk));
        Assert.True(_rig.State(_walk).timer > timer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Requesting_the_current_state_fires_its_pending_callback_at_once_and_restarts_it_only_when_fresh(bool fresh)
    {
        int starts = 0;
        FAnimationClip settings = AnimatorRig.Settings(_walk, FAnimationClipMode.Loop);
        settings.onStartEvent.onEvent = () => starts++;
        Anim.Play(settings, false, false, 0f, _rig.Note("first"));
        _rig.Step(10);
        FAnimationState walk = _rig.State(_walk);
        Assert.Equal(10 * AnimatorRig.Dt, walk.timer);

        // The state is already at weight 1 and stays there even when a fresh start is asked for;
        // only the clock and the start event are affected. It is flagged as rising until the next
        // step finds nothing left to raise.
        Anim.Play(settings, false, fresh, 0.25f, _rig.Note("second"));
        Assert.Equal(new[] { $"first@{_rig.Frame}" }, _rig.Journal);
        Assert.Equal(TransitionFlag.RaisingWeight, walk.flag);
        _rig.Step();

        Assert.Equal(1f, _rig.Weight(walk));
        Assert.Equal(TransitionFlag.Done, walk.flag);
        Assert.Equal(fresh ? 2 : 1, starts);
        // A fresh start counts one frame from 0, while a plain request continues from 10 to 11.
        Assert.Equal((fresh ? 1 : 11) * AnimatorRig.Dt, walk.timer);
        Assert.Single(_rig.Journal);
    }

    /// <summary>
    /// Zero is a valid fade length: both weights jump to their ends in the next step.
    /// </summary>
    [Fact]
    public void A_fade_of_0_completes_at_the_first_tick()
    {
        Anim.PlayTovoAnimationClip(_walk, false, false, 0f, null);
        _rig.Step();
        Assert.Equal((0f, 1f), (_rig.Weight(_idle), _rig.Weight(_walk)));
    }

    [Theory]
    [InlineData(0.05f, 0.078125f)] // 0.05 s is below the default 0.2 s: 1/64 ÷ 0.2
    [InlineData(0.5f, 0.03125f)]   // half of the 1 s clip
    public void A_normalised_fade_is_a_share_of_the_duration_but_never_below_the_default_transition_time(float share, float firstFrameWeight)
    {
        Anim.PlayTovoAnimationClipNormalized(_walk, false, false, share, null);
        _rig.Step();
        // Compared to six decimals because 0.2 has no exact binary form.
        Assert.Equal(firstFrameWeight, _rig.Weight(_walk), 6);
    }

    [Fact]
    public void A_normalised_play_without_a_clip_does_nothing_and_calls_nothing()
    {
        // Empty settings and null settings are both ignored. The callback is dropped rather than
        // fired, so a caller waiting for it would get no signal.
        Anim.PlayNormalized(new FAnimationClip(), false, false, 0.5f, _rig.Note("never"));
        Anim.PlayNormalized(null, false, false, 0.5f, _rig.Note("never"));
        _rig.Step(5);
        Assert.Empty(_rig.Journal);
        Assert.Single(Anim.states);
    }

    [Fact]
    public void Cutting_every_state_leaves_them_silent_and_the_next_play_fades_in_from_0()
    {
        var ends = new List<string>();
        FAnimationClip walkSettings = AnimatorRig.Settings(_walk, FAnimationClipMode.Loop);
        walkSettings.onEndEvent.onEvent = () => ends.Add("walk");
        FAnimationClip runSettings = AnimatorRig.Settings(_run, FAnimationClipMode.Loop);
        runSettings.onEndEvent.onEvent = () => ends.Add("run");
        // Run gets a state without being played, which shows that the cut fires the end event of
        // idle states too.
        Anim.AddFClipToStates(runSettings); // never played
        Anim.Play(walkSettings, false, false, 0f, _rig.Note("walk"));
        _rig.Step(5);

        FAnimationState walk = _rig.State(_walk);
        Anim.SetAllInitForcefully();
        Assert.All(Anim.states, s =>
        {
            Assert.Equal(0f, _rig.Weight(s!));
            Assert.False(s!.IsPlaying);
            Assert.Equal(TransitionFlag.Done, s.flag);
        });
        // The cut silences the current state but does not replace it, so the animator can have a
        // current state that is not playing.
        Assert.Same(walk, Anim.CurrentState);
        Assert.Equal(new[] { "run", "walk" }, ends); // list order: Run was added before Walk played
        Assert.Equal(new[] { $"walk@{_rig.Frame}" }, _rig.Journal);

        Anim.PlayTovoAnimationClip(_idle, false, false, 0.25f, null);
        _rig.Step(8);
        // Walk was cut to 0 and stays there, so only Idle has weight: 8 of 16 frames give 0.5.
        Assert.Equal((0f, 0.5f), (_rig.Weight(walk), _rig.Weight(_idle)));
        _rig.Step(8);
        Assert.Equal(1f, _rig.Weight(_idle));
        Assert.Single(_rig.Journal);
    }

    [Fact]
    public void The_time_scale_speeds_up_fades_clocks_and_clip_nodes()
    {
        Anim.TimeScale = 2f;
        Anim.PlayTovoAnimationClip(_walk, false, false, 0.25f, null);
        _rig.Step();

        FAnimationState walk = _rig.State(_walk);
        // The scaled frame lasts 1/32 s, so the 0.25 s fade moves 1/8 instead of 1/16. The clock
        // then takes that scaled frame multiplied by the new weight, and the clip node runs at 2,
        // its settings' speed of 1 multiplied by the scale.
        Assert.Equal(0.125f, _rig.Weight(walk));
        Assert.Equal(2 * AnimatorRig.Dt * 0.125f, walk.timer);
        Assert.Equal(2f, walk.ClipPlayable!.Speed);
    }
}
