/*
 * Checks when a running playlist moves on, survives or is cancelled. Playlist.Start runs its
 * routine up to the first wait before it returns, so the first task is already requested when a
 * test continues. From then on the routine looks at the task's completion flag once per frame. The
 * second argument of PlayTovoAnimationClip decides the fate of the playlist: false cancels it,
 * true leaves it running.
 */
using Engine;
using Engine.Animation;
using Engine.Routines;
using VorlaSDK.Animation;
using VorlaSDK.PredicateLib;

namespace Sdk.Tests.Animation;

public sealed class FAnimatorPlaylistTests
{
    private readonly AnimationClip _idle = AnimatorRig.Clip("Idle", 1f, loop: true);
    private readonly AnimationClip _a = AnimatorRig.Clip("A", 0.25f);
    private readonly AnimationClip _b = AnimatorRig.Clip("B", 0.25f);
    private readonly AnimationClip _other = AnimatorRig.Clip("Other", 1f, loop: true);
    private readonly AnimatorRig _rig;

    public FAnimatorPlaylistTests() => _rig = new AnimatorRig(a => a.defaultClip = AnimatorRig.Settings(_idle, FAnimationClipMode.Loop));

    private FAnimator Anim => _rig.Anim;

    private static PlaySingleAnimation Single(AnimationClip clip, ConditionFile? condition = null)
        => new() { clip = clip, useFixedTime = true, startTimeAfterFixed = 0f, condition = condition };

    private static ConditionAsset Gate(bool open)
    {
        var gate = DataAsset.Create<ConditionAsset>();
        gate.conditions!.Add(new ConstantCondition { isTrue = open });
        return gate;
    }

    [Fact]
    public void A_playlist_plays_its_tasks_one_after_another()
    {
        Routine playlist = Playlist.Start(Anim, Single(_a), Single(_b));
        // A lasts 0.25 s, or 16 frames, and completes in the tick of frame 17. The routine has
        // already had its turn in that frame, so it requests B in frame 18.
        _rig.Step(17);
        Assert.Null(Anim.GetStateForClip(_b));
        _rig.Step();
        Assert.Same(_rig.State(_b), Anim.CurrentState);
        Assert.True(Anim.Runner!.IsPlayingPlaylist);
        _rig.Step(20);

        Assert.True(playlist.IsDone);
        // A playlist that runs to its end leaves a new empty list, whereas cancelling it sets
        // ExtTasks to null.
        Assert.Empty(Anim.Runner.ExtTasks!);
    }

    [Fact]
    public void A_request_that_is_not_part_of_the_playlist_cancels_it()
    {
        Routine playlist = Playlist.Start(Anim, Single(_a), Single(_b));
        _rig.Step(5);

        Anim.PlayTovoAnimationClip(_other, false, false, 0.1f, null);

        Assert.True(playlist.IsDone);
        Assert.Null(Anim.Runner!.ExtTasks);
        Assert.False(Anim.Runner.IsPlayingPlaylist);
        _rig.Step(60);
        Assert.Null(Anim.GetStateForClip(_b));
        Assert.Same(_rig.State(_other), Anim.CurrentState);
    }

    [Fact]
    public void A_request_that_is_part_of_the_playlist_leaves_it_running()
    {
        Routine playlist = Playlist.Start(Anim, Single(_a), Single(_b));
        _rig.Step(5);

        Anim.PlayTovoAnimationClip(_a, true, false, 0f, null);

        Assert.False(playlist.IsDone);
        Assert.True(Anim.Runner!.IsPlayingPlaylist);
    }

    [Fact]
    public void A_task_whose_gate_fails_completes_at_once_so_the_next_task_runs_in_the_same_frame()
    {
        Playlist.Start(Anim, Single(_a, Gate(false)), Single(_b, Gate(true)));

        // No frame has been stepped: the closed gate completes the task inside the call, so the
        // routine goes on to B without yielding.
        Assert.Null(Anim.GetStateForClip(_a));
        Assert.Same(_rig.State(_b), Anim.CurrentState);
    }
}
