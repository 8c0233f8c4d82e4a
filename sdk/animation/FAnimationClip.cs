using Engine.Animation;

namespace VorlaSDK.Animation;

/// <summary>How to play one animation clip: speed, completion rule, repeat count, looping time and events.</summary>
[Serializable]
public class FAnimationClip
{
    /// <summary>The engine clip played.</summary>
    public AnimationClip? clip;
    /// <summary>Playback speed factor; the clip's duration is its length divided by it.</summary>
    public float speed = 1f;
    /// <summary>When the state completes by itself.</summary>
    public FAnimationClipMode mode = FAnimationClipMode.Loop;

    /// <summary>Cycles for <see cref="FAnimationClipMode.PlayNTimes"/>.</summary>
    public int repeatation = 1;

    /// <summary>Seconds of weighted play for <see cref="FAnimationClipMode.LoopEndWithTime"/>.</summary>
    public float loopingAnimationTime = 2.5f;

    /// <summary>Fired when the state starts.</summary>
    public FAnimationEvent onStartEvent = new();
    /// <summary>Fired when the state completes.</summary>
    public FAnimationEvent onEndEvent = new();
    /// <summary>Events fired once per cycle at set points of it.</summary>
    public List<FAnimationMiddleEvent?> customEvents = new();

    /// <summary>Settings without a clip, for data files.</summary>
    public FAnimationClip() { }

    /// <summary>Settings for <paramref name="clip"/>; <paramref name="totalTimeInLoopMode"/> is the looping time of
    /// <see cref="FAnimationClipMode.LoopEndWithTime"/>.</summary>
    public FAnimationClip(AnimationClip? clip, float speed, FAnimationClipMode mode, int repeatation, float totalTimeInLoopMode,
        FAnimationEvent onStartEvent, FAnimationEvent onEndEvent, List<FAnimationMiddleEvent?> customEvents)
    {
        this.clip = clip;
        this.speed = speed;
        this.mode = mode;
        this.repeatation = repeatation;
        loopingAnimationTime = totalTimeInLoopMode;
        this.onStartEvent = onStartEvent;
        this.onEndEvent = onEndEvent;
        this.customEvents = customEvents;
    }

    /// <summary>The engine clip played (<see cref="clip"/>).</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Seconds of one cycle at <see cref="speed"/>: the clip's length divided by the speed.</summary>
    public float Duration => clip is null ? 0f : LengthOf(clip) / speed;

    /// <summary>Default settings for <paramref name="clip"/>: looping when the clip loops, otherwise one-shot.</summary>
    public static FAnimationClip GetRuntimeFClip(AnimationClip? clip, float speed)
    {
        return new FAnimationClip
        {
            clip = clip,
            speed = speed,
            mode = clip is not null && clip.Loop ? FAnimationClipMode.Loop : FAnimationClipMode.OneTime,
        };
    }

    private static float LengthOf(AnimationClip clip)
    {
        // A length of 0 in the data stands for the last key's time until the clip's curves are taken into use.
        if (clip.Length <= 0f) clip.WrapTime(0);
        return clip.Length;
    }
}
