/*
 * Pairs an FAnimationClip with the weight a mix raises it to, as plain serializable data. The
 * properties read and write the public fields directly, so a null clip or any weight is stored
 * unchecked.
 */
namespace VorlaSDK.Animation;

/// <summary>A mix entry: clip settings and the weight to raise them to.</summary>
[Serializable]
public class FMixableAnimationClip
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public FAnimationClip? clip;
    public float mixing;

    /// <summary>
    /// Leaves clip null and mixing at 0 until they are filled in.
    /// </summary>
    public FMixableAnimationClip() { }

    public FMixableAnimationClip(FAnimationClip? clip, float mixing)
    {
        this.clip = clip;
        this.mixing = mixing;
    }

    public FAnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public float Mixing
    {
        get => mixing;
        set => mixing = value;
    }
#pragma warning restore CS1591
}
