using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.Movement;

/// <summary>
/// Sends the runners that enter its trigger volume on a kinematic move: straight to the orienter,
/// along an automatic arc up or down to it, or along the points of one of the waypoints in its
/// hierarchy, drawn at random each time the trampoline is enabled. AI runners are handed their
/// next navigation target for after the move.
/// </summary>
public class PathTrampoline : Behaviour
{
    public PathFollowMode whoCanFollow = PathFollowMode.CanFollowBoth;
    public PathMode pathMode = PathMode.FollowAutoCurveUp;
    public float autoCurveHeight = 10f;

    /// <summary>Units per second.</summary>
    public float speed = 40f;

    /// <summary>Fraction of the move's points after which the runner turns to the orienter.</summary>
    public float rotationFollowFraction = 0.7f;

    /// <summary>End point of the line and arc moves; its forward axis is the orientation at the end of every move.</summary>
    public Transform? orienterForNext;

    /// <summary>The AI runner's navigation target after the move.</summary>
    public Transform? targetForNext;

    public bool willDebug = true;
    public Color pathColor = Color.White;

    [RuntimeOnly]
    public List<Waypoint>? waypoints;

    [RuntimeOnly]
    public Waypoint? selWaypoint;

    // The debug arc, rebuilt only when the trampoline or the orienter moves.
    private List<Vector3>? _debugCurve;
    private int _debugOwnVersion = -1;
    private int _debugOrienterVersion = -1;
    private bool _debugCurveUp;
    private float _debugCurveHeight;

    protected override void OnEnable()
    {
        waypoints = SceneObject.GetComponentsInChildren<Waypoint>();
        selWaypoint = waypoints.Count > 0 ? waypoints[World.Random.Range(0, waypoints.Count)] : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Actor? actor = TrampolineUtil.AcceptedActor(other, (int)whoCanFollow);
        if (actor is null) return;
        if (actor.IsPlayer)
        {
            PlayerControl? player = actor.SceneObject.GetComponent<PlayerControl>();
            if (player.Exists()) SendPlayer(player);
        }
        else
        {
            AIControl? ai = actor.SceneObject.GetComponent<AIControl>();
            if (ai.Exists()) SendAI(ai);
        }
    }

    private float Percentage => rotationFollowFraction * 100f;

    // The line and arc moves end at the orienter: without one they have nowhere to go.
    private bool TryGetEnd(out Vector3 end)
    {
        end = orienterForNext.Exists() ? orienterForNext.Position : default;
        return orienterForNext.Exists();
    }

    private void SendPlayer(PlayerControl player)
    {
        Vector3 e;
        switch (pathMode)
        {
            case PathMode.FollowLine:
                if (TryGetEnd(out e)) player.MoveTo(e, speed, orienterForNext, Percentage, null);
                break;
            case PathMode.FollowAutoCurveUp:
                if (TryGetEnd(out e)) player.MoveToFromAbove(e, speed, autoCurveHeight, orienterForNext, Percentage, null);
                break;
            case PathMode.FollowAutoCurveDown:
                if (TryGetEnd(out e)) player.MoveToFromBelow(e, speed, autoCurveHeight, orienterForNext, Percentage, null);
                break;
            case PathMode.FollowWayPoint:
                if (player.isMovingAlongPoints || player.isJumping) return;
                if (!TryGetWaypointPath(out List<Vector3> points)) return;
                player.isMovingAlongPoints = true;
                player.SetKinematicMoveData(points, speed, orienterForNext, Percentage, null);
                break;
        }
    }

    private void SendAI(AIControl ai)
    {
        Vector3 e;
        switch (pathMode)
        {
            case PathMode.FollowLine:
                if (TryGetEnd(out e)) ai.MoveTo(e, speed, orienterForNext, targetForNext, Percentage, null);
                break;
            case PathMode.FollowAutoCurveUp:
                if (TryGetEnd(out e)) ai.MoveToFromAbove(e, speed, autoCurveHeight, orienterForNext, targetForNext, Percentage, null);
                break;
            case PathMode.FollowAutoCurveDown:
                if (TryGetEnd(out e)) ai.MoveToFromBelow(e, speed, autoCurveHeight, orienterForNext, targetForNext, Percentage, null);
                break;
            case PathMode.FollowWayPoint:
                if (!TryGetWaypointPath(out List<Vector3> points)) return;
                ai.MoveTo(points, speed, orienterForNext, targetForNext, Percentage, null);
                break;
        }
    }

    // Every runner gets the same list while the waypoint's points stay put; the controls keep it as
    // their move and never change it, so it is replaced, not refilled, when a point has moved. A move
    // needs at least one point, so a trampoline without a waypoint (or with an empty one) sends nobody.
    private bool TryGetWaypointPath(out List<Vector3> points)
    {
        points = EmptyPath;
        if (!selWaypoint.Exists()) return false;
        if (!ReferenceEquals(_pathOf, selWaypoint) || !SamePath(selWaypoint.Points, _path))
        {
            _path = selWaypoint.Positions;
            _pathOf = selWaypoint;
        }
        points = _path!;
        return points.Count > 0;
    }

    private static readonly List<Vector3> EmptyPath = new();

    private List<Vector3>? _path;
    private Waypoint? _pathOf;

    // Whether the existing points stand where the cached path has them.
    private static bool SamePath(List<Transform?>? pts, List<Vector3>? path)
    {
        if (path is null) return false;
        int k = 0;
        if (pts is not null)
        {
            for (int i = 0; i < pts.Count; i++)
            {
                Transform? p = pts[i];
                if (!p.Exists()) continue;
                if (k >= path.Count || p.Position != path[k]) return false;
                k++;
            }
        }
        return k == path.Count;
    }

    protected override void OnDrawDebug(DebugDraw draw)
    {
        if (!willDebug || !orienterForNext.Exists()) return;
        Vector3 e = orienterForNext.Position;
        switch (pathMode)
        {
            case PathMode.FollowLine:
                draw.Line(Transform.Position, e, pathColor);
                break;
            case PathMode.FollowAutoCurveUp:
            case PathMode.FollowAutoCurveDown:
                DrawPoints(draw, DebugCurve(pathMode == PathMode.FollowAutoCurveUp));
                break;
            case PathMode.FollowWayPoint:
                if (selWaypoint.Exists() && selWaypoint.Points is { } pts)
                {
                    for (int i = 0; i + 1 < pts.Count; i++)
                    {
                        if (pts[i].Exists() && pts[i + 1].Exists()) draw.Line(pts[i]!.Position, pts[i + 1]!.Position, pathColor);
                    }
                }
                break;
        }
    }

    private List<Vector3> DebugCurve(bool up)
    {
        Transform orienter = orienterForNext!;
        if (_debugCurve is null || _debugOwnVersion != Transform.Version || _debugOrienterVersion != orienter.Version
            || _debugCurveUp != up || _debugCurveHeight != autoCurveHeight)
        {
            CurveUtil.GetAutoCurvePoints(Transform, orienter.Position, autoCurveHeight, up, out _debugCurve);
            _debugOwnVersion = Transform.Version;
            _debugOrienterVersion = orienter.Version;
            _debugCurveUp = up;
            _debugCurveHeight = autoCurveHeight;
        }
        return _debugCurve;
    }

    private void DrawPoints(DebugDraw draw, List<Vector3> points)
    {
        for (int i = 0; i + 1 < points.Count; i++) draw.Line(points[i], points[i + 1], pathColor);
    }
}
