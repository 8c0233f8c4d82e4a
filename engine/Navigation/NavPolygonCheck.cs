using System.Numerics;

namespace Engine.Navigation;

/// <summary>Shape rules of a walkable polygon, shared by load-time validation and the mesh build.</summary>
internal static class NavPolygonCheck
{
    /// <summary>Null when the outline is a usable convex polygon, else the broken rule (a sentence tail).</summary>
    public static string? Check(List<Vector3>? points)
    {
        int n = points?.Count ?? 0;
        if (points is null || n < 3) return $"has {n} points; a walkable polygon needs at least 3";
        Vector3 min = points[0], max = points[0], sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return $"has a non-finite point (point {i}); points must be finite numbers";
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            sum += p;
        }
        float extent = (max - min).Length();
        if (!(extent > 1e-6f)) return "has no area; its points must not all coincide";

        for (int i = 0; i < n; i++)
        {
            if (Vector3.Distance(points[i], points[(i + 1) % n]) <= 1e-5f * extent) return $"repeats a point (points {i} and {(i + 1) % n}); corners must be distinct";
        }

        Vector3 normal = NewellNormal(points);
        float doubleArea = normal.Length();
        if (!(doubleArea > 1e-6f * extent * extent))
        {
            // No net area, yet corners that turn: the outline doubles back over itself.
            for (int i = 0; i < n; i++)
            {
                Vector3 e0 = points[(i + 1) % n] - points[i], e1 = points[(i + 2) % n] - points[(i + 1) % n];
                if (Vector3.Cross(e0, e1).Length() > 1e-6f * extent * extent) return "is not convex (its outline crosses itself); a walkable polygon must be convex";
            }
            return "has no area; its points must not lie on one line";
        }
        normal /= doubleArea;

        Vector3 centre = sum / n;
        float flatTolerance = 1e-3f * extent + 1e-5f;
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(Vector3.Dot(points[i] - centre, normal)) > flatTolerance) return $"is not flat (point {i} is off its plane); a walkable polygon must be flat";
        }

        // Every turn must go the same way as the winding, and all turns must add up to one revolution
        // (a star outline turns the same way everywhere but goes round twice).
        double turning = 0;
        for (int i = 0; i < n; i++)
        {
            Vector3 e0 = points[i] - points[(i + n - 1) % n];
            Vector3 e1 = points[(i + 1) % n] - points[i];
            float lengths = e0.Length() * e1.Length();
            float sin = Vector3.Dot(Vector3.Cross(e0, e1), normal) / lengths;
            float cos = Vector3.Dot(e0, e1) / lengths;
            if (sin < -1e-4f) return $"is not convex (it turns inward at point {i}); a walkable polygon must be convex";
            turning += Math.Atan2(sin, cos);
        }
        if (turning > 2 * Math.PI + 0.01) return "is not convex (its outline crosses itself); a walkable polygon must be convex";
        return null;
    }

    /// <summary>Normal whose length is twice the area; its direction follows the winding.</summary>
    public static Vector3 NewellNormal(IReadOnlyList<Vector3> points)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 a = points[i], b = points[(i + 1) % points.Count];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        return n;
    }
}
