using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Animation;

/// <summary>An event fired once in every cycle of a clip, when its normalised time passes <see cref="FireTime"/>.</summary>
[Serializable]
public class FAnimationMiddleEvent : FAnimationEvent
{
    /// <summary>Point of the cycle, 0 to 1; at 1 or more it never fires.</summary>
    public float eventFireTime;

    /// <summary>An event at the start of the cycle without a callback, for data files.</summary>
    public FAnimationMiddleEvent() { }

    /// <summary>An event at <paramref name="fireTime"/> (0 to 1) of each cycle that calls <paramref name="eventFunc"/>.</summary>
    public FAnimationMiddleEvent(float fireTime, OnDoAnything? eventFunc) : base(eventFunc) => eventFireTime = fireTime;

    /// <summary>Point of the cycle, 0 to 1 (<see cref="eventFireTime"/>).</summary>
    public float FireTime
    {
        get => eventFireTime;
        set => eventFireTime = value;
    }
}
