using Engine;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

internal static class AnimationTaskGate
{
    /// <summary>
    /// The common start of every task: the animator must exist, and the playlist flag is set to
    /// <paramref name="playlistFlag"/>. Before the animator's start-up the whole run, gate included,
    /// is deferred to it and false is returned: the task does nothing more now.
    /// </summary>
    public static bool Begin(FAnimator? animator, IAnimationTask task, OnDoAnything? OnComplete, bool isPartOfPlaylist, bool playlistFlag)
    {
        if (!animator.Exists()) throw new ArgumentException("An animation task needs an animator to run on; the given one is missing or destroyed.", nameof(animator));
        if (!animator.IsReady)
        {
            animator.StartWhenReady(() => task.RunAnimTask(animator, OnComplete, isPartOfPlaylist));
            return false;
        }
        if (animator.Runner is { } runner) runner.IsPlayingPlaylist = playlistFlag;
        return true;
    }

    /// <inheritdoc cref="Begin(FAnimator?, IAnimationTask, OnDoAnything?, bool, bool)"/>
    public static bool Begin(FAnimator? animator, IAnimationTask task, OnDoAnything? OnComplete, bool isPartOfPlaylist)
        => Begin(animator, task, OnComplete, isPartOfPlaylist, isPartOfPlaylist);

    /// <summary>An absent condition asset counts as satisfied.</summary>
    public static bool Passes(ConditionFile? condition) => !condition.Exists() || condition.Validate();
}
