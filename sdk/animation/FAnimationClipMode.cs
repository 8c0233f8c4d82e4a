namespace VorlaSDK.Animation;

/// <summary>When a clip state completes by itself.</summary>
public enum FAnimationClipMode
{
    /// <summary>After its first cycle.</summary>
    OneTime = 0,
    /// <summary>Never.</summary>
    Loop = 1,
    /// <summary>When the state's weighted play time passes the clip's looping time.</summary>
    LoopEndWithTime = 2,
    /// <summary>When the finished cycles reach the clip's repeat count.</summary>
    PlayNTimes = 3,
}
