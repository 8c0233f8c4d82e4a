using VorlaSDK.CoreDataLib;

namespace VorlaSDK.Animation;

/// <summary>An event fired once in every cycle of a clip, when its normalised time passes <see cref="FireTime"/>.</summary>
[Serializable]
public class FAnimationMiddleEvent : FAnimationEvent
{
    /// <summary>Point of the cycle, 0 to 1; at 1 or more it never fires.</summary>
    public float eventFireTime;

    public FAnimationMiddleEvent() { }

    public FAnimationMiddleEvent(float fireTime, OnDoAnything? eventFunc) : base(eventFunc) => eventFireTime = fireTime;

    public float FireTime
    {
        get => eventFireTime;
        set => eventFireTime = value;
    }
}
