using Engine.Animation;

namespace VorlaSDK.Animation;

/// <summary>A mix entry: an animation clip (played with default settings) and the weight to raise it to.</summary>
[Serializable]
public class MixableAnimationClip
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public AnimationClip? clip;
    public float mixing;

    public MixableAnimationClip() { }

    public MixableAnimationClip(AnimationClip? clip, float mixing)
    {
        this.clip = clip;
        this.mixing = mixing;
    }

    public AnimationClip? Clip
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
