using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Closest-point and separating-axis tests between spheres, capsules and oriented boxes. Spheres
/// and capsules are both treated as a segment with a radius (a sphere's segment has no length),
/// so every round pair is one segment–segment distance and every round–box pair one
/// segment–box distance; box pairs use the fifteen separating axes.
/// </summary>
internal static class Narrowphase
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Tests two shapes. Returns true when their surfaces are at most <paramref name="skin"/> apart
    /// (touching counts); <paramref name="contact"/> then holds the separation (negative while they
    /// penetrate), a normal from <paramref name="b"/> toward <paramref name="a"/> and a point.
    /// </summary>
    public static bool Test(in WorldShape a, in WorldShape b, float skin, out ShapeContact contact)
    {
        if (!a.BoundsOverlap(b, skin))
        {
            contact = default;
            return false;
        }
        if (a.IsRound)
        {
            if (b.IsRound) RoundRound(a, b, out contact);
            else RoundBox(a, b, out contact);
        }
        else if (b.IsRound)
        {
            RoundBox(b, a, out contact);
            contact = contact.Flipped();
        }
        else
        {
            BoxBox(a, b, out contact);
        }
        return contact.Separation <= skin;
    }

    /// <summary>True when the shapes overlap or touch.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) => Test(a, b, 0f, out _);

    private static void RoundRound(in WorldShape a, in WorldShape b, out ShapeContact contact)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 ca, out Vector3 cb);
        Vector3 d = ca - cb;
        float dist = d.Length();
        Vector3 n;
        if (dist > Epsilon) n = d / dist;
        else n = FallbackNormal(a.Center - b.Center, b.HalfSegment);
        contact.Normal = n;
        contact.Separation = dist - a.Radius - b.Radius;
        contact.Point = ((ca - n * a.Radius) + (cb + n * b.Radius)) * 0.5f;
    }

    /// <summary>A round shape (segment + radius) against a box; the normal points from the box toward the round shape.</summary>
    private static void RoundBox(in WorldShape round, in WorldShape box, out ShapeContact contact)
    {
        Vector3 a = box.ToLocal(round.P0);
        Vector3 d = box.ToLocal(round.P1) - a;
        Vector3 e = box.Extents;
        float distSq = ClosestSegmentBox(a, d, e, out float t);
        Vector3 p = a + d * t;
        if (distSq > Epsilon * Epsilon)
        {
            Vector3 q = Vector3.Clamp(p, -e, e);
            float dist = MathF.Sqrt(distSq);
            Vector3 nLocal = (p - q) / dist;
            contact.Normal = box.DirectionToWorld(nLocal);
            contact.Separation = dist - round.Radius;
            contact.Point = box.PointToWorld((q + (p - nLocal * round.Radius)) * 0.5f);
            return;
        }
        DeepRoundBox(a, d, e, round.Radius, out Vector3 normal, out float depth, out Vector3 point);
        contact.Normal = box.DirectionToWorld(normal);
        contact.Separation = -depth;
        contact.Point = box.PointToWorld(point);
    }

    /// <summary>
    /// The segment's core is inside the box: the least push that separates them, over the box's
    /// face axes and the segment's crossings with them (local coordinates).
    /// </summary>
    private static void DeepRoundBox(Vector3 a, Vector3 d, Vector3 e, float radius, out Vector3 normal, out float depth, out Vector3 point)
    {
        depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        Vector3 b = a + d;
        Vector3 dn = d.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(d) : Vector3.Zero;
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis = i switch
            {
                0 => Vector3.UnitX,
                1 => Vector3.UnitY,
                2 => Vector3.UnitZ,
                3 => Vector3.Cross(dn, Vector3.UnitX),
                4 => Vector3.Cross(dn, Vector3.UnitY),
                _ => Vector3.Cross(dn, Vector3.UnitZ),
            };
            float len = axis.Length();
            if (len < 1e-3f) continue;
            axis /= len;
            float r = e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y) + e.Z * MathF.Abs(axis.Z);
            float pa = Vector3.Dot(axis, a), pb = Vector3.Dot(axis, b);
            float sMin = MathF.Min(pa, pb), sMax = MathF.Max(pa, pb);
            float pushPositive = r - sMin + radius;
            float pushNegative = sMax + radius + r;
            if (pushPositive < depth)
            {
                depth = pushPositive;
                normal = axis;
            }
            if (pushNegative < depth)
            {
                depth = pushNegative;
                normal = -axis;
            }
        }
        float da = Vector3.Dot(normal, a), db = Vector3.Dot(normal, b);
        Vector3 deepest = MathF.Abs(da - db) < Epsilon ? (a + b) * 0.5f : (da < db ? a : b);
        point = deepest - normal * radius + normal * (depth * 0.5f);
    }

    private static void BoxBox(in WorldShape a, in WorldShape b, out ShapeContact contact)
    {
        Vector3 t = b.Center - a.Center;
        float best = float.NegativeInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = Axis(a, i);
            }
            else if (i < 6)
            {
                axis = Axis(b, i - 3);
            }
            else
            {
                axis = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float len = axis.Length();
                if (len < 1e-3f) continue; // parallel edges: the face axes already cover them
                axis /= len;
            }
            float ra = Project(a, axis), rb = Project(b, axis);
            float dist = Vector3.Dot(t, axis);
            float separation = MathF.Abs(dist) - ra - rb;
            if (separation > best)
            {
                best = separation;
                bestAxis = dist > 0 ? -axis : axis; // from b toward a
            }
        }
        contact.Normal = bestAxis;
        contact.Separation = best;
        contact.Point = (ClosestPointOnBox(b, a.Center) + ClosestPointOnBox(a, b.Center)) * 0.5f;
    }

    private static Vector3 Axis(in WorldShape box, int i) => i switch { 0 => box.AxisX, 1 => box.AxisY, _ => box.AxisZ };

    private static float Project(in WorldShape box, Vector3 axis) =>
        box.Extents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.Extents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Extents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 world) =>
        box.PointToWorld(Vector3.Clamp(box.ToLocal(world), -box.Extents, box.Extents));

    /// <summary>Closest points of segments p1–q1 and p2–q2 (Ericson, Real-Time Collision Detection, 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Squared distance from the segment a + t·d (t in [0, 1]) to the box of half-size
    /// <paramref name="e"/> centred at the origin, and the t that reaches it. The distance is a
    /// piecewise quadratic in t whose pieces change where the segment crosses a face plane, so
    /// each piece is minimised exactly.
    /// </summary>
    public static float ClosestSegmentBox(Vector3 a, Vector3 d, Vector3 e, out float tBest)
    {
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = Component(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            float ai = Component(a, i), ei = Component(e, i);
            float t0 = (-ei - ai) / di, t1 = (ei - ai) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v)
            {
                ts[j + 1] = ts[j];
                j--;
            }
            ts[j + 1] = v;
        }
        float best = float.PositiveInfinity;
        tBest = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = ts[k], hi = ts[k + 1];
            float mid = (lo + hi) * 0.5f;
            float sumAb = 0f, sumBb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float ai = Component(a, i), di = Component(d, i), ei = Component(e, i);
                float v = ai + mid * di;
                float alpha, beta;
                if (v > ei) { alpha = ai - ei; beta = di; }
                else if (v < -ei) { alpha = -ei - ai; beta = -di; }
                else { continue; }
                sumAb += alpha * beta;
                sumBb += beta * beta;
            }
            float t = sumBb > 1e-20f ? Math.Clamp(-sumAb / sumBb, lo, hi) : lo;
            float f = DistanceSquaredToBox(a + d * t, e);
            if (f < best)
            {
                best = f;
                tBest = t;
            }
        }
        return best;
    }

    public static float DistanceSquaredToBox(Vector3 p, Vector3 e) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -e, e));

    public static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 FallbackNormal(Vector3 centres, Vector3 axis)
    {
        if (centres.LengthSquared() > Epsilon * Epsilon) return Vector3.Normalize(centres);
        if (axis.LengthSquared() > Epsilon * Epsilon)
        {
            // Crossing axes: any direction perpendicular to the other segment separates them.
            Vector3 side = Vector3.Cross(axis, Vector3.UnitY);
            if (side.LengthSquared() < Epsilon) side = Vector3.Cross(axis, Vector3.UnitX);
            return Vector3.Normalize(side);
        }
        return Vector3.UnitY;
    }
}
