/*
 * Asks an animator to mix several weighted controllers, after the task gate and then the condition
 * have allowed it. The settings are only read during a run, and the callback is handed to the
 * animator unless the condition fails, in which case it is invoked here.
 */
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

/// <summary>Mixes controllers at given weights, on top of the current state or in its place.</summary>
[Serializable]
public class MixAndPlayControllers : IAnimationTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public ConditionFile? condition;
    public FMixableController?[]? controllers;
    public bool mixWithCurrent;
    public float startTime = 1.5f;
    public bool freshPlayEverytime;

    public ConditionFile? Condition { get => condition; set => condition = value; }
    public FMixableController?[]? Controllers { get => controllers; set => controllers = value; }
    public bool MixWithCurrent { get => mixWithCurrent; set => mixWithCurrent = value; }
    public float StartTime { get => startTime; set => startTime = value; }
    public bool FreshPlayEverytime { get => freshPlayEverytime; set => freshPlayEverytime = value; }

    public ConditionFile? RunCondition => condition;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        // On false the method stops before evaluating the condition, and does not invoke
        // OnComplete itself.
        if (!AnimationTaskGate.Begin(animator, this, OnComplete, isPartOfPlaylist)) return;
        if (!AnimationTaskGate.Passes(condition))
        {
            // Skipping the mix counts as completion, so whoever waits for this task can move on.
            OnComplete?.Invoke();
            return;
        }
        // Both calls take the same arguments; only mixWithCurrent decides whether the current
        // state stays in the mix.
        if (mixWithCurrent) animator.MixWithCurrent(isPartOfPlaylist, freshPlayEverytime, startTime, OnComplete, controllers);
        else animator.MixAndPlay(isPartOfPlaylist, freshPlayEverytime, startTime, OnComplete, controllers);
    }
#pragma warning restore CS1591
}
