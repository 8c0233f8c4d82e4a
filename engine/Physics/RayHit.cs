using System.Numerics;

namespace Engine.Physics;

/// <summary>What a ray cast or sphere sweep hit.</summary>
public struct RayHit
{
    /// <summary>World point where the ray met the surface (for sweeps: where the sphere touched it).</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the query.</summary>
    public Vector3 Normal;

    /// <summary>Distance along the query direction from its origin (for sweeps: how far the sphere's centre travelled).</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>Transform of the hit collider's scene object.</summary>
    public readonly Transform Transform => Collider.Transform;

    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public readonly RigidBody? RigidBody => Collider.AttachedBody;

    /// <inheritdoc/>
    public override readonly string ToString() => FormattableString.Invariant($"RayHit({Collider}, distance {Distance}, point {Point}, normal {Normal})");
}
