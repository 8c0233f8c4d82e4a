using System.Numerics;
using Engine.Mathematics;

namespace Engine.Navigation;

/// <summary>
/// Navigation of one world: builds the walkable area from every active <see cref="NavSurface"/>
/// (again whenever a surface is added, removed, switched, moved or marked changed), answers
/// nearest-point and path queries, and moves the enabled <see cref="NavAgent"/>s each frame in the
/// animation phase, keeping neighbouring agents apart.
/// </summary>
public sealed class NavMeshWorld : EngineModule
{
    // Top speed of the push that keeps overlapping agents apart, in metres per second.
    private const float SeparationSpeed = 2f;

    private readonly List<NavSurface> _surfaces = new();
    private readonly List<SurfaceState> _built = new();
    private readonly List<NavAgent> _agents = new();
    private NavMesh _mesh = NavMesh.CreateEmpty();
    private Vector3[] _scratch = new Vector3[2];
    private int[] _pathBuffer = new int[16];
    private bool _dirty = true;

    /// <inheritdoc/>
    public override int Order => 300;

    /// <summary>Edges of two polygons closer than this (metres) count as shared.</summary>
    public const float EdgeTolerance = NavMesh.EdgeTolerance;

    /// <summary>Every registered surface, active or not. Do not modify.</summary>
    public IReadOnlyList<NavSurface> Surfaces => _surfaces;

    /// <summary>The enabled agents, in enabling order. Do not modify.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Number of usable polygons in the walkable area.</summary>
    public int PolygonCount => Mesh.PolygonCount;

    /// <summary>Number of groups of joined polygons (a track with one gap has two).</summary>
    public int IslandCount => Mesh.IslandCount;

    /// <summary>How many times the walkable area was built.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Rebuilds the walkable area before its next use.</summary>
    public void MarkChanged() => _dirty = true;

    /// <summary>Rebuilds the walkable area now; agents are put back on it and plan again.</summary>
    public void Rebuild()
    {
        _dirty = true;
        EnsureBuilt();
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        if (!Maths.IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        NavMesh mesh = Mesh;
        if (!mesh.FindNearest(point, float.IsInfinity(maxDistance) ? float.MaxValue : maxDistance, -1, out int poly, out Vector3 at)) return false;
        hit = new NavHit(at, mesh.Poly(poly).Normal, Vector3.Distance(at, point), poly);
        return true;
    }

    /// <summary>
    /// Plans between the walkable points nearest to <paramref name="from"/> and <paramref name="to"/>
    /// and writes the path's corners, start and end included. When <paramref name="to"/> lies on
    /// another island the path ends at the reachable point nearest to it and the result is false.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Maths.IsFinite(from) || !Maths.IsFinite(to)) return false;
        NavMesh mesh = Mesh;
        if (!mesh.FindNearest(from, float.MaxValue, -1, out int startPoly, out Vector3 start)) return false;
        ResolveTarget(mesh, to, mesh.Poly(startPoly).Island, out int endPoly, out Vector3 end, out bool reachable);
        int length = mesh.FindPath(startPoly, start, endPoly, end, ref _pathBuffer);
        if (length == 0) return false;
        corners.Add(start);
        int n = mesh.StringPull(new ReadOnlySpan<int>(_pathBuffer, 0, length), start, end, _scratch, out _);
        for (int i = 0; i < n; i++) corners.Add(_scratch[i]);
        return reachable;
    }

    internal NavMesh Mesh
    {
        get
        {
            EnsureBuilt();
            return _mesh;
        }
    }

    /// <summary>Room for every corner of any path on the current mesh.</summary>
    internal Span<Vector3> Scratch => _scratch;

    /// <summary>The walkable point nearest to a wanted target, on the given island when it lies elsewhere.</summary>
    internal static void ResolveTarget(NavMesh mesh, Vector3 wanted, int island, out int poly, out Vector3 point, out bool reachable)
    {
        mesh.FindNearest(wanted, float.MaxValue, -1, out poly, out point);
        reachable = mesh.Poly(poly).Island == island;
        if (!reachable) mesh.FindNearest(wanted, float.MaxValue, island, out poly, out point);
    }

    internal void AddSurface(NavSurface surface)
    {
        _surfaces.Add(surface);
        _dirty = true;
    }

    internal void RemoveSurface(NavSurface surface)
    {
        if (_surfaces.Remove(surface)) _dirty = true;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent) => _agents.Remove(agent);

    private void EnsureBuilt()
    {
        if (!_dirty && !SurfacesChanged()) return;
        _dirty = false;
        _mesh = NavMesh.Build(_surfaces, World.Log);
        _built.Clear();
        foreach (NavSurface s in _surfaces) _built.Add(SurfaceState.Of(s));
        _scratch = new Vector3[_mesh.PolygonCount + 2];
        BuildCount++;
        for (int i = 0; i < _agents.Count; i++) _agents[i].OnMeshRebuilt();
    }

    private bool SurfacesChanged()
    {
        if (_built.Count != _surfaces.Count) return true;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            if (!_built[i].Matches(_surfaces[i])) return true;
        }
        return false;
    }

    /// <inheritdoc/>
    protected internal override void Animate()
    {
        NavMesh mesh = Mesh;
        float dt = World.Time.DeltaTime;
        ComputeSeparation();
        for (int i = 0; i < _agents.Count; i++) _agents[i].Advance(mesh, dt);
    }

    // Agents closer than the sum of their radii push apart. Movers are pushed sideways to their motion
    // (and back a little from someone ahead), so that a column of runners fans out instead of queueing
    // on one line. Agents bound for one destination and touching there count as arrived (see NavAgent).
    private void ComputeSeparation()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            a.Separation = Vector3.Zero;
            a.CrowdedAtDestination = NavAgent.Crowding.None;
            if (!a.IsOnNavMesh) continue;
            Vector3 forward = a.Velocity with { Y = 0 };
            float speed = forward.Length();
            bool moving = speed > 0.1f;
            if (moving) forward /= speed;
            Vector3 push = Vector3.Zero;
            for (int j = 0; j < _agents.Count; j++)
            {
                NavAgent b = _agents[j];
                if (i == j || !b.IsOnNavMesh) continue;
                float reach = MathF.Max(0, a.Radius) + MathF.Max(0, b.Radius);
                if (reach <= 0) continue;
                Vector3 away = (a.MeshPosition - b.MeshPosition) with { Y = 0 };
                float distance = away.Length();
                if (distance >= reach) continue;
                if (a.HasPath && b.HasPath && Vector3.Distance(a.Destination, b.Destination) < reach)
                {
                    if (b.ReachedDestination) a.CrowdedAtDestination = NavAgent.Crowding.ArrivedNeighbour;
                    else if (a.CrowdedAtDestination == NavAgent.Crowding.None) a.CrowdedAtDestination = NavAgent.Crowding.Neighbour;
                }
                // Ties break on creation order, so two agents on one spot go opposite ways.
                float sign = a.Sequence < b.Sequence ? 1f : -1f;
                away = distance > 1e-4f ? away / distance : new Vector3(sign, 0, 0);
                if (moving)
                {
                    float along = Vector3.Dot(away, forward);
                    Vector3 side = away - forward * along;
                    side = side.Length() > 0.25f ? Vector3.Normalize(side) : new Vector3(forward.Z, 0, -forward.X) * sign;
                    away = side + forward * (MathF.Min(along, 0) * 0.5f);
                }
                push += away * MathF.Min(1f, 2f * (reach - distance) / reach);
            }
            float length = push.Length();
            if (length > 1f) push /= length;
            a.Separation = push * SeparationSpeed;
        }
    }

    /// <inheritdoc/>
    protected internal override void Render()
    {
        if (!World.Debug.Enabled) return;
        NavMesh mesh = _mesh;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ReadOnlySpan<Vector3> v = mesh.Vertices(p);
            for (int i = 0; i < v.Length; i++) World.Debug.Line(v[i], v[(i + 1) % v.Length], Color.Grey);
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent agent = _agents[i];
            if (!agent.HasPath) continue;
            Vector3 previous = agent.MeshPosition;
            int n = agent.WriteCorners(_scratch);
            for (int c = 0; c < n; c++)
            {
                World.Debug.Line(previous, _scratch[c], Color.Yellow);
                previous = _scratch[c];
            }
        }
    }

    private readonly record struct SurfaceState(NavSurface Surface, int Version, bool Active, List<NavPolygon>? List, int Count)
    {
        public static SurfaceState Of(NavSurface s) => new(s, s.Transform.Version, s.SceneObject.ActiveInHierarchy, s.Polygons, s.Polygons?.Count ?? 0);

        public bool Matches(NavSurface s) => ReferenceEquals(Surface, s) && Version == s.Transform.Version
            && Active == s.SceneObject.ActiveInHierarchy && ReferenceEquals(List, s.Polygons) && Count == (s.Polygons?.Count ?? 0);
    }
}
