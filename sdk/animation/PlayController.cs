/*
 * Asks an animator to fade to one controller, provided the task gate lets the run begin and the
 * condition passes. Playback and the later completion callback are left to the animator; this task
 * only reads its settings.
 */
using Engine.Animation;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

/// <summary>Fades to an animation controller; it completes when the controller has faded out after a later request.</summary>
[Serializable]
public class PlayController : IAnimationTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public ConditionFile? condition;
    public AnimatorController? controller;
    public float startTime = 1.5f;
    public bool freshPlayEverytime;

    public ConditionFile? Condition { get => condition; set => condition = value; }
    public AnimatorController? Controller { get => controller; set => controller = value; }
    public float StartTime { get => startTime; set => startTime = value; }
    public bool FreshPlayEverytime { get => freshPlayEverytime; set => freshPlayEverytime = value; }

    public ConditionFile? RunCondition => condition;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        // When this returns false, nothing is played and OnComplete is not invoked from here.
        if (!AnimationTaskGate.Begin(animator, this, OnComplete, isPartOfPlaylist)) return;
        if (!AnimationTaskGate.Passes(condition))
        {
            // A failed condition completes at once, whereas a played controller completes only
            // after it has faded out.
            OnComplete?.Invoke();
            return;
        }
        // The controller is passed on without a null check.
        animator.Play(controller, isPartOfPlaylist, freshPlayEverytime, startTime, OnComplete);
    }
#pragma warning restore CS1591
}
