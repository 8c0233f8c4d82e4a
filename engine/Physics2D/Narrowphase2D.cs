/*
 * Finds the contact between two planar shapes and where a ray enters one. Test rejects pairs by
 * their bounds, then picks a routine by shape kind; each routine fills in a normal, a signed
 * separation and a point, and Test compares the separation with the skin. Box work is done in the
 * box's own frame, where it is axis-aligned, and the results are turned back to world space. Ray
 * stands apart from Test and shares its surface tolerance with RayTests.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

/// <summary>Closest-point and separating-axis tests between circles and oriented boxes in the plane.</summary>
internal static class Narrowphase2D
{
    private const float Epsilon = 1e-6f;

    /// <summary>True when the shapes are at most <paramref name="skin"/> apart; the normal points from b toward a.</summary>
    public static bool Test(in Shape2D a, in Shape2D b, float skin, out ShapeContact2D c)
    {
        if (!a.BoundsOverlap(b, skin))
        {
            c = default;
            return false;
        }
        if (!a.IsBox && !b.IsBox)
        {
            CircleCircle(a, b, out c);
        }
        else if (!a.IsBox)
        {
            CircleBox(a, b, out c);
        }
        else if (!b.IsBox)
        {
            // CircleBox expects the circle first, so the arguments are swapped and the result
            // flipped to make the normal point from b toward a again.
            CircleBox(b, a, out c);
            c = c.Flipped();
        }
        else
        {
            BoxBox(a, b, out c);
        }
        return c.Separation <= skin;
    }

    /// <summary>
    /// With no skin, shapes that exactly touch still count as overlapping.
    /// </summary>
    public static bool Overlaps(in Shape2D a, in Shape2D b) => Test(a, b, 0f, out _);

    private static void CircleCircle(in Shape2D a, in Shape2D b, out ShapeContact2D c)
    {
        Vector2 d = a.Center - b.Center;
        float dist = d.Length();
        // Centres that coincide give no direction, so up is used to keep the normal at unit
        // length.
        Vector2 n = dist > Epsilon ? d / dist : Vector2.UnitY;
        c.Normal = n;
        c.Separation = dist - a.Radius - b.Radius;
        // Halfway across the gap: with centres 3 apart and both radii 1, the separation is 1 and
        // the point lies 1.5 from b's centre.
        c.Point = b.Center + n * (b.Radius + c.Separation * 0.5f);
    }

    private static void CircleBox(in Shape2D circle, in Shape2D box, out ShapeContact2D c)
    {
        Vector2 p = box.ToLocal(circle.Center);
        Vector2 e = box.Extents;
        // The box point nearest the circle's centre; it equals p when the centre is inside, which
        // leaves a distance of zero.
        Vector2 q = Vector2.Clamp(p, -e, e);
        Vector2 d = p - q;
        float dist = d.Length();
        if (dist > Epsilon)
        {
            Vector2 n = d / dist;
            c.Normal = box.DirectionToWorld(n);
            c.Separation = dist - circle.Radius;
            c.Point = box.Center + box.DirectionToWorld(q);
            return;
        }
        // The centre is inside: leave through the nearest side.
        float dx = e.X - MathF.Abs(p.X), dy = e.Y - MathF.Abs(p.Y);
        // For extents (2, 1) and a centre at (1.5, 0), dx is 0.5 and dy is 1, so the normal is +x.
        // A radius of 0.5 then gives a separation of -1.
        Vector2 local = dx < dy ? new Vector2(p.X < 0 ? -1f : 1f, 0f) : new Vector2(0f, p.Y < 0 ? -1f : 1f);
        c.Normal = box.DirectionToWorld(local);
        c.Separation = -(MathF.Min(dx, dy) + circle.Radius);
        c.Point = circle.Center;
    }

    /// <summary>
    /// Separating-axis test over the two boxes' four side directions. The largest separation wins:
    /// the widest gap when apart, the shallowest overlap when not. On a tie the earlier axis is
    /// kept.
    /// </summary>
    private static void BoxBox(in Shape2D a, in Shape2D b, out ShapeContact2D c)
    {
        Vector2 t = b.Center - a.Center;
        float best = float.NegativeInfinity;
        Vector2 bestAxis = Vector2.UnitY;
        for (int i = 0; i < 4; i++)
        {
            Vector2 axis = i switch { 0 => a.AxisX, 1 => a.AxisY, 2 => b.AxisX, _ => b.AxisY };
            float ra = a.Extents.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Extents.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
            float rb = b.Extents.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Extents.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
            float dist = Vector2.Dot(t, axis);
            float separation = MathF.Abs(dist) - ra - rb;
            if (separation > best)
            {
                best = separation;
                // A positive dist means the axis points toward b, so it is negated to point toward
                // a.
                bestAxis = dist > 0 ? -axis : axis;
            }
        }
        c.Normal = bestAxis;
        c.Separation = best;
        // Averages each box's nearest point to the other's centre: for half-sizes of 1 and centres
        // at x = 0 and 1.5, that is 0.5 and 1, giving 0.75.
        c.Point = (ClosestOnBox(b, a.Center) + ClosestOnBox(a, b.Center)) * 0.5f;
    }

    private static Vector2 ClosestOnBox(in Shape2D box, Vector2 p) => box.Center + box.DirectionToWorld(Vector2.Clamp(box.ToLocal(p), -box.Extents, box.Extents));

    /// <summary>Ray (unit d) against a shape; no hit when it starts strictly inside.</summary>
    public static bool Ray(in Shape2D s, Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
    {
        // Use t and normal only when the result is true; a circle beyond maxT leaves its distance
        // in t.
        t = 0f;
        normal = Vector2.Zero;
        if (!s.IsBox)
        {
            Vector2 m = o - s.Center;
            float cq = Vector2.Dot(m, m) - s.Radius * s.Radius;
            float b = Vector2.Dot(m, d);
            if (cq < 0f)
            {
                // Inside: only a start within the tolerance of the surface, heading in, hits (at 0).
                float dist = m.Length();
                if (s.Radius - dist > RayTests.SurfaceTolerance || b >= 0f || dist < 1e-9f) return false;
                normal = m / dist;
                return true;
            }
            if (b > 0f) return false;
            float disc = b * b - cq;
            if (disc < 0f) return false;
            // Nearer root of the ray-circle equation: from (-3, 0) along +x to a unit circle at
            // the origin, b is -3, cq is 8 and disc is 1, so t is 2.
            t = MathF.Max(0f, -b - MathF.Sqrt(disc));
            if (t > maxT) return false;
            Vector2 n = o + d * t - s.Center;
            normal = n.LengthSquared() > 1e-18f ? Vector2.Normalize(n) : -d;
            return true;
        }
        Vector2 lo = s.ToLocal(o);
        Vector2 ld = new(Vector2.Dot(d, s.AxisX), Vector2.Dot(d, s.AxisY));
        Vector2 e = s.Extents;
        if (MathF.Abs(lo.X) < e.X && MathF.Abs(lo.Y) < e.Y)
        {
            float dx = e.X - MathF.Abs(lo.X), dy = e.Y - MathF.Abs(lo.Y);
            Vector2 face = dx < dy ? new Vector2(lo.X < 0f ? -1f : 1f, 0f) : new Vector2(0f, lo.Y < 0f ? -1f : 1f);
            if (MathF.Min(dx, dy) > RayTests.SurfaceTolerance || Vector2.Dot(ld, face) >= 0f) return false;
            normal = s.DirectionToWorld(face);
            return true;
        }
        // Each axis gives an entry and an exit distance. The ray hits where the latest entry,
        // tMin, comes no later than the earliest exit, tMax.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector2 nLocal = Vector2.Zero;
        for (int i = 0; i < 2; i++)
        {
            float oi = i == 0 ? lo.X : lo.Y, di = i == 0 ? ld.X : ld.Y, ei = i == 0 ? e.X : e.Y;
            // A ray parallel to this pair of sides would divide by nearly zero; it misses if it
            // starts outside them, and otherwise they set no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float t1 = (-ei - oi) / di, t2 = (ei - oi) / di;
            // The ray enters by the negative side unless it travels in the negative direction,
            // which swaps the distances and the sign.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                nLocal = i == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign);
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // A negative tMin means the box was entered behind the start, so a ray leaving from a side
        // misses.
        if (nLocal == Vector2.Zero || tMin < 0f || tMin > maxT) return false;
        t = tMin;
        normal = s.DirectionToWorld(nLocal);
        return true;
    }
}
