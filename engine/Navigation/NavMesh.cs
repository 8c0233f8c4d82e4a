using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Navigation;

/// <summary>
/// The walkable area built from every active surface: world-space convex polygons, their
/// adjacency through shared edges and their islands (groups joined by adjacency). Immutable once
/// built apart from the search scratch, which is sized here so that queries never allocate.
/// </summary>
internal sealed partial class NavMesh
{
    /// <summary>Edges closer than this (metres) count as shared.</summary>
    public const float EdgeTolerance = 0.01f;

    // Walls steeper than about 89 degrees have no walkable area seen from above.
    private const float MinUpNormal = 0.02f;

    private readonly Vector3[] _verts;
    private readonly NavPoly[] _polys;
    private readonly NavLink[] _links;

    private NavMesh(Vector3[] verts, NavPoly[] polys, NavLink[] links, int islandCount)
    {
        _verts = verts;
        _polys = polys;
        _links = links;
        IslandCount = islandCount;
        int n = polys.Length;
        _queue = new int[n];
        _visitStamp = new int[n];
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _nodePos = new Vector3[n];
        _searchStamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapIndex = new int[n];
    }

    public int PolygonCount => _polys.Length;

    public int IslandCount { get; }

    public ref readonly NavPoly Poly(int index) => ref _polys[index];

    public ReadOnlySpan<Vector3> Vertices(int poly) => new(_verts, _polys[poly].FirstVertex, _polys[poly].VertexCount);

    public ReadOnlySpan<NavLink> Links(int poly) => new(_links, _polys[poly].FirstLink, _polys[poly].LinkCount);

    public static NavMesh CreateEmpty() => new(Array.Empty<Vector3>(), Array.Empty<NavPoly>(), Array.Empty<NavLink>(), 0);

    /// <summary>Index of polygon <paramref name="sourceIndex"/> of <paramref name="surface"/>, or -1 when it was left out.</summary>
    public int IndexOf(NavSurface surface, int sourceIndex)
    {
        for (int i = 0; i < _polys.Length; i++)
        {
            if (ReferenceEquals(_polys[i].Surface, surface) && _polys[i].SourceIndex == sourceIndex) return i;
        }
        return -1;
    }

    /// <summary>Builds from the active surfaces; unusable polygons are reported once and left out.</summary>
    public static NavMesh Build(IReadOnlyList<NavSurface> surfaces, Log log)
    {
        var verts = new List<Vector3>();
        var polys = new List<NavPoly>();
        var world = new List<Vector3>();
        foreach (NavSurface s in surfaces)
        {
            if (s.IsDestroyed || !s.SceneObject.ActiveInHierarchy || s.Polygons is null) continue;
            Matrix4x4 toWorld = s.Transform.LocalToWorld;
            for (int i = 0; i < s.Polygons.Count; i++)
            {
                List<Vector3>? points = s.Polygons[i]?.Points;
                string? problem = s.Problem(i);
                if (problem is not null)
                {
                    log.ErrorOnce($"navigation:{s.Sequence}:{problem}", $"{s.Describe()}: {problem}; it is left out of the walkable area.");
                    continue;
                }
                world.Clear();
                foreach (Vector3 p in points!) world.Add(Vector3.Transform(p, toWorld));
                if (!TryMakePoly(world, out NavPoly poly, out string? why))
                {
                    log.WarningOnce($"navigation:{s.Sequence}:{i}:{why}", $"{s.Describe()}: polygons[{i}] {why}; it is left out of the walkable area.");
                    continue;
                }
                poly.FirstVertex = verts.Count;
                poly.Surface = s;
                poly.SourceIndex = i;
                verts.AddRange(world);
                polys.Add(poly);
            }
        }

        NavPoly[] polyArray = polys.ToArray();
        Vector3[] vertArray = verts.ToArray();
        NavLink[] links = BuildLinks(polyArray, vertArray);
        int islands = LabelIslands(polyArray, links);
        return new NavMesh(vertArray, polyArray, links, islands);
    }

    // Winds the outline positively seen from above and derives plane and bounds.
    private static bool TryMakePoly(List<Vector3> world, out NavPoly poly, out string? why)
    {
        poly = default;
        Vector3 normal = NavPolygonCheck.NewellNormal(world);
        float length = normal.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length))
        {
            why = "is flattened by its object's scale";
            return false;
        }
        normal /= length;
        if (normal.Y < 0) normal = -normal;
        if (normal.Y < MinUpNormal)
        {
            why = "is vertical; only polygons that face up are walkable";
            return false;
        }
        float area = 0;
        for (int i = 0; i < world.Count; i++) area += Cross2(world[i], world[(i + 1) % world.Count]);
        if (area < 0) world.Reverse();

        Vector3 min = world[0], max = world[0], sum = Vector3.Zero;
        foreach (Vector3 p in world)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            sum += p;
        }
        poly.VertexCount = world.Count;
        poly.Normal = normal;
        poly.PlaneD = Vector3.Dot(normal, sum / world.Count);
        poly.Min = min;
        poly.Max = max;
        why = null;
        return true;
    }

    private static NavLink[] BuildLinks(NavPoly[] polys, Vector3[] verts)
    {
        var perPoly = new List<NavLink>[polys.Length];
        for (int i = 0; i < polys.Length; i++) perPoly[i] = new List<NavLink>();
        for (int a = 0; a < polys.Length; a++)
        {
            for (int b = a + 1; b < polys.Length; b++)
            {
                if (!BoundsTouch(polys[a], polys[b])) continue;
                ref NavPoly pa = ref polys[a];
                ref NavPoly pb = ref polys[b];
                for (int i = 0; i < pa.VertexCount; i++)
                {
                    Vector3 a0 = verts[pa.FirstVertex + i], a1 = verts[pa.FirstVertex + (i + 1) % pa.VertexCount];
                    for (int j = 0; j < pb.VertexCount; j++)
                    {
                        Vector3 b0 = verts[pb.FirstVertex + j], b1 = verts[pb.FirstVertex + (j + 1) % pb.VertexCount];
                        if (!SharedSegment(a0, a1, b0, b1, out Vector3 lo, out Vector3 hi)) continue;
                        // Leaving a, the end further along a's edge is on the positive side; leaving b it is the other way.
                        AddLink(perPoly[a], new NavLink { Neighbor = b, Neg = lo, Pos = hi });
                        AddLink(perPoly[b], new NavLink { Neighbor = a, Neg = hi, Pos = lo });
                    }
                }
            }
        }
        int total = 0;
        foreach (List<NavLink> l in perPoly) total += l.Count;
        var links = new NavLink[total];
        int at = 0;
        for (int i = 0; i < polys.Length; i++)
        {
            polys[i].FirstLink = at;
            polys[i].LinkCount = perPoly[i].Count;
            perPoly[i].CopyTo(links, at);
            at += perPoly[i].Count;
        }
        return links;
    }

    private static bool BoundsTouch(in NavPoly a, in NavPoly b)
    {
        const float t = EdgeTolerance;
        return a.Min.X <= b.Max.X + t && b.Min.X <= a.Max.X + t
            && a.Min.Y <= b.Max.Y + t && b.Min.Y <= a.Max.Y + t
            && a.Min.Z <= b.Max.Z + t && b.Min.Z <= a.Max.Z + t;
    }

    // Two edges of neighbouring polygons lie on one line, run opposite ways and overlap by more than the tolerance.
    private static bool SharedSegment(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out Vector3 lo, out Vector3 hi)
    {
        lo = hi = default;
        Vector3 edge = a1 - a0;
        float length = edge.Length();
        Vector3 dir = edge / length;
        if (Vector3.Dot(dir, b1 - b0) >= 0) return false;
        float t0 = Vector3.Dot(b0 - a0, dir), t1 = Vector3.Dot(b1 - a0, dir);
        if ((b0 - a0 - dir * t0).LengthSquared() > EdgeTolerance * EdgeTolerance) return false;
        if ((b1 - a0 - dir * t1).LengthSquared() > EdgeTolerance * EdgeTolerance) return false;
        float from = MathF.Max(0, MathF.Min(t0, t1)), to = MathF.Min(length, MathF.Max(t0, t1));
        if (to - from <= EdgeTolerance) return false;
        lo = a0 + dir * from;
        hi = a0 + dir * to;
        return true;
    }

    // A polygon split by a collinear corner can meet one neighbour along two edges: keep one portal spanning both.
    private static void AddLink(List<NavLink> links, NavLink link)
    {
        for (int i = 0; i < links.Count; i++)
        {
            if (links[i].Neighbor != link.Neighbor) continue;
            NavLink old = links[i];
            Vector3 dir = Vector3.Normalize(old.Pos - old.Neg);
            float oldNeg = 0, oldPos = Vector3.Dot(old.Pos - old.Neg, dir);
            float newNeg = Vector3.Dot(link.Neg - old.Neg, dir), newPos = Vector3.Dot(link.Pos - old.Neg, dir);
            old.Neg = newNeg < oldNeg ? link.Neg : old.Neg;
            old.Pos = newPos > oldPos ? link.Pos : old.Pos;
            links[i] = old;
            return;
        }
        links.Add(link);
    }

    private static int LabelIslands(NavPoly[] polys, NavLink[] links)
    {
        for (int i = 0; i < polys.Length; i++) polys[i].Island = -1;
        var stack = new Stack<int>();
        int islands = 0;
        for (int i = 0; i < polys.Length; i++)
        {
            if (polys[i].Island >= 0) continue;
            polys[i].Island = islands;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                for (int l = 0; l < polys[p].LinkCount; l++)
                {
                    int nb = links[polys[p].FirstLink + l].Neighbor;
                    if (polys[nb].Island >= 0) continue;
                    polys[nb].Island = islands;
                    stack.Push(nb);
                }
            }
            islands++;
        }
        return islands;
    }

    /// <summary>Cross product of the xz parts: positive when b turns counter-clockwise from a on a map with x right and z up.</summary>
    public static float Cross2(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    /// <summary>Side of c relative to the line a→b (xz): positive, zero or negative.</summary>
    public static float Side(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
}
