using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// An axis-aligned box given by its centre and half-size. The mutating members
/// (<see cref="Encapsulate(Vector3)"/>, <see cref="Expand(float)"/>, setters) change this value in
/// place, so call them on a local or a field, not on a copy returned by a property.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    /// <summary>Box of the given centre and full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    /// <summary>Box spanning min to max.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>Centre of the box.</summary>
    public Vector3 Center
    {
        readonly get => _center;
        set => _center = value;
    }

    /// <summary>Half the size.</summary>
    public Vector3 Extents
    {
        readonly get => _extents;
        set => _extents = value;
    }

    /// <summary>Full size along each axis.</summary>
    public Vector3 Size
    {
        readonly get => _extents * 2f;
        set => _extents = value * 0.5f;
    }

    /// <summary>Lowest corner.</summary>
    public Vector3 Min
    {
        readonly get => _center - _extents;
        set => SetMinMax(value, Max);
    }

    /// <summary>Highest corner.</summary>
    public Vector3 Max
    {
        readonly get => _center + _extents;
        set => SetMinMax(Min, value);
    }

    /// <summary>Sets the box to span min to max.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>Grows the box so that it contains the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box so that it contains the other box.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Adds <paramref name="amount"/> to the size on every axis (half on each side).</summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    /// <summary>Adds <paramref name="amount"/> to the size per axis (half on each side).</summary>
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    /// <summary>True when the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="point"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Squared distance from the point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>
    /// Ray test. A ray starting inside the box hits at distance 0; otherwise distance is how far
    /// along the ray it first enters the box. Hits behind the origin do not count.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        Vector3 min = Min, max = Max;
        float tNear = 0f;
        float tFar = float.PositiveInfinity;
        if (!Slab(ray.Origin.X, ray.Direction.X, min.X, max.X, ref tNear, ref tFar)
            || !Slab(ray.Origin.Y, ray.Direction.Y, min.Y, max.Y, ref tNear, ref tFar)
            || !Slab(ray.Origin.Z, ray.Direction.Z, min.Z, max.Z, ref tNear, ref tFar))
        {
            return false;
        }
        distance = tNear;
        return true;
    }

    private static bool Slab(float origin, float dir, float min, float max, ref float tNear, ref float tFar)
    {
        if (MathF.Abs(dir) < 1e-12f)
            // Parallel to this slab: inside it everywhere or nowhere (avoids 0 · ∞).
            return origin >= min && origin <= max;
        float inv = 1f / dir;
        float t0 = (min - origin) * inv;
        float t1 = (max - origin) * inv;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        if (t0 > tNear)
            tNear = t0;
        if (t1 < tFar)
            tFar = t1;
        return tNear <= tFar;
    }

    /// <summary>Whether both boxes have the same centre and extents.</summary>
    public readonly bool Equals(Bounds other) => _center == other._center && _extents == other._extents;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    /// <summary>Whether both boxes have the same centre and extents.</summary>
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    /// <summary>Whether the boxes differ in centre or extents.</summary>
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    /// <inheritdoc/>
    public override readonly string ToString() => FormattableString.Invariant($"Bounds(center {_center}, size {Size})");
}
