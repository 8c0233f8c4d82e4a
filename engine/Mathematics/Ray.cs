using System.Numerics;

namespace Engine.Mathematics;

/// <summary>A half-line: an origin and a unit direction (zero if built from a zero direction).</summary>
public readonly struct Ray : IEquatable<Ray>
{
    /// <summary>Builds a ray; the direction is normalised.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Maths.SafeNormalize(direction);
    }

    /// <summary>Start point.</summary>
    public Vector3 Origin { get; }

    /// <summary>Unit direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Whether origin and direction are equal.</summary>
    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    /// <summary>Whether origin and direction are equal.</summary>
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    /// <summary>Whether origin or direction differ.</summary>
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"Ray(origin {Origin}, direction {Direction})");
}
