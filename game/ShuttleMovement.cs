using System.Numerics;
using Engine;
using Engine.Data;
using VorlaSDK.Movement;

/// <summary>
/// Moves its actor along the path it is given (a waypoint's points) at a steady speed, back and
/// forth or round in a loop. The place is a function of the time the copy has run, so the same
/// clock always gives the same place and anyone can ask where the actor will be a moment from now.
/// </summary>
public class ShuttleMovement : MoveDescription
{
    /// <summary>Metres per second along the path.</summary>
    public float speed = 3f;

    /// <summary>Back and forth between the first and the last point; otherwise on from the last point to the first.</summary>
    public bool pingPong = true;

    /// <summary>Where on its round the actor is at time 0, as a share of one round (0 to 1).</summary>
    public float startPhase;

    /// <summary>Seconds of the actor's time the copy has run.</summary>
    [RuntimeOnly]
    public float elapsed;

    [RuntimeOnly]
    private MoveableActor? actor;

    [RuntimeOnly]
    private List<Transform?>? path;

    /// <summary>The path's points as given (none until a path arrives).</summary>
    public IReadOnlyList<Transform?>? Path => path;

    public override MoveDescription Get()
    {
        var copy = Clone<ShuttleMovement>();
        copy.elapsed = 0f;
        copy.actor = null;
        copy.path = null;
        return copy;
    }

    public override void OnInitModule(MoveableActor actor) => this.actor = actor;

    public override void OnTickPhysics() { }

    public override void OnTick()
    {
        if (!actor.Exists()) return;
        elapsed += actor.Deltatime;
        if (TryPositionAt(elapsed, out Vector3 p)) actor.Transform.Position = p;
    }

    public override void OnDestroyMovement()
    {
        actor = null;
        path = null;
    }

    // The moveable actor hands over only whole lists without missing points; a copy keeps them
    // as they are, so moving a point moves the path.
    public override void SetCurve(List<Transform?> pts)
    {
        path = pts is { Count: > 0 } ? pts : null;
    }

    public override bool UseNavmesh => false;

    /// <summary>Metres along the path from its first point to its last (and back to the first when it loops).</summary>
    public float RoundLength()
    {
        float length = 0f;
        List<Transform?>? pts = path;
        if (pts is null) return 0f;
        for (int i = 0; i + 1 < pts.Count; i++) length += Distance(pts[i], pts[i + 1]);
        if (!pingPong && pts.Count > 1) length += Distance(pts[^1], pts[0]);
        return pingPong ? 2f * length : length;
    }

    /// <summary>Where the actor is after <paramref name="time"/> seconds of its clock; false without a usable path.</summary>
    public bool TryPositionAt(float time, out Vector3 position)
    {
        position = default;
        List<Transform?>? pts = path;
        if (pts is null || pts.Count == 0 || !pts[0].Exists()) return false;
        float round = RoundLength();
        if (!(round > 1e-4f) || !float.IsFinite(round))
        {
            position = pts[0]!.Position;
            return true;
        }
        float phase = startPhase - MathF.Floor(startPhase);
        float d = (phase * round + time * speed) % round;
        if (d < 0f) d += round;
        float oneWay = pingPong ? round / 2f : round;
        // The way back retraces the way out.
        if (pingPong && d > oneWay) d = round - d;
        int count = pts.Count;
        int segments = pingPong ? count - 1 : count;
        for (int i = 0; i < segments; i++)
        {
            Transform? a = pts[i], b = pts[(i + 1) % count];
            if (!a.Exists() || !b.Exists()) return false;
            float length = Vector3.Distance(a.Position, b.Position);
            if (d <= length || i == segments - 1)
            {
                position = length > 1e-6f ? Vector3.Lerp(a.Position, b.Position, Math.Clamp(d / length, 0f, 1f)) : a.Position;
                return true;
            }
            d -= length;
        }
        position = pts[0]!.Position;
        return true;
    }

    private static float Distance(Transform? a, Transform? b) =>
        a.Exists() && b.Exists() ? Vector3.Distance(a.Position, b.Position) : 0f;
}
