/*
 * Checks, by counting frames, when a clip state completes, fires its events and restarts. In each
 * frame the state's weight moves first and its clock then advances by the frame time multiplied by
 * that weight, so a fade-in delays completion. A duration counts as reached only once the clock is
 * beyond it, which is why 32 frames of 1/64 s do not finish a 0.5 s clip and the 33rd does. Tests
 * start a clip through the animator, step the rig, and compare journal entries, weights and the
 * state's own fields. Idle is the default clip, so each test starts with one state already
 * playing.
 */
using Engine.Animation;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

/// <summary>The weighted clock of clip states and the completion rule of each mode, at 1/64 s frames.</summary>
public sealed class FAnimationStateClockTests
{
    private readonly AnimationClip _idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private readonly AnimatorRig _rig;

    public FAnimationStateClockTests() => _rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop));

    private FAnimator Anim => _rig.Anim;

    /// <summary>Steps until <paramref name="name"/> is noted (at most 400 frames) and returns how many frames that took.</summary>
    private int FramesUntil(string name)
    {
        int start = _rig.Frame;
        for (int i = 0; i < 400; i++)
        {
            _rig.Step();
            string? hit = _rig.Journal.FirstOrDefault(e => e.StartsWith(name + "@"));
            if (hit is not null) return int.Parse(hit[(name.Length + 1)..]) - start;
        }
        throw new Xunit.Sdk.XunitException($"'{name}' never fired.");
    }

    /// <summary>
    /// With the 0.25 s fade, the 16 rising weights from 1/16 to 1 add up to 8.5 full frames. The
    /// clip needs more than 32, so 24 further frames at weight 1 bring the clock to 32.5, and 16 +
    /// 24 gives 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 33)]    // 32 frames make exactly 0.5 s; the clock must pass the duration
    [InlineData(0.25f, 40)] // 16 rising frames add only 0.1328125 s of weighted time
    public void A_one_shot_clip_completes_when_its_weighted_clock_passes_its_length(float fade, int frames)
    {
        AnimationClip hit = AnimatorRig.Clip("Hit", 0.5f);
        Anim.PlayTovoAnimationClip(hit, false, false, fade, _rig.Note("hit"));

        Assert.Equal(frames, FramesUntil("hit"));
        FAnimationState state = _rig.State(hit);
        Assert.True(state.firedSignalToEndAutomatically);
        // Completion itself starts the fade-out; no other play request is needed.
        Assert.Equal(TransitionFlag.LoweringWeight, state.flag);
    }

    [Fact]
    public void A_completed_clip_fades_out_over_its_own_fade_without_firing_again_and_nothing_replaces_it()
    {
        AnimationClip hit = AnimatorRig.Clip("Hit", 0.5f);
        Anim.PlayTovoAnimationClip(hit, false, false, 0.25f, _rig.Note("hit"));
        FramesUntil("hit");
        FAnimationState state = _rig.State(hit);
        // The weight is still 1 in the frame of completion. Lowering begins with the next step, at
        // 1/16 per frame, hence 0.5 after 8 steps and 0 after 16.
        Assert.Equal(1f, _rig.Weight(state));

        _rig.Step(8);
        Assert.Equal(0.5f, _rig.Weight(state));
        _rig.Step(8);
        Assert.False(state.IsPlaying);
        Assert.Equal(0f, _rig.Weight(state));
        // Idle had already faded out and is not brought back, so the mixer ends with nothing
        // audible in the pose while the finished state remains the current one.
        Assert.Equal(0f, _rig.Weight(_idle));
        Assert.Single(_rig.Journal);
        Assert.Same(state, Anim.CurrentState);
    }

    /// <summary>
    /// A repeat count of 0 plays once, like 1. If the overshoot were carried over, two cycles would
    /// take 33 frames and three would take 49, so the last two cases tell the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(0, 17)]
    [InlineData(1, 17)]
    [InlineData(2, 34)]
    [InlineData(3, 51)] // each 0.25 s cycle takes 17 frames: the overshoot of a cycle is dropped
    public void Play_n_times_completes_after_its_cycles(int repeats, int frames)
    {
        AnimationClip step = AnimatorRig.Clip("Step", 0.25f, loop: true);
        FAnimationClip settings = AnimatorRig.Settings(step, FAnimationClipMode.PlayNTimes);
        settings.repeatation = repeats;
        Anim.Play(settings, false, false, 0f, _rig.Note("done"));

        Assert.Equal(frames, FramesUntil("done"));
        Assert.Equal(Math.Max(repeats, 1), _rig.State(step).playCount);
    }

    [Fact]
    public void Loop_end_with_time_completes_after_its_looping_time_on_every_play()
    {
        AnimationClip loop = AnimatorRig.Clip("Loop", 0.25f, loop: true);
        FAnimationClip settings = AnimatorRig.Settings(loop, FAnimationClipMode.LoopEndWithTime);
        settings.loopingAnimationTime = 0.5f;
        Anim.Play(settings, false, false, 0f, _rig.Note("first"));

        Assert.Equal(33, FramesUntil("first"));
        FAnimationState state = _rig.State(loop);
        Assert.Equal(1, state.playCount);
        // The fade is 0, so a single step takes the finished state to weight 0 and stops it.
        _rig.Step();
        Assert.False(state.IsPlaying);

        // The state has stopped, so this play starts its clock again even though no restart is
        // requested, and the same 33 frames pass.
        Anim.Play(settings, false, false, 0f, _rig.Note("second"));
        Assert.Equal(33, FramesUntil("second"));
        // The total is 33 frames from each play; the fade-out step between them ran at weight 0
        // and added nothing.
        Assert.Equal(66 * AnimatorRig.Dt, state.AnimationTime); // the life-long total keeps growing
    }

    [Fact]
    public void A_custom_event_fires_once_per_cycle_and_one_at_1_never_fires()
    {
        AnimationClip loop = AnimatorRig.Clip("Loop", 0.25f, loop: true);
        FAnimationClip settings = AnimatorRig.Settings(loop, FAnimationClipMode.Loop);
        var fired = new List<string>();
        settings.customEvents.Add(new FAnimationMiddleEvent(0.5f, () => fired.Add($"half@{_rig.Frame}")));
        // A null entry in the event list must be skipped without disturbing the events around it.
        settings.customEvents.Add(null);
        settings.customEvents.Add(new FAnimationMiddleEvent(1f, () => fired.Add("end")));
        int start = _rig.Frame;
        Anim.Play(settings, false, false, 0f, null);

        _rig.Step(50);

        // Half of 0.25 s is 8 frames, and the clock must pass it, so the event fires on the 9th.
        // Cycles are 17 frames long, which puts the next firings at 26 and 43. The cycles ending
        // at 17 and 34 both pass without the event at 1 firing.
        Assert.Equal(new[] { $"half@{start + 9}", $"half@{start + 26}", $"half@{start + 43}" }, fired);
    }

    [Fact]
    public void Events_fire_wired_listeners_first_and_the_end_event_before_the_completion_callback()
    {
        AnimationClip hit = AnimatorRig.Clip("Hit", 0.25f);
        FAnimationClip settings = AnimatorRig.Settings(hit, FAnimationClipMode.OneTime);
        settings.onStartEvent.onTovoEvent.AddListener(() => _rig.Journal.Add("start:wired"));
        settings.onStartEvent.onEvent = () => _rig.Journal.Add("start:code");
        settings.onEndEvent.onTovoEvent.AddListener(() => _rig.Journal.Add("end:wired"));
        settings.onEndEvent.onEvent = () => _rig.Journal.Add("end:code");

        Anim.Play(settings, false, false, 0f, () => _rig.Journal.Add("complete"));
        // The clip completes on its 17th frame, so 30 steps also cover the time after it and would
        // reveal an event fired twice.
        _rig.Step(30);

        Assert.Equal(new[] { "start:wired", "start:code", "end:wired", "end:code", "complete" }, _rig.Journal);
    }

    [Fact]
    public void Raising_to_a_target_below_the_present_weight_drops_to_it_at_the_next_update()
    {
        FAnimationClip idleSettings = Anim.GetLoadedFAnimationClipForAsset(_idle)!;
        // Idle already stands at weight 1, above the requested 0.5. The loaded settings are passed
        // back in so that the request finds the existing state.
        Anim.MixWithCurrent(false, false, 0.25f, null, new[] { new FMixableAnimationClip(idleSettings, 0.5f) });
        FAnimationState idle = _rig.State(_idle);
        Assert.Equal(TransitionFlag.RaisingWeightToTarget, idle.flag);

        _rig.Step();

        // The weight goes straight to the target in one step; a gradual fade of 0.25 s would have
        // left it at 0.9375.
        Assert.Equal(0.5f, _rig.Weight(idle));
        Assert.Equal(TransitionFlag.Done, idle.flag);
    }

    [Fact]
    public void A_completed_clip_asked_to_rise_without_a_restart_holds_its_weight_and_clock_until_restarted()
    {
        AnimationClip hit = AnimatorRig.Clip("Hit", 0.5f);
        Anim.PlayTovoAnimationClip(hit, false, false, 0.25f, _rig.Note("hit"));
        FramesUntil("hit");
        // Two steps of fade-out bring the weight from 1 to 0.875 while the state still counts as
        // playing, which is the situation the next request has to meet.
        _rig.Step(2);
        FAnimationState state = _rig.State(hit);

        Anim.PlayTovoAnimationClip(hit, false, false, 0.25f, _rig.Note("again"));
        _rig.Step(10);
        Assert.Equal(0.875f, _rig.Weight(state));
        Assert.Equal(0f, state.timer);
        Assert.Equal(TransitionFlag.RaisingWeight, state.flag);

        Anim.PlayTovoAnimationClip(hit, false, true, 0.25f, _rig.Note("fresh"));
        // The request that replaces "again" fires its callback at once, without waiting for a
        // completion that the held clock could not reach.
        Assert.Contains($"again@{_rig.Frame}", _rig.Journal);
        _rig.Step(2);
        Assert.Equal(1f, _rig.Weight(state));
        Assert.Equal(AnimatorRig.Dt * (0.9375f + 1f), state.timer); // restarted, the clock runs at the rising weight
    }

    [Fact]
    public void Forcing_a_stopped_state_fires_its_end_event_and_leaves_it_silent()
    {
        AnimationClip wave = AnimatorRig.Clip("Wave", 0.5f);
        FAnimationClip settings = AnimatorRig.Settings(wave, FAnimationClipMode.OneTime);
        int ends = 0;
        settings.onEndEvent.onEvent = () => ends++;
        // Adds the state without playing it, so the end events counted below come from
        // SetInitForce alone.
        Anim.AddFClipToStates(settings);
        FAnimationState state = _rig.State(wave);

        state.SetInitForce();
        state.SetInitForce();

        Assert.Equal(2, ends); // the end event is re-armed after each firing
        Assert.False(state.IsPlaying);
        Assert.Equal(0f, _rig.Weight(state));
        Assert.True(state.completedEvents);
    }
}
