using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact between two solid colliders.</summary>
public readonly struct ContactPoint
{
    /// <summary>A contact at <paramref name="point"/> with the normal and the separation there (negative: overlap).</summary>
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    /// <summary>World position of the contact, between the two surfaces.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the other collider's surface, pointing toward the receiving collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they penetrate.</summary>
    public float Separation { get; }

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"ContactPoint(point {Point}, normal {Normal}, separation {Separation})");
}
