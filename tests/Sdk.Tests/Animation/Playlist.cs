using System.Collections;
using Engine.Routines;
using VorlaSDK.Animation;

namespace Sdk.Tests.Animation;

/// <summary>
/// Runs animation tasks one after another as a playlist on an animator's playlist runner, the way
/// the pickup playlist task does: each task runs as part of the playlist, and the routine is
/// registered in the runner's external tasks.
/// </summary>
internal static class Playlist
{
    public static Routine Start(FAnimator anim, params IAnimationTask?[] tasks)
    {
        Kill(anim);
        Routine routine = anim.Runner!.StartRoutine(Run(anim, tasks));
        anim.Runner.ExtTasks!.Add(routine);
        return routine;
    }

    private static IEnumerator Run(FAnimator anim, IAnimationTask?[] tasks)
    {
        foreach (IAnimationTask? task in tasks)
        {
            if (task is null) continue;
            bool done = false;
            task.RunAnimTask(anim, () => done = true, true);
            while (!done) yield return null;
        }
        Kill(anim);
    }

    private static void Kill(FAnimator anim)
    {
        anim.Runner!.StopAllRoutines();
        anim.Runner.ExtTasks = new List<Routine>();
    }
}
