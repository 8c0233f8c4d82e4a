using Engine.Animation;

namespace VorlaSDK.Animation;

/// <summary>One entry of a <see cref="PlaySequence"/>.</summary>
[Serializable]
public class SequenceClip
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public AnimationClip? clip;

    /// <summary>The fade into this clip, in seconds (despite the name).</summary>
    public float normalizedStartTime = 0.1f;

    public bool freshPlayEverytime;

    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public float NormalizedStartTime
    {
        get => normalizedStartTime;
        set => normalizedStartTime = value;
    }

    public bool FreshPlayEverytime
    {
        get => freshPlayEverytime;
        set => freshPlayEverytime = value;
    }
#pragma warning restore CS1591
}
