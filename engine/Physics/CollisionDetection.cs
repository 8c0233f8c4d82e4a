namespace Engine.Physics;

/// <summary>
/// How finely a dynamic body's motion is sampled within a fixed step. Every mode sub-steps fast
/// bodies so that they cannot pass through a solid or skip a trigger volume; the continuous modes
/// sample twice as finely, which keeps penetrations shallower at high speed.
/// </summary>
public enum CollisionDetection
{
    /// <summary>Sub-steps of at most the body's smallest half-extent.</summary>
    Discrete = 0,

    /// <summary>Sub-steps of at most half the body's smallest half-extent.</summary>
    Continuous = 1,

    /// <summary>As <see cref="Continuous"/>; kept as its own value for designer data.</summary>
    ContinuousDynamic = 2,

    /// <summary>As <see cref="Continuous"/>; kept as its own value for designer data.</summary>
    ContinuousSpeculative = 3,
}
