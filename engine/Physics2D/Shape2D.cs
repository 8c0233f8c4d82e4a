/*
 * Circle and Box build a shape together with its axis-aligned bounds, Translate keeps the two in
 * step, and the other members only read them.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A 2D collider in world space: a circle or an oriented box, with its bounds.</summary>
internal struct Shape2D
{
    public bool IsBox;
    public Vector2 Center;
    public float Radius;
    public Vector2 Extents;
    public Vector2 AxisX, AxisY;
    public Vector2 Min, Max;

    public readonly float SmallestHalfExtent => IsBox ? MathF.Min(Extents.X, Extents.Y) : Radius;

    /// <summary>
    /// Testing the bounds is enough, since a non-finite centre or size carries into them.
    /// </summary>
    public readonly bool IsFinite => float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Max.X) && float.IsFinite(Max.Y);

    public static Shape2D Circle(Vector2 center, float radius) =>
        new() { Center = center, Radius = radius, Min = center - new Vector2(radius), Max = center + new Vector2(radius) };

    public static Shape2D Box(Vector2 center, Vector2 extents, Vector2 axisX)
    {
        Vector2 ay = new(-axisX.Y, axisX.X);
        // Needs a unit axisX: extents (2, 1) with axisX (0, 1) give ay (-1, 0) and half (1, 2).
        Vector2 half = Vector2.Abs(axisX) * extents.X + Vector2.Abs(ay) * extents.Y;
        return new Shape2D { IsBox = true, Center = center, Extents = extents, AxisX = axisX, AxisY = ay, Min = center - half, Max = center + half };
    }

    public void Translate(Vector2 d)
    {
        Center += d;
        Min += d;
        Max += d;
    }

    /// <summary>
    /// Box only: a circle's axes stay zero, so every point would map to (0, 0).
    /// </summary>
    public readonly Vector2 ToLocal(Vector2 world)
    {
        Vector2 r = world - Center;
        return new Vector2(Vector2.Dot(r, AxisX), Vector2.Dot(r, AxisY));
    }

    public readonly Vector2 DirectionToWorld(Vector2 local) => AxisX * local.X + AxisY * local.Y;

    /// <summary>
    /// Touching counts as overlap; with margin 0.5, bounds 0.25 apart still pass.
    /// </summary>
    public readonly bool BoundsOverlap(in Shape2D o, float margin) =>
        Min.X <= o.Max.X + margin && Max.X >= o.Min.X - margin && Min.Y <= o.Max.Y + margin && Max.Y >= o.Min.Y - margin;
}
