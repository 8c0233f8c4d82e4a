namespace VorlaSDK;

/// <summary>Designer label for how an actor meets others; nothing in the SDK reads it.</summary>
public enum PhysicHardnessType
{
    Volume = 0,
    HardCollision = 1,
}
