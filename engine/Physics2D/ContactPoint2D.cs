using System.Numerics;

namespace Engine.Physics2D;

/// <summary>One point of a contact between two solid 2D colliders.</summary>
public readonly struct ContactPoint2D
{
    /// <summary>A contact at <paramref name="point"/> with the normal and the separation there (negative: overlap).</summary>
    public ContactPoint2D(Vector2 point, Vector2 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    /// <summary>World position of the contact in the XY plane.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal of the other collider's surface, pointing toward the receiving collider.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they penetrate.</summary>
    public float Separation { get; }

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"ContactPoint2D(point {Point}, normal {Normal}, separation {Separation})");
}
