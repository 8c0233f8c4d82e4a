using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using VorlaSDK.AI;
using VorlaSDK.Movement;

// With gizmos on, every behaviour draws its own debug shapes (the trampolines their paths, the
// navigation module its polygons and agent paths, and whatever designers switched on). The
// inspector adds what the designers' switches leave out, so the view is complete without editing
// any level: waypoint paths, the breadcrumb AI's probes and chosen crumbs, the runners' ground
// probes and kinematic paths, and a box around the followed actor.
public partial class GameInspector
{
    public static readonly Color CrumbColor = Color.FromHex("#FF9A3C");
    public static readonly Color GroundHitColor = Color.FromHex("#6EE07A");
    public static readonly Color GroundMissColor = Color.FromHex("#FF5A5A");
    public static readonly Color SelectionColor = Color.FromHex("#4FD8FF");

    private const float CrumbMark = 0.35f;

    private readonly List<Waypoint> _waypoints = new();
    private readonly List<ActorAI> _ais = new();
    private readonly List<Crumb> _crumbs = new();
    private readonly List<PlayerControl> _players = new();
    private readonly List<AIControl> _rivals = new();

    /// <summary>Lines the inspector itself added in the last debug drawing.</summary>
    public int OwnGizmoLines { get; private set; }

    private void CollectGizmoSources()
    {
        _waypoints.Clear();
        _ais.Clear();
        _crumbs.Clear();
        _players.Clear();
        _rivals.Clear();
        World.FindAll(_waypoints);
        World.FindAll(_ais);
        World.FindAll(_crumbs);
        World.FindAll(_players);
        World.FindAll(_rivals);
    }

    protected override void OnDrawDebug(DebugDraw draw)
    {
        int before = draw.Lines.Count;
        for (int i = 0; i < _waypoints.Count; i++) DrawWaypoint(draw, _waypoints[i]);
        for (int i = 0; i < _crumbs.Count; i++) DrawCrumb(draw, _crumbs[i]);
        for (int i = 0; i < _ais.Count; i++) DrawAI(draw, _ais[i]);
        for (int i = 0; i < _players.Count; i++)
        {
            PlayerControl p = _players[i];
            if (!p.Exists() || !p.IsActiveAndEnabled) continue;
            DrawGroundProbe(draw, p.Transform, p.boundSize, p.isGrounded);
            if (!p.drawGizmos && p.isMovingAlongPoints) RunnerControls.DrawPoints(draw, p.curvePts, p.pathColor);
        }
        for (int i = 0; i < _rivals.Count; i++)
        {
            AIControl ai = _rivals[i];
            if (!ai.Exists() || !ai.IsActiveAndEnabled) continue;
            DrawGroundProbe(draw, ai.Transform, ai.boundSize, ai.isGrounded);
            if (!ai.drawGizmos && ai.isMovingAlongPoints) RunnerControls.DrawPoints(draw, ai.curvePts, ai.pathColor);
        }
        if (_selected.Exists()) draw.WireBox(_selected.Transform.Position + Vector3.UnitY * (InspectorPicking.Height * 0.5f), new Vector3(1.2f, InspectorPicking.Height + 0.2f, 1.2f), SelectionColor);
        OwnGizmoLines = draw.Lines.Count - before;
    }

    // A waypoint with its own switch on draws itself.
    private static void DrawWaypoint(DebugDraw draw, Waypoint w)
    {
        if (!w.Exists() || w.debug) return;
        Transform t = w.Transform;
        for (int i = 0; i + 1 < t.ChildCount; i++) draw.Line(t.GetChild(i).Position, t.GetChild(i + 1).Position, w.pathColor);
    }

    private static void DrawCrumb(DebugDraw draw, Crumb c)
    {
        if (!c.Exists()) return;
        Vector3 p = c.Transform.Position;
        draw.Line(p - Vector3.UnitX * CrumbMark, p + Vector3.UnitX * CrumbMark, CrumbColor);
        draw.Line(p - Vector3.UnitZ * CrumbMark, p + Vector3.UnitZ * CrumbMark, CrumbColor);
        draw.Line(p, p + Vector3.UnitY * (CrumbMark * 2f), CrumbColor);
    }

    // The probes of an AI with its own switch on are drawn by the AI; the chosen crumb is drawn for every AI.
    private static void DrawAI(DebugDraw draw, ActorAI ai)
    {
        if (!ai.Exists() || !ai.IsActiveAndEnabled) return;
        List<IAIInputTask?>? inputs = ai.description?.inputTasks;
        if (!ai.willDebug && inputs is not null)
        {
            for (int i = 0; i < inputs.Count; i++) inputs[i]?.DrawDebug(ai.Transform);
        }
        if (ai is BreadCrumbAI { BreadCrumbAIInput.AheadCrumb: { } ahead } && ahead.Exists())
            draw.Line(ai.Transform.Position, ahead.Transform.Position, CrumbColor);
    }

    // The same ray the controls cast: down the runner's own axis, 1.3 half-widths long.
    private static void DrawGroundProbe(DebugDraw draw, Transform t, float boundSize, bool grounded) =>
        draw.Ray(t.Position, -t.Up * (boundSize * 1.3f), grounded ? GroundHitColor : GroundMissColor);
}
