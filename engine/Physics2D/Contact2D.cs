using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A contact between two solid 2D colliders as one side sees it: the other collider, its body and
/// transform, the contact points and the relative velocity. A value, like its 3D counterpart.
/// </summary>
public readonly struct Contact2D
{
    private readonly ContactPoint2D _point;

    internal Contact2D(Collider2D self, Collider2D other, Vector2 relativeVelocity, ContactPoint2D point, bool hasPoint)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _point = point;
        PointCount = hasPoint ? 1 : 0;
    }

    /// <summary>The other collider (it may be destroyed when this is an exit report).</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D ThisCollider { get; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody2D? RigidBody => Collider.AttachedBody;

    /// <summary>Transform of the other collider's scene object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the receiving side minus the other side's, when the contact was recorded.</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Number of contact points (0 or 1); exit reports have none.</summary>
    public int PointCount { get; }

    /// <summary>The contact point at <paramref name="index"/>.</summary>
    public ContactPoint2D GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index), $"Contact point {index} does not exist: the contact has {PointCount}.");
        return _point;
    }

    /// <summary>Normal of the first point (toward the receiver); zero when there is none.</summary>
    public Vector2 Normal => PointCount > 0 ? _point.Normal : Vector2.Zero;

    /// <inheritdoc/>
    public override string ToString() => $"Contact2D({ThisCollider} with {Collider}, {PointCount} point(s))";
}
