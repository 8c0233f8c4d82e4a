using System.Numerics;
using Engine;
using Engine.Data;
using VorlaSDK.Movement;

/// <summary>
/// A dotted line along the way a path trampoline sends runners: the straight line or the automatic
/// arc to its landing (<c>orienterForNext</c>), or the pad's chosen waypoint's points. Copies of
/// <see cref="dot"/> are laid every <see cref="spacing"/> metres under this object. The dots follow
/// the level as placed: they are laid out again whenever the pad or its landing moves, the mode or
/// height changes, or the pad draws another waypoint.
/// </summary>
public class TrampolinePathDots : Behaviour
{
    /// <summary>The pad whose path is shown; when empty, the first one on this object or above it.</summary>
    public PathTrampoline? trampoline;

    /// <summary>The model copied at every dot; kept as it is (usually an inactive child).</summary>
    public Transform? dot;

    /// <summary>Metres between dots along the path.</summary>
    public float spacing = 1f;

    /// <summary>Metres the dots float above the path, so dots along the ground are not half buried in it.</summary>
    public float lift = 0.15f;

    /// <summary>The dots laid so far; extra ones are hidden, not destroyed, when the path gets shorter.</summary>
    [RuntimeOnly] public List<Transform>? dots;

    // Samples of one path; kept so laying the dots again reuses the list.
    private readonly List<Vector3> _path = new();
    private int _padVersion = -1;
    private int _landingVersion = -1;
    private Transform? _landing;
    private PathMode _mode;
    private float _height;
    private Waypoint? _waypoint;
    private float _spacing;
    private float _lift;

    /// <summary>Number of dots shown now.</summary>
    public int ShownCount { get; private set; }

    protected override void OnStart()
    {
        if (!trampoline.Exists()) trampoline = SceneObject.GetComponentInParent<PathTrampoline>();
        Refresh();
    }

    protected override void OnFrame()
    {
        if (!trampoline.Exists()) return;
        Transform? landing = trampoline.orienterForNext;
        if (trampoline.Transform.Version != _padVersion || !ReferenceEquals(landing, _landing)
            || (landing.Exists() && landing.Version != _landingVersion)
            || trampoline.pathMode != _mode || trampoline.autoCurveHeight != _height
            || !ReferenceEquals(trampoline.selWaypoint, _waypoint) || spacing != _spacing || lift != _lift)
        {
            Refresh();
        }
    }

    /// <summary>Lays the dots along the pad's current path now.</summary>
    public void Refresh()
    {
        if (!trampoline.Exists())
        {
            Show(0);
            return;
        }
        PathTrampoline pad = trampoline;
        _padVersion = pad.Transform.Version;
        _landing = pad.orienterForNext;
        _landingVersion = _landing.Exists() ? _landing.Version : -1;
        _mode = pad.pathMode;
        _height = pad.autoCurveHeight;
        _waypoint = pad.selWaypoint;
        _spacing = spacing;
        _lift = lift;

        _path.Clear();
        GetPath(pad, _path);
        Lay(_path);
    }

    /// <summary>The way a runner standing on the pad would be sent, as a polyline from the pad.</summary>
    public static void GetPath(PathTrampoline pad, List<Vector3> path)
    {
        Vector3 start = pad.Transform.Position;
        Transform? landing = pad.orienterForNext;
        switch (pad.pathMode)
        {
            case PathMode.FollowLine:
                if (!landing.Exists()) return;
                path.Add(start);
                path.Add(landing.Position);
                break;
            case PathMode.FollowAutoCurveUp:
            case PathMode.FollowAutoCurveDown:
                if (!landing.Exists()) return;
                CurveUtil.GetAutoCurvePoints(pad.Transform, landing.Position, pad.autoCurveHeight, pad.pathMode == PathMode.FollowAutoCurveUp, out List<Vector3> arc);
                path.AddRange(arc);
                break;
            case PathMode.FollowWayPoint:
                // The waypoint's own list fills during the actor set-up, a few frames in; its children are the points already.
                Waypoint? waypoint = pad.selWaypoint;
                if (!waypoint.Exists()) return;
                path.Add(start);
                Transform points = waypoint.Transform;
                for (int i = 0; i < points.ChildCount; i++) path.Add(points.GetChild(i).Position);
                break;
        }
    }

    private void Lay(List<Vector3> path)
    {
        if (!dot.Exists() || path.Count < 2 || !(spacing > 0f))
        {
            Show(0);
            return;
        }
        int shown = 0;
        float next = spacing;
        float walked = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 a = path[i - 1];
            Vector3 b = path[i];
            float length = Vector3.Distance(a, b);
            while (length > 0f && next <= walked + length)
            {
                Place(shown++, Vector3.Lerp(a, b, (next - walked) / length));
                next += spacing;
            }
            walked += length;
        }
        Show(shown);
    }

    private void Place(int index, Vector3 position)
    {
        List<Transform> list = dots ??= new List<Transform>();
        while (list.Count <= index)
        {
            SceneObject copy = World.Clone(dot!.SceneObject, Transform);
            copy.Name = "Dot " + (list.Count + 1);
            list.Add(copy.Transform);
        }
        Transform t = list[index];
        t.Position = position + new Vector3(0f, lift, 0f);
        if (!t.SceneObject.ActiveSelf) t.SceneObject.SetActive(true);
    }

    private void Show(int count)
    {
        ShownCount = count;
        if (dots is null) return;
        for (int i = count; i < dots.Count; i++)
        {
            if (dots[i].Exists() && dots[i].SceneObject.ActiveSelf) dots[i].SceneObject.SetActive(false);
        }
    }
}
