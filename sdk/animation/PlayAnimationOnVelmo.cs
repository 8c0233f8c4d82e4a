/*
 * Returns an animator to its default controller, then addresses a state inside that controller by
 * the hash of the clip's name. RunAnimTask checks the gate and condition, starts the default
 * controller and reports completion; Drive picks the engine call from mode and useSimple. The clip
 * itself is never handed over for playback, so the controller needs a state that matches its name.
 */
using Engine;
using Engine.Animation;
using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

/// <summary>
/// Fades the animator back to its default controller and drives that controller's own state
/// machine to the state named after <see cref="clip"/>. It completes at once, without waiting for
/// the state machine.
/// </summary>
[Serializable]
public class PlayAnimationOnVelmo : IAnimationTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public ConditionFile? condition;
    public AnimationClip? clip;
    public VelmoAnimationPlayMode mode = VelmoAnimationPlayMode.Play;
    public float crossFadeTransitionAmount = 0.1f;
    public float crossFadeTransitionDurationFixed = 1.5f;
    /// <summary>
    /// While true, layer and both start times are ignored and the engine's shorter overloads are
    /// used.
    /// </summary>
    public bool useSimple = true;

    /// <summary>−1 leaves the layer to the engine animator.</summary>
    public int layer = -1;

    /// <summary>
    /// Used by Play and CrossFade; the two fixed-time modes read animationStartTimeFixed instead,
    /// which is in seconds.
    /// </summary>
    public float animationStartTime;
    public float animationStartTimeFixed = 1.4f;

    // Name hash of the clip's name, computed once per task object.
    private int hash = -1;

    public ConditionFile? Condition { get => condition; set => condition = value; }
    public AnimationClip? Clip { get => clip; set => clip = value; }
    public VelmoAnimationPlayMode Mode { get => mode; set => mode = value; }
    public float CrossFadeTransitionAmount { get => crossFadeTransitionAmount; set => crossFadeTransitionAmount = value; }
    public float CrossFadeTransitionDurationFixed { get => crossFadeTransitionDurationFixed; set => crossFadeTransitionDurationFixed = value; }
    public bool UseSimple { get => useSimple; set => useSimple = value; }
    public int Layer { get => layer; set => layer = value; }
    public float AnimationStartTime { get => animationStartTime; set => animationStartTime = value; }
    public float AnimationStartTimeFixed { get => animationStartTimeFixed; set => animationStartTimeFixed = value; }

    public ConditionFile? RunCondition => condition;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist)
    {
        if (!AnimationTaskGate.Begin(animator, this, OnComplete, isPartOfPlaylist)) return;
        // Here −1 marks a hash not computed yet. Without a clip it stays −1, and the check before
        // Drive keeps that value from reaching the engine.
        if (hash == -1 && clip.Exists()) hash = NameHash.Of(clip.Name);
        if (AnimationTaskGate.Passes(condition))
        {
            // The default controller is started before its state machine is driven, and this
            // happens even when clip is missing; then only the fade back takes place.
            animator.OnStartDefaultController();
            Animator? engineAnimator = animator.Animator;
            if (engineAnimator.Exists() && clip.Exists()) Drive(engineAnimator);
        }
        // Reached whether the condition passed or failed, and whether or not a state was driven,
        // so a caller's wait ends in each of these cases.
        OnComplete?.Invoke();
    }

    /// <summary>
    /// Expects hash to be computed already. A mode outside the four cases does nothing.
    /// </summary>
    private void Drive(Animator a)
    {
        switch (mode)
        {
            case VelmoAnimationPlayMode.Play:
                if (useSimple) a.Play(hash);
                else a.Play(hash, layer, animationStartTime);
                break;
            case VelmoAnimationPlayMode.PlayInFixedTime:
                if (useSimple) a.PlayInFixedTime(hash);
                else a.PlayInFixedTime(hash, layer, animationStartTimeFixed);
                break;
            // The two cross-fades read different duration fields: with the defaults, this one
            // passes 0.1 as a normalised duration, while CrossFadeInFixedTime passes 1.5 seconds.
            case VelmoAnimationPlayMode.CrossFade:
                if (useSimple) a.CrossFade(hash, crossFadeTransitionAmount);
                else a.CrossFade(hash, crossFadeTransitionAmount, layer, animationStartTime);
                break;
            case VelmoAnimationPlayMode.CrossFadeInFixedTime:
                if (useSimple) a.CrossFadeInFixedTime(hash, crossFadeTransitionDurationFixed);
                else a.CrossFadeInFixedTime(hash, crossFadeTransitionDurationFixed, layer, animationStartTimeFixed);
                break;
        }
    }
#pragma warning restore CS1591
}
