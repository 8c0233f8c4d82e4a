using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A collider in world space: a sphere, a capsule (a segment with a radius) or an oriented box,
/// with its axis-aligned bounds. Plain data, rebuilt when the collider or its transform changes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere and box centre; midpoint of a capsule's segment.</summary>
    public Vector3 Center;

    /// <summary>Capsule: half the segment (the ends are Center ± HalfSegment). Zero otherwise.</summary>
    public Vector3 HalfSegment;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Box half-size along its own axes.</summary>
    public Vector3 Extents;

    /// <summary>Box axes in world space (unit, orthogonal).</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    public Vector3 Min, Max;

    public readonly Vector3 P0 => Center - HalfSegment;

    public readonly Vector3 P1 => Center + HalfSegment;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    /// <summary>The smallest distance from the centre to the surface: how far the shape may move per sub-step.</summary>
    public readonly float SmallestHalfExtent => Kind == ShapeKind.Box ? MathF.Min(Extents.X, MathF.Min(Extents.Y, Extents.Z)) : Radius;

    public readonly bool IsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z)
        && float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        s.Min = center - new Vector3(radius);
        s.Max = center + new Vector3(radius);
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, HalfSegment = (p1 - p0) * 0.5f, Radius = radius };
        s.Min = Vector3.Min(p0, p1) - new Vector3(radius);
        s.Max = Vector3.Max(p0, p1) + new Vector3(radius);
        return s;
    }

    public static WorldShape Box(Vector3 center, Vector3 extents, Quaternion rotation)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Extents = extents,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        Vector3 half = Vector3.Abs(s.AxisX) * extents.X + Vector3.Abs(s.AxisY) * extents.Y + Vector3.Abs(s.AxisZ) * extents.Z;
        s.Min = center - half;
        s.Max = center + half;
        return s;
    }

    public void Translate(Vector3 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>A world point in the box's frame (relative to its centre).</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        Vector3 r = world - Center;
        return new Vector3(Vector3.Dot(r, AxisX), Vector3.Dot(r, AxisY), Vector3.Dot(r, AxisZ));
    }

    /// <summary>A direction in the box's frame back to world space.</summary>
    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 PointToWorld(Vector3 local) => Center + DirectionToWorld(local);

    public readonly bool BoundsOverlap(in WorldShape other, float margin) =>
        Min.X <= other.Max.X + margin && Max.X >= other.Min.X - margin
        && Min.Y <= other.Max.Y + margin && Max.Y >= other.Min.Y - margin
        && Min.Z <= other.Max.Z + margin && Max.Z >= other.Min.Z - margin;
}
