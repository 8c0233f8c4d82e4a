using System.Numerics;

namespace Engine.Physics2D;

/// <summary>What a 2D ray cast hit.</summary>
public struct RayHit2D
{
    public Vector2 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray.</summary>
    public Vector2 Normal;

    public float Distance;

    public Collider2D Collider;

    public readonly Transform Transform => Collider.Transform;

    public readonly RigidBody2D? RigidBody => Collider.AttachedBody;
}
