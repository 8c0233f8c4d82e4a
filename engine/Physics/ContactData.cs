using System.Numerics;

namespace Engine.Physics;

/// <summary>The latest contact of a solid pair, read from the second collider toward the first.</summary>
internal struct ContactData
{
    public Vector3 Point;

    /// <summary>Normal of the second collider's surface, toward the first.</summary>
    public Vector3 Normal;

    public float Separation;

    /// <summary>First side's velocity minus the second's.</summary>
    public Vector3 RelativeVelocity;
}
