using Engine;
using Engine.Animation;

/// <summary>What entering a state plays: a clip, an effect, and an optional hold on the player's movement.</summary>
public class ChangeData
{
    public AnimationClip? clip;
    public Transform? vfx;
    public bool hasRestriction;
    public ActivationRestrictionMode movementRestrictionMode;
    public float restrictionDuration;

    public AnimationClip? Clip => clip;

    /// <summary>The effect template, copied on each change.</summary>
    public Transform? VFX => vfx;

    public bool HasRestriction => hasRestriction;

    public ActivationRestrictionMode RestrictionMode => movementRestrictionMode;

    /// <summary>Seconds of scaled time the restriction lasts.</summary>
    public float RestrictionDuration => restrictionDuration;
}
