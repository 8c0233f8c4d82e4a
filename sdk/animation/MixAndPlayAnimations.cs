/*
 * Asks an animator to mix several weighted clips, once the task gate has let the run begin and the
 * condition has passed. The task keeps no state between runs: it forwards its settings and the
 * callback, and the animator does the mixing and reports completion.
 */
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

/// <summary>Mixes clips at given weights, on top of the current state or in its place; it completes with the last mixed clip.</summary>
[Serializable]
public class MixAndPlayAnimations : IAnimationTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public ConditionFile? condition;
    public MixableAnimationClip?[]? clips;
    public bool mixWithCurrent;
    public float startTime = 1.5f;
    public bool freshPlayEveryTime;

    public ConditionFile? Condition { get => condition; set => condition = value; }
    public MixableAnimationClip?[]? Clips { get => clips; set => clips = value; }
    public bool MixWithCurrent { get => mixWithCurrent; set => mixWithCurrent = value; }
    public float StartTime { get => startTime; set => startTime = value; }
    public bool FreshPlayEveryTime { get => freshPlayEveryTime; set => freshPlayEveryTime = value; }

    public ConditionFile? RunCondition => condition;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        // A false result ends the run here without this method invoking OnComplete.
        if (!AnimationTaskGate.Begin(animator, this, OnComplete, isPartOfPlaylist)) return;
        if (!AnimationTaskGate.Passes(condition))
        {
            // A failed condition still reports completion, so a caller waiting on the callback is
            // not left hanging.
            OnComplete?.Invoke();
            return;
        }
        // The clips array goes on as it is, so a null array or null entries reach the animator.
        if (mixWithCurrent) animator.MixTovoAnimationClipWithCurrent(isPartOfPlaylist, freshPlayEveryTime, startTime, OnComplete, clips);
        else animator.MixTovoAnimationClipAndPlay(isPartOfPlaylist, freshPlayEveryTime, startTime, OnComplete, clips);
    }
#pragma warning restore CS1591
}
