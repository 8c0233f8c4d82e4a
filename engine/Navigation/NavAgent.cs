using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Data;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the walkable area. While enabled it stands on the nearest walkable point,
/// plans a path to its destination (A* over the polygons, then string pulling) and, every frame in
/// the animation phase, accelerates along it up to <see cref="Speed"/>, brakes to stop
/// <see cref="StoppingDistance"/> short of the end, turns toward its motion at
/// <see cref="AngularSpeed"/> and never leaves the walkable area. Disabled, it leaves the transform
/// to others; enabled again it snaps back onto the walkable area and carries on toward its destination.
/// While enabled it drives a rigid body on its object, which physics then treats as kinematic.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed along the path, metres per second.</summary>
    [DataField("speed")] public float Speed = 3.5f;

    /// <summary>Largest change of velocity per second, metres per second squared.</summary>
    [DataField("acceleration")] public float Acceleration = 8f;

    /// <summary>Turn rate toward the direction of motion, degrees per second.</summary>
    [DataField("angularSpeed")] public float AngularSpeed = 120f;

    /// <summary>The agent stops this far (along the path) before the destination.</summary>
    [DataField("stoppingDistance")] public float StoppingDistance;

    /// <summary>Half the space the agent keeps from other agents.</summary>
    [DataField("radius")] public float Radius = 0.5f;

    /// <summary>Height of the object's origin above the walkable surface.</summary>
    [DataField("baseOffset")] public float BaseOffset;

    /// <summary>Slow down ahead of the destination so as to stop there instead of halting at full speed.</summary>
    [DataField("autoBraking")] public bool AutoBraking = true;

    /// <summary>Turn the object toward its motion.</summary>
    [DataField("updateRotation")] public bool UpdateRotation = true;

    // A few corners ahead are enough to steer; the whole path is pulled only near its end.
    private const int SteerCorners = 4;
    private const float ArriveTolerance = 1e-3f;
    private const float MovedTolerance = 1e-3f;

    private NavMeshWorld? _module;
    private int _poly = -1;
    private Vector3 _position;
    private Vector3 _lastWritten;
    private Vector3 _velocity;
    private Vector3 _requested;
    private Vector3 _target;
    private int _targetPoly = -1;
    private bool _hasDestination;
    private bool _hasPath;
    private bool _arrived;
    private bool _isStopped;
    private bool _warnedNoMesh;
    private int[] _corridor = new int[32];
    private int _corridorCount;
    private readonly Vector3[] _corners = new Vector3[SteerCorners];
    private RigidBody? _drivenBody;

    /// <summary>Push from neighbouring agents this frame, set by the module.</summary>
    internal Vector3 Separation;

    /// <summary>Set by the module: a touching neighbour is bound for the same destination (and may have stopped there).</summary>
    internal Crowding CrowdedAtDestination;

    internal enum Crowding
    {
        None,
        Neighbour,
        ArrivedNeighbour,
    }

    /// <summary>Enabled and standing on the walkable area.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && _poly >= 0;

    /// <summary>
    /// Where the path ends: the walkable point nearest to the requested destination (on the agent's
    /// island when the request lies elsewhere). Setting it is <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 Destination
    {
        get => _hasPath ? _target : _hasDestination ? _requested : MeshPosition;
        set => SetDestination(value);
    }

    /// <summary>True while the agent is enabled and has a planned path (also after arriving, until <see cref="ResetPath"/>).</summary>
    public bool HasPath => _hasPath;

    /// <summary>Paths are planned at once, so never true; kept for code that waits on it.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "An agent's state, read like its other flags.")]
    public bool PathPending => false;

    /// <summary>True once the agent has stopped at its destination (within <see cref="StoppingDistance"/>).</summary>
    public bool ReachedDestination => _hasPath && _arrived;

    /// <summary>Length of the path still ahead; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || !IsOnNavMesh || _module is null) return 0;
            Span<Vector3> corners = _module.Scratch;
            int n = WriteCorners(corners);
            return PathLength(_position, corners[..n]);
        }
    }

    /// <summary>Current horizontal velocity along the path (the push from neighbours not included).</summary>
    public Vector3 Velocity => IsOnNavMesh ? _velocity : Vector3.Zero;

    /// <summary>The next corner of the path (the end on the last leg); the agent's own point without a path.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            if (!_hasPath || !IsOnNavMesh || _module is null) return MeshPosition;
            int n = _module.Mesh.StringPull(Corridor, _position, _target, _corners, out _);
            return n > 0 ? _corners[0] : _target;
        }
    }

    /// <summary>While true the agent brakes and stays, keeping its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>The agent's point on the walkable area (its object sits <see cref="BaseOffset"/> above it).</summary>
    public Vector3 MeshPosition => _poly >= 0 ? _position : FootPosition();

    /// <summary>
    /// Plans a path to the walkable point nearest to <paramref name="point"/>. False when the agent is
    /// disabled, has no walkable area or the point is not finite.
    /// </summary>
    public bool SetDestination(Vector3 point)
    {
        if (!IsActiveAndEnabled || _module is null)
        {
            if (IsAttached && !IsDestroyed) World.Log.WarningOnce($"navigation:disabled-destination:{Sequence}", $"Navigation agent '{SceneObject.Name}': a destination needs an enabled agent; the request is ignored.");
            return false;
        }
        if (!Maths.IsFinite(point)) return false;
        NavMesh mesh = _module.Mesh;
        if (_poly < 0 && !Place(mesh, FootPosition())) return false;
        _requested = point;
        _hasDestination = true;
        return Plan(mesh);
    }

    /// <summary>Moves the agent to the walkable point nearest to <paramref name="position"/> at once, keeping its destination.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || _module is null || !Maths.IsFinite(position)) return false;
        NavMesh mesh = _module.Mesh;
        if (!Place(mesh, position - Vector3.UnitY * BaseOffset)) return false;
        _velocity = Vector3.Zero;
        if (_hasDestination) Plan(mesh);
        return true;
    }

    /// <summary>Forgets the destination and path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _hasPath = false;
        _arrived = false;
        _corridorCount = 0;
    }

    /// <summary>Writes the path's corners, the agent's own point first and the end last; returns how many.</summary>
    public int PathCorners(List<Vector3> corners)
    {
        corners.Clear();
        if (!_hasPath || !IsOnNavMesh || _module is null) return 0;
        Span<Vector3> scratch = _module.Scratch;
        int n = WriteCorners(scratch);
        corners.Add(_position);
        for (int i = 0; i < n; i++) corners.Add(scratch[i]);
        return corners.Count;
    }

    internal override void OnActivityChanged(bool active)
    {
        if (active)
        {
            _module = World.Navigation;
            _module.AddAgent(this);
            _velocity = Vector3.Zero;
            _poly = -1;
            DriveBody();
            NavMesh mesh = _module.Mesh;
            if (Place(mesh, FootPosition()) && _hasDestination) Plan(mesh);
        }
        else
        {
            // The destination is kept so that enabling again carries on toward it.
            _module?.RemoveAgent(this);
            _poly = -1;
            _hasPath = false;
            _corridorCount = 0;
            _velocity = Vector3.Zero;
            ReleaseBody();
        }
    }

    internal override void OnDetached()
    {
        _module?.RemoveAgent(this);
        _poly = -1;
        ReleaseBody();
    }

    /// <summary>The walkable area was rebuilt: polygon numbers changed, so stand and plan again.</summary>
    internal void OnMeshRebuilt()
    {
        if (_module is null) return;
        _poly = -1;
        _hasPath = false;
        _corridorCount = 0;
        NavMesh mesh = _module.Mesh;
        if (Place(mesh, FootPosition()) && _hasDestination) Plan(mesh);
    }

    /// <summary>One frame of motion.</summary>
    internal void Advance(NavMesh mesh, float dt)
    {
        if (!_drivenBody.Exists()) DriveBody();
        if (_poly < 0)
        {
            if (!Place(mesh, FootPosition())) return;
            if (_hasDestination) Plan(mesh);
        }
        // Someone else moved the object (a script, a parent): stand where it was put.
        Vector3 foot = FootPosition();
        if (Vector3.DistanceSquared(foot, _lastWritten) > MovedTolerance * MovedTolerance)
        {
            Place(mesh, foot);
            if (_hasDestination) Plan(mesh);
        }
        if (!(dt > 0)) return;

        float accel = MathF.Max(0, Acceleration);
        float stopAt = MathF.Max(0, StoppingDistance);
        Vector3 pos = _position;
        Vector3 desired = Vector3.Zero;
        Span<Vector3> path = _corners;
        int n = 0;
        bool complete = false;
        float remaining = 0;
        bool moveOn = _hasPath && !_arrived;
        if (moveOn)
        {
            n = mesh.StringPull(Corridor, pos, _target, path, out complete);
            remaining = PathLength(pos, path[..n]);
            float speedNow = MathF.Max(MathF.Max(0, Speed), _velocity.Length());
            if (!complete && remaining < speedNow * speedNow / (2 * MathF.Max(accel, 1e-3f)) + stopAt + 1f)
            {
                // Near the end but more corners than the steering buffer holds: pull the whole path.
                path = _module!.Scratch;
                n = mesh.StringPull(Corridor, pos, _target, path, out complete);
                remaining = PathLength(pos, path[..n]);
            }
            // Several agents cannot all stand on one point: touching one that stopped there, or another
            // one on the way in when this one is within its radius of the stop, ends the walk.
            bool crowdedOut = CrowdedAtDestination == Crowding.ArrivedNeighbour
                || (CrowdedAtDestination == Crowding.Neighbour && complete && remaining <= stopAt + MathF.Max(0, Radius));
            if ((complete && remaining <= stopAt + ArriveTolerance) || crowdedOut)
            {
                Arrive();
                moveOn = false;
            }
            else if (!_isStopped && n > 0)
            {
                Vector3 dir = (path[0] - pos) with { Y = 0 };
                float length = dir.Length();
                if (length > 1e-6f) dir /= length;
                float speed = MathF.Max(0, Speed);
                if (AutoBraking && complete) speed = MathF.Min(speed, MathF.Sqrt(2 * accel * (remaining - stopAt)));
                desired = dir * speed;
            }
        }

        Vector3 change = desired - _velocity;
        float changeLength = change.Length();
        float maxChange = accel * dt;
        if (changeLength > maxChange) change *= maxChange / changeLength;
        _velocity += change;

        Vector3 step = _velocity * dt;
        int poly = _poly;
        Vector3 next = pos;
        bool arriving = false;
        if (moveOn && !_isStopped && complete && step.Length() >= remaining - stopAt)
        {
            // This frame's step reaches the stopping point: end exactly there.
            Vector3 stop = PointAlong(pos, path[..n], remaining - stopAt);
            poly = mesh.MoveAlongSurface(poly, pos, stop, out next);
            arriving = true;
        }
        else if (step.LengthSquared() > 1e-12f)
        {
            poly = mesh.MoveAlongSurface(poly, pos, pos + step, out next);
            Vector3 moved = (next - pos) with { Y = 0 };
            if (Vector3.DistanceSquared(moved, step) > 1e-10f)
            {
                // Blocked by the edge of the walkable area: the part of the velocity into it is lost.
                Vector3 slide = moved / dt;
                if (slide.LengthSquared() < _velocity.LengthSquared()) _velocity = slide;
            }
        }
        if (Separation.LengthSquared() > 0) poly = mesh.MoveAlongSurface(poly, next, next + Separation * dt, out next);

        _position = next;
        if (poly != _poly)
        {
            _poly = poly;
            if (_hasPath) FollowCorridor(mesh);
        }
        if (arriving) Arrive();
        // A standing agent leaves the transform (and its version) untouched.
        if (Vector3.DistanceSquared(next, pos) > 0) WriteTransform();

        if (UpdateRotation && _velocity.LengthSquared() > 1e-4f)
        {
            Quaternion look = Maths.LookRotation(_velocity with { Y = 0 }, Vector3.UnitY);
            Transform.Rotation = Maths.RotateTowards(Transform.Rotation, look, MathF.Max(0, AngularSpeed) * dt);
        }
    }

    /// <summary>Full path from the agent's point, start excluded; returns the corner count.</summary>
    internal int WriteCorners(Span<Vector3> into)
    {
        if (!_hasPath || _poly < 0 || _module is null) return 0;
        return _module.Mesh.StringPull(Corridor, _position, _target, into, out _);
    }

    private ReadOnlySpan<int> Corridor => new(_corridor, 0, _corridorCount);

    private void Arrive()
    {
        _arrived = true;
        _velocity = Vector3.Zero;
    }

    private Vector3 FootPosition() => Transform.Position - Vector3.UnitY * BaseOffset;

    private bool Place(NavMesh mesh, Vector3 foot)
    {
        if (!mesh.FindNearest(foot, float.MaxValue, -1, out int poly, out Vector3 at))
        {
            _poly = -1;
            if (!_warnedNoMesh)
            {
                _warnedNoMesh = true;
                World.Log.Warning($"Navigation agent '{SceneObject.Name}': there is no walkable area to stand on; it waits until there is one.");
            }
            return false;
        }
        _poly = poly;
        _position = at;
        WriteTransform();
        return true;
    }

    private void WriteTransform()
    {
        Transform.Position = _position + Vector3.UnitY * BaseOffset;
        _lastWritten = FootPosition();
    }

    // Plans from the agent's point to the requested destination.
    private bool Plan(NavMesh mesh)
    {
        _arrived = false;
        if (_poly < 0)
        {
            _hasPath = false;
            return false;
        }
        NavMeshWorld.ResolveTarget(mesh, _requested, mesh.Poly(_poly).Island, out _targetPoly, out _target, out _);
        _corridorCount = mesh.FindPath(_poly, _position, _targetPoly, _target, ref _corridor);
        _hasPath = _corridorCount > 0;
        return _hasPath;
    }

    // Drops the polygons already passed; plans again when pushed off the corridor.
    private void FollowCorridor(NavMesh mesh)
    {
        int at = Array.IndexOf(_corridor, _poly, 0, _corridorCount);
        if (at > 0)
        {
            Array.Copy(_corridor, at, _corridor, 0, _corridorCount - at);
            _corridorCount -= at;
        }
        else if (at < 0)
        {
            _corridorCount = mesh.FindPath(_poly, _position, _targetPoly, _target, ref _corridor);
            _hasPath = _corridorCount > 0;
        }
    }

    // The agent wins over physics: a body on its object follows the transform while the agent is on.
    private void DriveBody()
    {
        _drivenBody = SceneObject.GetComponent<RigidBody>();
        if (_drivenBody is not null) _drivenBody.DrivenExternally = true;
    }

    private void ReleaseBody()
    {
        if (_drivenBody is not null) _drivenBody.DrivenExternally = false;
        _drivenBody = null;
    }

    private static float PathLength(Vector3 start, ReadOnlySpan<Vector3> corners)
    {
        float length = 0;
        Vector3 previous = start;
        for (int i = 0; i < corners.Length; i++)
        {
            length += Vector3.Distance(previous, corners[i]);
            previous = corners[i];
        }
        return length;
    }

    private static Vector3 PointAlong(Vector3 start, ReadOnlySpan<Vector3> corners, float distance)
    {
        Vector3 previous = start;
        for (int i = 0; i < corners.Length; i++)
        {
            float leg = Vector3.Distance(previous, corners[i]);
            if (distance <= leg) return leg > 0 ? Vector3.Lerp(previous, corners[i], distance / leg) : corners[i];
            distance -= leg;
            previous = corners[i];
        }
        return previous;
    }
}
