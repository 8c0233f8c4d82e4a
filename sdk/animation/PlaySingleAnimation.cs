/*
 * Asks an animator to play one clip after the task gate and the condition have allowed it.
 * useFixedTime selects which of two fade settings applies and which animator method receives it;
 * the other setting is ignored for that run. The animator takes over the callback once playback is
 * requested.
 */
using Engine.Animation;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

/// <summary>Plays one clip, with the fade in seconds or as a fraction of the clip's duration.</summary>
[Serializable]
public class PlaySingleAnimation : IAnimationTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public ConditionFile? condition;
    public AnimationClip? clip;
    public float normalizedStartTimeAfter = 0.1f;
    public float startTimeAfterFixed = 1.5f;
    public bool useFixedTime;
    public bool freshPlayEveryTime;

    public ConditionFile? Condition { get => condition; set => condition = value; }
    public AnimationClip? Clip { get => clip; set => clip = value; }
    public float NormalizedStartTimeAfter { get => normalizedStartTimeAfter; set => normalizedStartTimeAfter = value; }
    public float StartTimeAfterFixed { get => startTimeAfterFixed; set => startTimeAfterFixed = value; }
    public bool UseFixedTime { get => useFixedTime; set => useFixedTime = value; }
    public bool FreshPlayEveryTime { get => freshPlayEveryTime; set => freshPlayEveryTime = value; }

    public ConditionFile? RunCondition => condition;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        // A false result leaves the method before the condition is looked at, without invoking
        // OnComplete here.
        if (!AnimationTaskGate.Begin(animator, this, OnComplete, isPartOfPlaylist)) return;
        if (!AnimationTaskGate.Passes(condition))
        {
            // Completion is reported although nothing played, so a caller waiting for the task can
            // continue.
            OnComplete?.Invoke();
            return;
        }
        // For a 4 second clip with the default settings, the fixed branch asks for a fade of 1.5
        // seconds, and the normalised one for 0.1 of the duration, which is 0.4 seconds.
        if (useFixedTime) animator.PlayTovoAnimationClip(clip, isPartOfPlaylist, freshPlayEveryTime, startTimeAfterFixed, OnComplete);
        else animator.PlayTovoAnimationClipNormalized(clip, isPartOfPlaylist, freshPlayEveryTime, normalizedStartTimeAfter, OnComplete);
    }
#pragma warning restore CS1591
}
