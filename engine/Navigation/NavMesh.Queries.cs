using System.Numerics;

namespace Engine.Navigation;

internal sealed partial class NavMesh
{
    private readonly int[] _queue;
    private readonly int[] _visitStamp;
    private int _visitId;

    /// <summary>Height of the polygon's plane above the xz point.</summary>
    public float HeightAt(int poly, float x, float z)
    {
        ref readonly NavPoly p = ref _polys[poly];
        return (p.PlaneD - p.Normal.X * x - p.Normal.Z * z) / p.Normal.Y;
    }

    /// <summary>True when the xz point lies inside the polygon seen from above (edges included).</summary>
    public bool ContainsXZ(int poly, Vector3 q)
    {
        ref readonly NavPoly p = ref _polys[poly];
        for (int i = 0; i < p.VertexCount; i++)
        {
            Vector3 a = _verts[p.FirstVertex + i], b = _verts[p.FirstVertex + (i + 1) % p.VertexCount];
            if (Side(a, b, q) < -1e-5f * (MathF.Abs(b.X - a.X) + MathF.Abs(b.Z - a.Z))) return false;
        }
        return true;
    }

    /// <summary>The walkable point of the polygon closest to q seen from above, on the polygon's plane.</summary>
    public Vector3 ClosestPointXZ(int poly, Vector3 q)
    {
        if (ContainsXZ(poly, q)) return new Vector3(q.X, HeightAt(poly, q.X, q.Z), q.Z);
        ref readonly NavPoly p = ref _polys[poly];
        Vector3 best = default;
        float bestD = float.MaxValue;
        var flat = new Vector3(q.X, 0, q.Z);
        for (int i = 0; i < p.VertexCount; i++)
        {
            Vector3 a = _verts[p.FirstVertex + i], b = _verts[p.FirstVertex + (i + 1) % p.VertexCount];
            Vector3 c = ClosestOnSegment(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z), flat);
            float d = Vector3.DistanceSquared(c, flat);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return new Vector3(best.X, HeightAt(poly, best.X, best.Z), best.Z);
    }

    /// <summary>The point of the polygon closest to q in space.</summary>
    public Vector3 ClosestPoint(int poly, Vector3 q)
    {
        ref readonly NavPoly p = ref _polys[poly];
        Vector3 onPlane = q - p.Normal * (Vector3.Dot(p.Normal, q) - p.PlaneD);
        if (ContainsXZ(poly, onPlane)) return onPlane;
        Vector3 best = default;
        float bestD = float.MaxValue;
        for (int i = 0; i < p.VertexCount; i++)
        {
            Vector3 c = ClosestOnSegment(_verts[p.FirstVertex + i], _verts[p.FirstVertex + (i + 1) % p.VertexCount], q);
            float d = Vector3.DistanceSquared(c, q);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The walkable point nearest to q within maxDistance, optionally only on one island (-1: any).</summary>
    public bool FindNearest(Vector3 q, float maxDistance, int island, out int poly, out Vector3 point)
    {
        poly = -1;
        point = default;
        float bestSq = maxDistance >= float.MaxValue ? float.MaxValue : maxDistance * maxDistance;
        for (int i = 0; i < _polys.Length; i++)
        {
            ref readonly NavPoly p = ref _polys[i];
            if (island >= 0 && p.Island != island) continue;
            Vector3 clamped = Vector3.Clamp(q, p.Min, p.Max);
            if (Vector3.DistanceSquared(clamped, q) > bestSq) continue;
            Vector3 c = ClosestPoint(i, q);
            float d = Vector3.DistanceSquared(c, q);
            if (d <= bestSq)
            {
                bestSq = d;
                poly = i;
                point = c;
            }
        }
        return poly >= 0;
    }

    /// <summary>
    /// Moves from a point of <paramref name="startPoly"/> toward <paramref name="to"/> (seen from
    /// above) without leaving the walkable area: searches the polygons joined to the start around the
    /// move and stops at the reachable point closest to the target. Returns the polygon reached.
    /// </summary>
    public int MoveAlongSurface(int startPoly, Vector3 from, Vector3 to, out Vector3 result)
    {
        var target = new Vector3(to.X, 0, to.Z);
        var centre = new Vector3((from.X + to.X) * 0.5f, 0, (from.Z + to.Z) * 0.5f);
        float radius = Vector3.Distance(new Vector3(from.X, 0, from.Z), target) * 0.5f + EdgeTolerance;
        float radiusSq = radius * radius;

        int id = NextVisitId();
        int head = 0, tail = 0;
        _queue[tail++] = startPoly;
        _visitStamp[startPoly] = id;
        int bestPoly = startPoly;
        Vector3 best = from;
        float bestD = float.MaxValue;
        while (head < tail)
        {
            int p = _queue[head++];
            Vector3 c = ClosestPointXZ(p, target);
            float d = (c.X - target.X) * (c.X - target.X) + (c.Z - target.Z) * (c.Z - target.Z);
            if (d < bestD)
            {
                bestD = d;
                best = c;
                bestPoly = p;
                if (d <= 1e-12f) break;
            }
            ReadOnlySpan<NavLink> links = Links(p);
            for (int l = 0; l < links.Length; l++)
            {
                int nb = links[l].Neighbor;
                if (_visitStamp[nb] == id) continue;
                Vector3 a = links[l].Neg, b = links[l].Pos;
                Vector3 onPortal = ClosestOnSegment(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z), centre);
                if (Vector3.DistanceSquared(onPortal, centre) > radiusSq) continue;
                _visitStamp[nb] = id;
                _queue[tail++] = nb;
            }
        }
        result = best;
        return bestPoly;
    }

    /// <summary>The portal from one polygon into a neighbour; false when they are not joined.</summary>
    public bool GetPortal(int from, int to, out Vector3 neg, out Vector3 pos)
    {
        ReadOnlySpan<NavLink> links = Links(from);
        for (int i = 0; i < links.Length; i++)
        {
            if (links[i].Neighbor != to) continue;
            neg = links[i].Neg;
            pos = links[i].Pos;
            return true;
        }
        neg = pos = default;
        return false;
    }

    public bool AreAdjacent(int a, int b) => GetPortal(a, b, out _, out _);

    private int NextVisitId()
    {
        if (++_visitId == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            _visitId = 1;
        }
        return _visitId;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 q)
    {
        Vector3 ab = b - a;
        float lengthSq = ab.LengthSquared();
        if (lengthSq <= 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(q - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }
}
