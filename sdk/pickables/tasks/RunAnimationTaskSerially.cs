using System.Collections;
using Engine;
using Engine.Routines;
using VorlaSDK.Animation;
using VorlaSDK.Pickables;

namespace VorlaSDK.PickableTasks;

/// <summary>
/// Runs a playlist of animation tasks, one after another, on the animator of the collector, of the
/// pickup, or of both. The playlist is a routine on the animator's playlist runner, registered in
/// its <c>ExtTasks</c>: it ends when its last task completes, when another playlist starts on that
/// animator, or when a request outside any playlist reaches the animator.
/// </summary>
[Serializable]
public class RunAnimationTaskSerially : IPickableTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    [AuthoringLabel("Pickable must have FAnimator component attached")]
    public bool tryRunOnPickable;

    [AuthoringLabel("Sequential task playlist. These will continue to run on pickable FAnimator unless something else starts animation task")]
    public List<IAnimationTask?>? pickableAnimationTasks = new();

    [AuthoringLabel("Aborbable must have FAnimator component attached")]
    public bool tryRunOnAbsorbable;

    [AuthoringLabel("Sequential task playlist. These will continue to run on absorbable FAnimator unless something else starts animation task")]
    public List<IAnimationTask?>? absorbableAnimationTasks = new();

    /// <summary>
    /// Runs the collector's playlist, then the pickup's, each behind its flag. A side that asks for a
    /// playlist, is present and has no actor on it or above it stops the whole task: neither side
    /// runs, whichever of the two it is. A missing side or animator only skips that side.
    /// </summary>
    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        Transform? absorbableSide = tryRunOnAbsorbable ? PickableTaskUtil.TransformOf(absorber) : null;
        Transform? pickableSide = tryRunOnPickable ? PickableTaskUtil.TransformOf(pickable) : null;
        Actor? absorbableActor = ActorOf(absorbableSide);
        Actor? pickableActor = ActorOf(pickableSide);
        // Both sides are looked at first, so the pickup's missing actor also keeps the collector's playlist from starting.
        if (absorbableSide is not null && absorbableActor is null) return;
        if (pickableSide is not null && pickableActor is null) return;
        if (absorbableActor is not null) RunOn(absorbableActor, absorbableAnimationTasks);
        if (pickableActor is not null) RunOn(pickableActor, pickableAnimationTasks);
    }

    private static Actor? ActorOf(Transform? side)
    {
        if (side is null) return null;
        Actor? actor = side.SceneObject.GetComponentInParent<Actor>();
        return actor.Exists() ? actor : null;
    }

    private void RunOn(Actor actor, List<IAnimationTask?>? tasks)
    {
        FAnimator? animator = actor.SceneObject.GetComponentInChildren<FAnimator>();
        if (!animator.Exists()) return;
        // Before its start-up the animator has no playlist runner yet: the playlist starts once it is ready.
        if (!animator.IsReady)
        {
            animator.StartWhenReady(() => StartPlayList(animator, tasks));
            return;
        }
        StartPlayList(animator, tasks);
    }

    private void StartPlayList(FAnimator animator, List<IAnimationTask?>? tasks)
    {
        if (!animator.Exists() || !animator.Runner.Exists()) return;
        AnimationPlaylistRunner runner = animator.Runner;
        KillCurrentlyRunningExts(animator);
        Routine playlist = runner.StartRoutine(RunPlayList(animator, tasks));
        // A playlist that finished while starting (every task done at once) has nothing left to cancel.
        if (!playlist.IsDone) (runner.ExtTasks ??= new List<Routine>()).Add(playlist);
    }

    /// <summary>Stops every routine on the animator's playlist runner and gives it a new empty <c>ExtTasks</c> list.</summary>
    public void KillCurrentlyRunningExts(FAnimator? fAnimator)
    {
        if (!fAnimator.Exists() || !fAnimator.Runner.Exists()) return;
        AnimationPlaylistRunner runner = fAnimator.Runner;
        runner.StopAllRoutines();
        runner.ExtTasks = new List<Routine>();
    }

    /// <summary>
    /// The playlist: each present task runs as part of a playlist, and the next one starts in the
    /// frame in which its predecessor reported completion (at once when it completed at once).
    /// </summary>
    public IEnumerator RunPlayList(FAnimator anim, List<IAnimationTask?>? tasks)
    {
        if (tasks is null || tasks.Count == 0)
        {
            KillCurrentlyRunningExts(anim);
            yield break;
        }
        for (int i = 0; i < tasks.Count; i++)
        {
            IAnimationTask? task = tasks[i];
            if (task is null) continue;
            // One mark per task, so a late callback of an earlier task cannot complete a later one.
            var mark = new CompletionMark();
            task.RunAnimTask(anim, mark.Set, true);
            while (!mark.IsSet) yield return null;
        }
        KillCurrentlyRunningExts(anim);
    }

    private sealed class CompletionMark
    {
        public bool IsSet;

        public void Set() => IsSet = true;
    }
#pragma warning restore CS1591
}
