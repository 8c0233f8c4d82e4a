using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Navigation;

namespace App.Validation;

/// <summary>
/// The level's walkable polygons in world space, grouped into islands (polygons joined edge to
/// edge, as navigation joins them). Islands are told apart with navigation's own path search, so
/// this view agrees with what the rivals' agents can walk.
/// </summary>
internal sealed class WalkableArea
{
    // A point counts as over the area when a polygon lies straight below or above it within this height.
    private const float HeightTolerance = 3f;

    // Horizontal slack of "straight below": navigation's nearest point of a point inside a polygon is its projection.
    private const float InsideTolerance = 0.05f;

    private readonly NavMeshWorld _nav;
    private readonly List<Vector3> _corners = new();

    private WalkableArea(NavMeshWorld nav) => _nav = nav;

    public List<Polygon> Polygons { get; } = new();

    public List<Island> Islands { get; } = new();

    public sealed record Polygon(NavSurface Surface, int Index, Vector3[] Points, Vector3 Centre)
    {
        public int Island { get; set; } = -1;
    }

    public sealed class Island
    {
        public Island(int id, Vector3 representative, Bounds bounds)
        {
            Id = id;
            Representative = representative;
            Bounds = bounds;
        }

        public int Id { get; }

        /// <summary>A point on it, for path queries.</summary>
        public Vector3 Representative { get; }

        public Bounds Bounds { get; set; }

        public override string ToString() => Describe(Bounds);
    }

    public static WalkableArea Build(CheckedScene scene)
    {
        var area = new WalkableArea(scene.World.Navigation);
        foreach (NavSurface surface in scene.All<NavSurface>())
        {
            if (surface.Polygons is null || surface.ValidateData() is not null) continue;
            Matrix4x4 toWorld = surface.Transform.LocalToWorld;
            for (int i = 0; i < surface.Polygons.Count; i++)
            {
                List<Vector3>? local = surface.Polygons[i]?.Points;
                if (local is null || local.Count < 3) continue;
                Vector3[] points = local.Select(p => Vector3.Transform(p, toWorld)).ToArray();
                Vector3 centre = points.Aggregate(Vector3.Zero, (s, p) => s + p) / points.Length;
                area.Polygons.Add(new Polygon(surface, i, points, centre));
            }
        }

        foreach (Polygon polygon in area.Polygons)
        {
            Bounds bounds = BoundsOf(polygon.Points);
            Island? joined = area.Islands.FirstOrDefault(island => area.Connected(polygon.Centre, island.Representative));
            if (joined is null)
            {
                joined = new Island(area.Islands.Count, polygon.Centre, bounds);
                area.Islands.Add(joined);
            }
            else
            {
                Bounds b = joined.Bounds;
                b.Encapsulate(bounds);
                joined.Bounds = b;
            }
            polygon.Island = joined.Id;
        }
        return area;
    }

    /// <summary>The island straight below (or above) <paramref name="point"/>, or null over no polygon.</summary>
    public Island? IslandAt(Vector3 point)
    {
        if (!OnArea(point, out Vector3 at)) return null;
        return Islands.FirstOrDefault(island => Connected(at, island.Representative));
    }

    /// <summary>Whether a polygon lies straight below or above <paramref name="point"/>.</summary>
    public bool Over(Vector3 point) => OnArea(point, out _);

    /// <summary>The horizontal distance from <paramref name="point"/> to the nearest walkable point.</summary>
    public float DistanceTo(Vector3 point) =>
        _nav.SamplePosition(point, float.PositiveInfinity, out NavHit hit) ? Flat(hit.Position - point).Length() : float.PositiveInfinity;

    private bool OnArea(Vector3 point, out Vector3 at)
    {
        at = default;
        if (!_nav.SamplePosition(point, HeightTolerance, out NavHit hit)) return false;
        at = hit.Position;
        return Flat(hit.Position - point).Length() < InsideTolerance;
    }

    private bool Connected(Vector3 a, Vector3 b) => _nav.CalculatePath(a, b, _corners);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Bounds BoundsOf(Vector3[] points)
    {
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>"x -3.1..3.1, z 0..519.5": where a piece of the track lies, as a designer reads it off the scene.</summary>
    public static string Describe(Bounds b) =>
        $"x {N(b.Min.X)}..{N(b.Max.X)}, z {N(b.Min.Z)}..{N(b.Max.Z)}";

    public static string Describe(Vector3 p) => $"({N(p.X)}, {N(p.Y)}, {N(p.Z)})";

    private static string N(float v) => (MathF.Round(v * 10f) / 10f).ToString("0.#", CultureInfo.InvariantCulture);
}
