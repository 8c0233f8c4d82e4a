using System.Numerics;

namespace Engine.Physics2D;

/// <summary>What a 2D ray cast hit.</summary>
public struct RayHit2D
{
    /// <summary>The point hit, in world XY.</summary>
    public Vector2 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray.</summary>
    public Vector2 Normal;

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider2D Collider;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform Transform => Collider.Transform;

    /// <summary>The body the hit collider belongs to, or null.</summary>
    public readonly RigidBody2D? RigidBody => Collider.AttachedBody;
}
