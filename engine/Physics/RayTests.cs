using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Ray and sphere-sweep tests against one shape. A query that starts strictly inside a shape
/// does not hit it (a probe from a runner's centre must not report the runner). A sphere sweep is
/// a ray against the shape grown by the sphere's radius: a bigger sphere, a fatter capsule, or a
/// rounded box (three face slabs and twelve edge capsules).
/// </summary>
internal static class RayTests
{
    /// <summary>
    /// A query starting less than this deep inside a shape counts as starting on its surface: a
    /// ground probe from the feet of a runner resting on the ground still finds the ground.
    /// </summary>
    public const float SurfaceTolerance = 1e-3f;

    /// <summary>Ray (unit <paramref name="d"/>) against a shape; t is the distance to the hit.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Sphere(o, d, s.Center, s.Radius, maxT, out t, out normal);
            case ShapeKind.Capsule:
                return Capsule(o, d, s.P0, s.P1, s.Radius, maxT, out t, out normal);
            default:
                Vector3 lo = s.ToLocal(o);
                Vector3 ld = new(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
                bool hit = LocalBox(lo, ld, s.Extents, maxT, out t, out Vector3 ln);
                normal = hit ? s.DirectionToWorld(ln) : Vector3.Zero;
                return hit;
        }
    }

    /// <summary>Sphere of <paramref name="radius"/> swept from <paramref name="o"/> along unit <paramref name="d"/>; <paramref name="point"/> is where it touches the shape.</summary>
    public static bool Sweep(in WorldShape s, Vector3 o, float radius, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!Sphere(o, d, s.Center, s.Radius + radius, maxT, out t, out normal)) break;
                point = s.Center + normal * s.Radius;
                return true;
            case ShapeKind.Capsule:
                if (!Capsule(o, d, s.P0, s.P1, s.Radius + radius, maxT, out t, out normal)) break;
                point = o + d * t - normal * radius;
                return true;
            default:
                Vector3 lo = s.ToLocal(o);
                Vector3 ld = new(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
                if (!RoundedBox(lo, ld, s.Extents, radius, maxT, out t)) break;
                Vector3 c = lo + ld * t;
                Vector3 q = Vector3.Clamp(c, -s.Extents, s.Extents);
                Vector3 n = c - q;
                float len = n.Length();
                n = len > 1e-6f ? n / len : -ld;
                normal = s.DirectionToWorld(n);
                point = s.PointToWorld(q);
                return true;
        }
        t = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        return false;
    }

    public static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 m = o - c;
        float cq = Vector3.Dot(m, m) - r * r;
        float b = Vector3.Dot(m, d);
        if (cq < 0f)
        {
            float dist = m.Length();
            if (r - dist > SurfaceTolerance || b >= 0f || dist < 1e-9f) return false; // starts inside, or leaves
            normal = m / dist;
            return true;
        }
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - cq;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT) return false;
        Vector3 n = o + d * t - c;
        float len = n.Length();
        normal = len > 1e-9f ? n / len : -d;
        return true;
    }

    public static bool Capsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal)
    {
        Vector3 ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        if (baba < 1e-12f) return Sphere(o, d, p0, r, maxT, out t, out normal);
        t = 0f;
        normal = Vector3.Zero;
        Vector3 oa = o - p0;
        float baoa = Vector3.Dot(ba, oa);
        Vector3 closest = p0 + ba * Math.Clamp(baoa / baba, 0f, 1f);
        Vector3 away = o - closest;
        float awaySq = away.LengthSquared();
        if (awaySq < r * r)
        {
            float dist = MathF.Sqrt(awaySq);
            if (r - dist > SurfaceTolerance || Vector3.Dot(away, d) >= 0f || dist < 1e-9f) return false; // starts inside, or leaves
            normal = away / dist;
            return true;
        }

        float bard = Vector3.Dot(ba, d);
        float a = baba - bard * bard;
        if (a > 1e-9f * baba)
        {
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = Vector3.Dot(oa, oa);
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (h < 0f) return false; // misses the infinite cylinder, so the caps too
            float tc = (-b - MathF.Sqrt(h)) / a;
            float y = baoa + tc * bard;
            if (y > 0f && y < baba)
            {
                if (tc < 0f || tc > maxT) return false;
                t = tc;
                Vector3 hit = o + d * t;
                normal = Vector3.Normalize(hit - (p0 + ba * (y / baba)));
                return true;
            }
            // Enters through the cap on the side where the cylinder was met.
            return Sphere(o, d, y <= 0f ? p0 : p1, r, maxT, out t, out normal);
        }
        // Parallel to the axis: only the caps can be met first.
        bool h0 = Sphere(o, d, p0, r, maxT, out float t0, out Vector3 n0);
        bool h1 = Sphere(o, d, p1, r, maxT, out float t1, out Vector3 n1);
        if (h0 && (!h1 || t0 <= t1)) { t = t0; normal = n0; return true; }
        if (h1) { t = t1; normal = n1; return true; }
        return false;
    }

    /// <summary>Ray against a box centred at the origin (local frame); no hit when it starts strictly inside.</summary>
    public static bool LocalBox(Vector3 o, Vector3 d, Vector3 e, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(o.X) < e.X && MathF.Abs(o.Y) < e.Y && MathF.Abs(o.Z) < e.Z) return NearFace(o, d, e, out normal);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Narrowphase.Component(o, i), di = Narrowphase.Component(d, i), ei = Narrowphase.Component(e, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMax < 0f || tMin < 0f || tMin > maxT) return false;
        t = tMin;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>Inside the box: a hit at 0 only when within the tolerance of the nearest face and heading into it.</summary>
    private static bool NearFace(Vector3 o, Vector3 d, Vector3 e, out Vector3 normal)
    {
        normal = Vector3.Zero;
        int axis = 0;
        float depth = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float di = Narrowphase.Component(e, i) - MathF.Abs(Narrowphase.Component(o, i));
            if (di < depth)
            {
                depth = di;
                axis = i;
            }
        }
        if (depth > SurfaceTolerance) return false;
        float sign = Narrowphase.Component(o, axis) < 0f ? -1f : 1f;
        if (Narrowphase.Component(d, axis) * sign >= 0f) return false;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>Sphere swept against a box (local frame): a ray against the box rounded by the radius.</summary>
    private static bool RoundedBox(Vector3 o, Vector3 d, Vector3 e, float r, float maxT, out float t)
    {
        t = 0f;
        Vector3 q = Vector3.Clamp(o, -e, e);
        float startSq = Vector3.DistanceSquared(o, q);
        if (startSq < r * r)
        {
            // Starts overlapping: only a graze within the tolerance, heading in, counts (at 0).
            float dist = MathF.Sqrt(startSq);
            return r - dist <= SurfaceTolerance && dist > 1e-9f && Vector3.Dot(o - q, d) < 0f;
        }
        Vector3 grown = e + new Vector3(r);
        if (!Slab(o, d, grown, maxT)) return false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            Vector3 slab = e;
            if (i == 0) slab.X += r;
            else if (i == 1) slab.Y += r;
            else slab.Z += r;
            if (LocalBox(o, d, slab, maxT, out float ti, out _) && ti < best) best = ti;
        }
        for (int k = 0; k < 3; k++)
        {
            int i = (k + 1) % 3, j = (k + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                Vector3 p0 = Vector3.Zero;
                Set(ref p0, i, (corner & 1) == 0 ? -Narrowphase.Component(e, i) : Narrowphase.Component(e, i));
                Set(ref p0, j, (corner & 2) == 0 ? -Narrowphase.Component(e, j) : Narrowphase.Component(e, j));
                Vector3 p1 = p0;
                Set(ref p0, k, -Narrowphase.Component(e, k));
                Set(ref p1, k, Narrowphase.Component(e, k));
                if (Capsule(o, d, p0, p1, r, maxT, out float ti, out _) && ti < best) best = ti;
            }
        }
        if (best > maxT) return false;
        t = best;
        return true;
    }

    /// <summary>Quick reject: does the ray meet the box (inside counts)?</summary>
    private static bool Slab(Vector3 o, Vector3 d, Vector3 e, float maxT)
    {
        float tMin = 0f, tMax = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = Narrowphase.Component(o, i), di = Narrowphase.Component(d, i), ei = Narrowphase.Component(e, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        return true;
    }

    /// <summary>Does the ray (unit d, per-axis inverse invD) meet the axis-aligned box min–max within maxT? Skips candidates cheaply.</summary>
    public static bool HitsBounds(Vector3 o, Vector3 d, Vector3 invD, Vector3 min, Vector3 max, float maxT)
    {
        float tMin = 0f, tMax = maxT;
        return Axis(o.X, d.X, invD.X, min.X, max.X, ref tMin, ref tMax)
            && Axis(o.Y, d.Y, invD.Y, min.Y, max.Y, ref tMin, ref tMax)
            && Axis(o.Z, d.Z, invD.Z, min.Z, max.Z, ref tMin, ref tMax);
    }

    private static bool Axis(float o, float d, float inv, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    private static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }
}
