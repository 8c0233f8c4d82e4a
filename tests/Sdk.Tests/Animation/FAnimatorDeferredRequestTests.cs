/*
 * Checks what happens to animation requests made before an FAnimator has started up. A rig holds
 * start-up back in one of several ways, the test queues requests through the animator and its
 * tasks, and StartUp then releases them. The order is read from the fades left on the states and
 * from the callbacks in the rig's journal.
 */
using Engine.Animation;
using Engine.Diagnostics;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

public sealed class FAnimatorDeferredRequestTests
{
    /// <summary>
    /// The clips are shared between tests, but playback state belongs to each rig's own animator
    /// and is looked up there by clip.
    /// </summary>
    private static readonly AnimationClip Idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private static readonly AnimationClip Run = AnimatorRig.Clip("Run", 1f, loop: true);
    private static readonly AnimationClip Wave = AnimatorRig.Clip("Wave", 1f);
    private static readonly AnimationClip Jump = AnimatorRig.Clip("Jump", 0.25f);

    private static IEnumerable<string> Exceptions(AnimatorRig rig)
        => rig.Log.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message);

    /// <summary>
    /// Drops the frame from a "name@frame" entry, for checks where only the order counts.
    /// </summary>
    private static string Name(string journalEntry) => journalEntry[..journalEntry.IndexOf('@')];

    [Theory]
    [InlineData(NotReadyWay.CreationBatch)]
    [InlineData(NotReadyWay.InactiveObject)]
    [InlineData(NotReadyWay.InactiveTemplateChild)]
    public void Requests_made_before_start_up_run_in_order_with_their_arguments_as_soon_as_it_is_ready(NotReadyWay way)
    {
        var rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop), notReady: way);
        FAnimator anim = rig.Anim;
        // The three playing requests use different fades, 0.25, 0.5 and 0.125, so the fade found
        // on a state tells which request lowered it.
        var wave = new PlaySingleAnimation { clip = Wave, useFixedTime = true, startTimeAfterFixed = 0.5f };
        var jump = new PlaySequence { sequence = new() { new SequenceClip { clip = Jump, normalizedStartTime = 0.125f } } };

        anim.PlayTovoAnimationClip(Run, false, true, 0.25f, rig.Note("run"));
        anim.StartWhenReady(rig.Note("ready"));
        anim.RunAnimationTask(wave, rig.Note("wave"), false);
        jump.RunAnimTask(anim, rig.Note("jump"), false);

        // An animator on a switched-off object stays as it is however many frames pass.
        if (way != NotReadyWay.CreationBatch) rig.Step(5);
        Assert.False(anim.IsReady);
        Assert.Empty(rig.Journal);
        // A waiting request has not even created a state for its clip.
        Assert.Null(anim.GetStateForClip(Run));
        Assert.Empty(Exceptions(rig));

        // Taken before start-up, which steps no frame, so "ready" at this same number proves that
        // the queue ran inside the StartUp call and not on a later frame.
        int ready = rig.Frame;
        rig.StartUp();
        Assert.True(anim.IsReady);
        Assert.Equal(new[] { $"ready@{ready}" }, rig.Journal);
        // Each request lowered the one before it at its own fade: they ran in the order made.
        Assert.Equal((TransitionFlag.LoweringWeight, 0.25f), (rig.State(Idle).flag, rig.State(Idle).transitionTime));
        Assert.Equal((TransitionFlag.LoweringWeight, 0.5f), (rig.State(Run).flag, rig.State(Run).transitionTime));
        Assert.Equal((TransitionFlag.LoweringWeight, 0.125f), (rig.State(Wave).flag, rig.State(Wave).transitionTime));
        Assert.Same(rig.State(Jump), anim.CurrentState);
        Assert.Equal((TransitionFlag.RaisingWeight, 0.125f), (rig.State(Jump).flag, rig.State(Jump).transitionTime));

        // Sixty frames come to 0.9375 s, by which time the three playing requests have reported
        // back in the order made.
        rig.Step(60);
        Assert.Equal(new[] { "ready", "run", "wave", "jump" }, rig.Journal.Select(Name));
        Assert.False(anim.Runner!.IsPlayingPlaylist);
        Assert.Empty(Exceptions(rig));

        // Once the animator is ready nothing is queued: the callback runs during the call, with no
        // step in between.
        anim.StartWhenReady(rig.Note("now"));
        Assert.Equal($"now@{rig.Frame}", rig.Journal[^1]);
    }

    [Fact]
    public void A_deferred_request_that_throws_is_reported_and_the_later_ones_still_run()
    {
        var rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(Idle, FAnimationClipMode.Loop), notReady: NotReadyWay.InactiveObject);
        // The exception must reach the log without escaping StartUp or dropping the rest of the
        // queue, which the Run request behind it proves.
        rig.Anim.StartWhenReady(() => throw new InvalidOperationException("broken listener"));
        rig.Anim.PlayTovoAnimationClip(Run, false, false, 0.25f, null);

        rig.StartUp();

        Assert.Contains(Exceptions(rig), m => m.Contains("broken listener"));
        Assert.Same(rig.State(Run), rig.Anim.CurrentState);
    }
}
