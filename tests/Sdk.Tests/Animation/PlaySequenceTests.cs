/*
 * Runs PlaySequence tasks on an animator and checks, frame by frame, which clip is playing and
 * when the task's callback fires. A test builds its entries with Entry, starts the task through
 * RunAnimationTask with a callback from _rig.Note, steps the rig and reads the journal, where a
 * callback shows up as name@frame. Expected frames are counted from a _rig.Frame read just before
 * a request, so a step slipped in between shifts the numbers. xUnit makes a new instance of the
 * class for each test case, so clips, rig and journal do not carry over.
 */
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Routines;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

public sealed class PlaySequenceTests
{
    private readonly AnimationClip _a = AnimatorRig.Clip("A", 0.25f);
    private readonly AnimationClip _b = AnimatorRig.Clip("B", 0.25f);
    private readonly AnimationClip _loop = AnimatorRig.Clip("Loop", 0.25f, loop: true);
    private readonly AnimationClip _other = AnimatorRig.Clip("Other", 1f, loop: true);
    private readonly AnimatorController _locomotion = AnimatorRig.Controller("Locomotion", "Idle");
    private readonly AnimatorRig _rig;

    /// <summary>
    /// The rig gets the same controller object that tests pass as endController, so
    /// _rig.ControllerState is also the state of a sequence's end controller.
    /// </summary>
    public PlaySequenceTests() => _rig = new AnimatorRig(null, _locomotion);

    private FAnimator Anim => _rig.Anim;

    /// <summary>
    /// The fade goes in as normalizedStartTime, yet it acts as the transition time in seconds: the
    /// first test reads 0.125 back from the state's transitionTime.
    /// </summary>
    private static SequenceClip Entry(AnimationClip? clip, float fade = 0.125f, bool fresh = false)
        => new() { clip = clip, normalizedStartTime = fade, freshPlayEverytime = fresh };

    /// <summary>
    /// Trace: A is requested at start, B becomes current on step 21, and 20 frames later the
    /// callback is noted at start + 41. The null entry and the entry without a clip are skipped and
    /// do not break the chain.
    /// </summary>
    [Fact]
    public void One_shot_clips_play_back_to_back_and_the_task_completes_after_the_last_without_an_end_controller()
    {
        // An entry fading in over 0.125 s completes 20 frames after it is requested.
        var task = new PlaySequence { sequence = new() { Entry(_a), null, Entry(null), Entry(_b) } };
        int start = _rig.Frame;
        Anim.RunAnimationTask(task, _rig.Note("sequence"), false);
        Assert.Equal(0.125f, _rig.State(_a).transitionTime);

        _rig.Step(20);
        Assert.Null(Anim.GetStateForClip(_b));
        _rig.Step();
        Assert.Same(_rig.State(_b), Anim.CurrentState);
        _rig.Step(19);
        Assert.Empty(_rig.Journal);
        _rig.Step();

        Assert.Equal(new[] { $"sequence@{start + 41}" }, _rig.Journal);
        Assert.False(Anim.Runner!.IsPlayingPlaylist);
    }

    /// <summary>
    /// Starting the end controller does not complete the task, as the 100 quiet steps show.
    /// Completion comes when the controller has lost its weight to a later request, here 16 frames
    /// for a 0.25 s fade.
    /// </summary>
    [Fact]
    public void With_an_end_controller_the_task_completes_when_the_controller_fades_out_after_a_later_request()
    {
        var task = new PlaySequence { sequence = new() { Entry(_a) }, endController = _locomotion, startTimeForEndController = 0.25f };
        Anim.RunAnimationTask(task, _rig.Note("sequence"), false);
        _rig.Step(21);
        Assert.Same(_rig.ControllerState, Anim.CurrentState);
        Assert.Equal(TransitionFlag.RaisingWeight, _rig.ControllerState.flag);
        _rig.Step(100);
        Assert.Empty(_rig.Journal);

        int start = _rig.Frame;
        Anim.PlayTovoAnimationClip(_other, false, false, 0.25f, null);
        _rig.Step(16);
        Assert.Equal(new[] { $"sequence@{start + 16}" }, _rig.Journal);
    }

    /// <summary>
    /// A loop has no end of its own, so only its fade-out releases the entry. The fade to _other
    /// takes 16 frames, and one frame later the sequence goes on and B takes over from _other.
    /// </summary>
    [Fact]
    public void A_looping_entry_holds_the_sequence_until_another_request_fades_it_out()
    {
        var task = new PlaySequence { sequence = new() { Entry(_loop), Entry(_b) } };
        Anim.RunAnimationTask(task, _rig.Note("sequence"), false);
        _rig.Step(200);
        Assert.Null(Anim.GetStateForClip(_b));

        Anim.PlayTovoAnimationClip(_other, false, false, 0.25f, null);
        _rig.Step(16);
        Assert.Null(Anim.GetStateForClip(_b));
        _rig.Step();
        Assert.Same(_rig.State(_b), Anim.CurrentState);
    }

    [Fact]
    public void Running_a_sequence_again_stops_the_first_run_and_settles_its_callback_before_the_second_starts()
    {
        // The settings are added before the task runs, so the start event is already attached when
        // the sequence requests the loop.
        FAnimationClip loopSettings = AnimatorRig.Settings(_loop, FAnimationClipMode.Loop);
        loopSettings.onStartEvent.onEvent = () => _rig.Journal.Add($"loop:start@{_rig.Frame}");
        Anim.AddFClipToStates(loopSettings);
        // The fresh flag matters because the loop is still playing when the second run asks for
        // it; the journal expects its start event to fire again.
        var task = new PlaySequence { sequence = new() { Entry(_loop, fresh: true), Entry(_b) } };

        int first = _rig.Frame;
        Anim.RunAnimationTask(task, _rig.Note("first"), false);
        _rig.Step(5);
        int second = _rig.Frame;
        Anim.RunAnimationTask(task, _rig.Note("second"), false);
        // The order within the frame is the point: the first run's callback is settled before the
        // second run starts its clip.
        Assert.Equal(new[] { $"loop:start@{first}", $"first@{second}", $"loop:start@{second}" }, _rig.Journal);

        // A fade of 0 cuts the loop at once, so the second run can play B and finish within the 40
        // steps.
        Anim.PlayTovoAnimationClip(_other, false, false, 0f, null);
        _rig.Step(40);
        // Two entries in total, of which one is "second", proves that the first callback was not
        // called again later.
        Assert.Equal(2, _rig.Journal.Count(e => e.StartsWith("second@") || e.StartsWith("first@")));
        Assert.Single(_rig.Journal, e => e.StartsWith("second@"));
    }

    /// <summary>
    /// Both runs share one task object and one controller state. The second run's clip fades that
    /// controller out over 8 frames, the very event that would have completed the first run, and it
    /// must not be taken for the end of the second.
    /// </summary>
    [Fact]
    public void The_end_controller_of_an_earlier_run_does_not_settle_a_later_run()
    {
        var task = new PlaySequence { sequence = new() { Entry(_a) }, endController = _locomotion, startTimeForEndController = 0.125f };
        Anim.RunAnimationTask(task, _rig.Note("first"), false);
        _rig.Step(30); // the end controller is current now

        Anim.RunAnimationTask(task, _rig.Note("second"), false);
        Assert.Single(_rig.Journal, $"first@{_rig.Frame}");
        _rig.Step(8); // the first run's end controller fades out under the second run's clip

        Assert.DoesNotContain(_rig.Journal, e => e.StartsWith("second"));
        Assert.False(_rig.ControllerState.IsPlaying);
    }

    /// <summary>
    /// Here the runs belong to different task objects, so the cut has to work per animator and not
    /// just per task. B stays unplayed because the rest of the first sequence is dropped.
    /// </summary>
    [Fact]
    public void A_second_sequence_on_the_same_animator_cuts_the_first_and_settles_its_callback()
    {
        var first = new PlaySequence { sequence = new() { Entry(_loop), Entry(_b) } };
        var second = new PlaySequence { sequence = new() { Entry(_a) } };
        Anim.RunAnimationTask(first, _rig.Note("first"), false);
        _rig.Step(3);

        Anim.RunAnimationTask(second, _rig.Note("second"), false);
        Assert.Equal(new[] { $"first@{_rig.Frame}" }, _rig.Journal);
        _rig.Step(60);

        Assert.Null(Anim.GetStateForClip(_b));
        Assert.Single(_rig.Journal, e => e.StartsWith("second"));
    }

    /// <summary>
    /// The exception ends the routine before it can report, and the later cut must not make up for
    /// that by calling "failed". The two cases start the new run from the same task object and from
    /// another one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_whose_routine_failed_is_not_reported_complete_when_a_new_run_cuts_it(bool sameTask)
    {
        FAnimationClip broken = AnimatorRig.Settings(_a, FAnimationClipMode.OneTime);
        broken.onStartEvent.onEvent = () => throw new InvalidOperationException("start event broke");
        Anim.AddFClipToStates(broken);
        var failing = new PlaySequence { sequence = new() { Entry(_a), Entry(_b) } };
        Anim.RunAnimationTask(failing, _rig.Note("failed"), false);
        _rig.Step(30);
        Assert.Single(_rig.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("start event broke"));
        Assert.Null(Anim.GetStateForClip(_b)); // the rest of the failed run never played

        // Without this the rerun of the same task would throw again in A's start event.
        broken.onStartEvent.onEvent = null;
        PlaySequence next = sameTask ? failing : new PlaySequence { sequence = new() { Entry(_b) } };
        Anim.RunAnimationTask(next, _rig.Note("next"), false);
        _rig.Step(60);

        // Cutting each entry at the '@' leaves only the name, so the result does not depend on the
        // frame.
        Assert.Equal(new[] { "next" }, _rig.Journal.Select(e => e[..e.IndexOf('@')]));
    }

    /// <summary>
    /// Hold keeps the playlist stuck on its first task, so the playlist can end only by being
    /// stopped from outside. B still having no state shows that it was stopped and did not move on
    /// to its second task.
    /// </summary>
    [Fact]
    public void A_sequence_not_run_by_a_playlist_ends_any_playlist_when_it_finishes()
    {
        Routine playlist = Playlist.Start(Anim, new Hold(), new PlaySingleAnimation { clip = _b, useFixedTime = true });
        var sequence = new PlaySequence { sequence = new() { Entry(_a) } };
        Anim.RunAnimationTask(sequence, null, false);
        Assert.False(playlist.IsDone); // the sequence's own clips play as part of a playlist

        _rig.Step(25);

        Assert.True(playlist.IsDone);
        Assert.Empty(Anim.Runner!.ExtTasks!);
        Assert.False(Anim.Runner.IsPlayingPlaylist);
        Assert.Null(Anim.GetStateForClip(_b));
    }

    /// <summary>A task that never completes.</summary>
    private sealed class Hold : IAnimationTask
    {
        public VorlaSDK.PredicateLib.ConditionFile? RunCondition => null;

        public void RunAnimTask(FAnimator animator, VorlaSDK.CoreDataLib.OnDoAnything? OnComplete, bool isPartOfPlaylist) { }
    }
}
