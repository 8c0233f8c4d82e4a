using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A contact between two solid colliders as one side sees it: the other collider, its body and
/// transform, the contact points and the relative velocity. A value: copies kept by a behaviour
/// stay as they were when reported.
/// </summary>
public readonly struct Contact
{
    /// <summary>The most points a contact holds.</summary>
    public const int MaxPoints = 4;

    private readonly ContactPointBuffer _points;

    internal Contact(Collider self, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> points)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        int n = Math.Min(points.Length, MaxPoints);
        for (int i = 0; i < n; i++) _points[i] = points[i];
        PointCount = n;
    }

    /// <summary>The other collider (it may be destroyed when this is an exit report).</summary>
    public Collider Collider { get; }

    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;

    /// <summary>Transform of the other collider's scene object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Velocity of the receiving side minus the other side's, when the contact was recorded.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Number of contact points; exit reports have none.</summary>
    public int PointCount { get; }

    /// <summary>The contact point at <paramref name="index"/> (0 to <see cref="PointCount"/> - 1).</summary>
    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index), $"Contact point {index} does not exist: the contact has {PointCount}.");
        return _points[index];
    }

    /// <summary>Normal of the first point (the other surface's normal, toward the receiver); zero when there is none.</summary>
    public Vector3 Normal => PointCount > 0 ? _points[0].Normal : Vector3.Zero;

    /// <inheritdoc/>
    public override string ToString() => $"Contact({ThisCollider} with {Collider}, {PointCount} point(s))";
}
