using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly RayHit[] _single = new RayHit[1];
    private readonly List<Collider> _queryList = new(128);

    /// <summary>Nearest hit of a ray against every layer, triggers included.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity) =>
        CastRay(origin, direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>Nearest hit of a ray against every layer, triggers included.</summary>
    public bool CastRay(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity) =>
        CastRay(ray.Origin, ray.Direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>Nearest hit of a ray on the layers of <paramref name="mask"/>.</summary>
    public bool CastRay(Ray ray, out RayHit hit, float maxDistance, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include) =>
        CastRay(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// Nearest hit of a ray from <paramref name="origin"/> along <paramref name="direction"/> (any
    /// length) within <paramref name="maxDistance"/> on the layers of <paramref name="mask"/>.
    /// Colliders the ray starts inside are not hit.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        int n = CastRayAll(origin, direction, _single, maxDistance, mask, triggers);
        hit = _single[0];
        _single[0] = default;
        return n > 0;
    }

    /// <summary>
    /// Every hit of a ray, nearest first, into <paramref name="results"/>; when there are more hits
    /// than room, the nearest ones are kept. Returns the number written. Never allocates.
    /// </summary>
    public int CastRayAll(Vector3 origin, Vector3 direction, Span<RayHit> results, float maxDistance, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        if (results.Length == 0 || !PrepareCast(origin, ref direction, ref maxDistance)) return 0;
        SyncForQuery();
        var query = new RayQuery
        {
            Origin = origin,
            Direction = direction,
            Inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z),
            MaxDistance = maxDistance,
            Mask = mask.Value,
            WithTriggers = triggers == QueryTriggers.Include,
            Stamp = NextMark(),
        };
        int count = 0;
        TraverseRay(query, results, ref count);
        List<int> big = _grid.Oversized;
        for (int i = 0; i < big.Count; i++) RayCandidate(big[i], query, results, ref count);
        return count;
    }

    /// <summary>Nearest hit of a sphere of <paramref name="radius"/> swept from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public bool SweepSphere(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        int n = SweepSphereAll(origin, radius, direction, _single, maxDistance, mask, triggers);
        hit = _single[0];
        _single[0] = default;
        return n > 0;
    }

    /// <summary>
    /// Every collider a swept sphere meets, nearest first, into <paramref name="results"/> (the
    /// nearest ones when there is not room for all). Colliders the sphere overlaps at its start are
    /// not reported. Returns the number written. Never allocates.
    /// </summary>
    public int SweepSphereAll(Vector3 origin, float radius, Vector3 direction, Span<RayHit> results, float maxDistance, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        CheckRadius(radius);
        if (results.Length == 0 || !PrepareCast(origin, ref direction, ref maxDistance)) return 0;
        SyncForQuery();
        float reach = float.IsPositiveInfinity(maxDistance) ? ReachToGridEdge(origin, direction) : maxDistance;
        Vector3 end = origin + direction * reach;
        _queryList.Clear();
        Gather(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius), _queryList);
        bool withTriggers = triggers == QueryTriggers.Include;
        int count = 0;
        for (int i = 0; i < _queryList.Count; i++)
        {
            Collider c = _queryList[i];
            if (!Accept(c, mask.Value, withTriggers)) continue;
            float limit = count == results.Length ? results[count - 1].Distance : maxDistance;
            if (!RayTests.Sweep(c.Shape, origin, radius, direction, limit, out float t, out Vector3 normal, out Vector3 point)) continue;
            Insert(results, ref count, new RayHit { Point = point, Normal = normal, Distance = t, Collider = c });
        }
        _queryList.Clear();
        return count;
    }

    /// <summary>Colliders overlapping (or touching) the sphere, into <paramref name="results"/>; returns the number written. Never allocates.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, LayerMask mask, QueryTriggers triggers = QueryTriggers.Include)
    {
        CheckRadius(radius);
        if (results.Length == 0 || !Maths.IsFinite(center)) return 0;
        SyncForQuery();
        WorldShape probe = WorldShape.Sphere(center, radius);
        _queryList.Clear();
        Gather(probe.Min, probe.Max, _queryList);
        bool withTriggers = triggers == QueryTriggers.Include;
        int count = 0;
        for (int i = 0; i < _queryList.Count && count < results.Length; i++)
        {
            Collider c = _queryList[i];
            if (Accept(c, mask.Value, withTriggers) && Narrowphase.Overlaps(probe, c.Shape)) results[count++] = c;
        }
        _queryList.Clear();
        return count;
    }

    /// <summary>Overlap query against every layer, triggers included.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results) => OverlapSphere(center, radius, results, LayerMask.Everything);

    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"A query radius must be zero or positive and finite, not {radius}.");
    }

    /// <summary>Normalises the direction; false when the query cannot hit anything (bad origin, no direction, negative length).</summary>
    private static bool PrepareCast(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Maths.IsFinite(origin) || !(maxDistance >= 0f)) return false;
        direction = Maths.SafeNormalize(direction);
        return direction != Vector3.Zero;
    }

    /// <summary>Cheap tests first; the live activity test covers changes since the last sync, the freshness test moves.</summary>
    private bool Accept(Collider c, int mask, bool withTriggers)
    {
        if (!c.Participating || (!withTriggers && c.IsTrigger)) return false;
        SceneObject obj = c.SceneObject;
        return (mask & (1 << obj.Layer)) != 0 && c.Enabled && !c.IsDestroyed && obj.ActiveInHierarchy && EnsureFresh(c);
    }

    private static void Insert(Span<RayHit> results, ref int count, in RayHit hit)
    {
        int i;
        if (count < results.Length) i = count++;
        else if (hit.Distance >= results[count - 1].Distance) return;
        else i = count - 1;
        while (i > 0 && results[i - 1].Distance > hit.Distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
    }

    /// <summary>Walks the grid cells along the ray (Amanatides–Woo), stopping once the next cell lies beyond the hits kept.</summary>
    private void TraverseRay(in RayQuery q, Span<RayHit> results, ref int count)
    {
        Vector3 o = q.Origin, d = q.Direction;
        float maxT = q.MaxDistance;
        GridRange e = _grid.Extent;
        float size = _grid.CellSize;
        Vector3 boxMin = new Vector3(e.MinX, e.MinY, e.MinZ) * size;
        Vector3 boxMax = new Vector3(e.MaxX + 1, e.MaxY + 1, e.MaxZ + 1) * size;
        if (!ClipToBox(o, d, boxMin, boxMax, maxT, out float tEnter, out float tExit)) return;

        Vector3 p = o + d * tEnter;
        int x = Math.Clamp(_grid.Cell(p.X), e.MinX, e.MaxX);
        int y = Math.Clamp(_grid.Cell(p.Y), e.MinY, e.MaxY);
        int z = Math.Clamp(_grid.Cell(p.Z), e.MinZ, e.MaxZ);
        InitAxis(o.X, d.X, x, size, out int stepX, out float tMaxX, out float tDeltaX);
        InitAxis(o.Y, d.Y, y, size, out int stepY, out float tMaxY, out float tDeltaY);
        InitAxis(o.Z, d.Z, z, size, out int stepZ, out float tMaxZ, out float tDeltaZ);
        while (true)
        {
            for (int entry = _grid.Head(x, y, z); entry >= 0; entry = _grid.Next(entry))
            {
                RayCandidate(_grid.Item(entry), q, results, ref count);
            }
            float tNext = MathF.Min(tMaxX, MathF.Min(tMaxY, tMaxZ));
            float limit = count == results.Length ? results[count - 1].Distance : maxT;
            if (tNext > limit || tNext > tExit) return;
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
                if (x < e.MinX || x > e.MaxX) return;
            }
            else if (tMaxY <= tMaxZ)
            {
                y += stepY;
                tMaxY += tDeltaY;
                if (y < e.MinY || y > e.MaxY) return;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
                if (z < e.MinZ || z > e.MaxZ) return;
            }
        }
    }

    private static void InitAxis(float o, float d, int cell, float size, out int step, out float tMax, out float tDelta)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            step = 0;
            tMax = float.PositiveInfinity;
            tDelta = float.PositiveInfinity;
            return;
        }
        step = d > 0f ? 1 : -1;
        float boundary = (cell + (d > 0f ? 1 : 0)) * size;
        tMax = (boundary - o) / d;
        tDelta = size / MathF.Abs(d);
    }

    private static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = Narrowphase.Component(o, i), di = Narrowphase.Component(d, i);
            float lo = Narrowphase.Component(min, i), hi = Narrowphase.Component(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>How far a query along the ray can go before it leaves the grid's filled cells.</summary>
    private float ReachToGridEdge(Vector3 o, Vector3 d)
    {
        GridRange e = _grid.Extent;
        float size = _grid.CellSize;
        Vector3 boxMin = new Vector3(e.MinX, e.MinY, e.MinZ) * size;
        Vector3 boxMax = new Vector3(e.MaxX + 1, e.MaxY + 1, e.MaxZ + 1) * size;
        float far = 0f;
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = new((i & 1) == 0 ? boxMin.X : boxMax.X, (i & 2) == 0 ? boxMin.Y : boxMax.Y, (i & 4) == 0 ? boxMin.Z : boxMax.Z);
            far = MathF.Max(far, Vector3.Distance(o, corner));
        }
        for (int i = 0; i < _grid.Oversized.Count; i++)
        {
            Collider? c = _slots[_grid.Oversized[i]];
            if (c is null) continue;
            far = MathF.Max(far, MathF.Max(Vector3.Distance(o, c.Shape.Min), Vector3.Distance(o, c.Shape.Max)));
        }
        return far;
    }

    private void RayCandidate(int slot, in RayQuery q, Span<RayHit> results, ref int count)
    {
        if (_marks[slot] == q.Stamp) return;
        _marks[slot] = q.Stamp;
        Collider? c = _slots[slot];
        if (c is null || !Accept(c, q.Mask, q.WithTriggers)) return;
        float limit = count == results.Length ? results[count - 1].Distance : q.MaxDistance;
        if (!RayTests.HitsBounds(q.Origin, q.Direction, q.Inverse, c.Shape.Min, c.Shape.Max, limit)) return;
        if (!RayTests.Ray(c.Shape, q.Origin, q.Direction, limit, out float t, out Vector3 normal)) return;
        Insert(results, ref count, new RayHit { Point = q.Origin + q.Direction * t, Normal = normal, Distance = t, Collider = c });
    }

    /// <summary>One ray query's fixed inputs.</summary>
    private struct RayQuery
    {
        public Vector3 Origin, Direction, Inverse;
        public float MaxDistance;
        public int Mask;
        public bool WithTriggers;
        public int Stamp;
    }
}
