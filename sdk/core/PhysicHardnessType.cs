namespace VorlaSDK;

/// <summary>Designer label for how an actor meets others; nothing in the SDK reads it.</summary>
public enum PhysicHardnessType
{
    /// <summary>The actor meets others as a trigger volume.</summary>
    Volume = 0,
    /// <summary>The actor meets others as a solid.</summary>
    HardCollision = 1,
}
