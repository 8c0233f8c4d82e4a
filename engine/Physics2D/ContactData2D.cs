using System.Numerics;

namespace Engine.Physics2D;

/// <summary>The latest contact of a solid 2D pair, read from the second collider toward the first.</summary>
internal struct ContactData2D
{
    public Vector2 Point;
    public Vector2 Normal;
    public float Separation;
    public Vector2 RelativeVelocity;
}
