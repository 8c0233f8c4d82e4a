using Engine;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

internal static class AnimationTaskGate
{
    /// <summary>The common start of every task: the animator must exist, and the playlist flag is set to the caller's.</summary>
    public static void Begin(FAnimator? animator, bool isPartOfPlaylist)
    {
        if (!animator.Exists()) throw new ArgumentException("An animation task needs an animator to run on; the given one is missing or destroyed.", nameof(animator));
        // Before start-up the runner does not exist yet; the deferred request sets the flag itself.
        if (animator.Runner is { } runner) runner.IsPlayingPlaylist = isPartOfPlaylist;
    }

    /// <summary>An absent condition asset counts as satisfied.</summary>
    public static bool Passes(ConditionFile? condition) => !condition.Exists() || condition.Validate();
}
