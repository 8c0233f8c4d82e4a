using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.Pickables;

/// <summary>
/// A photo shoot's wind machine beside the runway: while a runner is inside its trigger volume it
/// is blown sideways along the machine's right axis at <see cref="pushSpeed"/>, every physics step,
/// so the player has to steer against it to hold a line. It never pushes a runner on a
/// trampoline's path or a dead one.
/// </summary>
public class WindMachine : Behaviour
{
    /// <summary>Most runners inside at once that are pushed.</summary>
    public const int MaxRunners = 8;

    public static readonly Color GizmoColor = Color.FromHex("#7FE3FF");

    /// <summary>Metres per second sideways.</summary>
    public float pushSpeed = 3f;

    public AllowableType whoIsPushed = AllowableType.PlayerOnly;

    private readonly Collider?[] _inside = new Collider?[MaxRunners];

    /// <summary>The way the wind blows: the machine's right axis, flat on the ground.</summary>
    public Vector3 Direction
    {
        get
        {
            Vector3 r = Transform.Right;
            r.Y = 0f;
            float length = r.Length();
            return length > 1e-5f ? r / length : Vector3.UnitX;
        }
    }

    /// <summary>How many runners the machine is pushing now.</summary>
    public int InsideCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxRunners; i++)
            {
                if (_inside[i].Exists()) n++;
            }
            return n;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Pushes(other.SceneObject)) return;
        int free = -1;
        for (int i = 0; i < MaxRunners; i++)
        {
            if (ReferenceEquals(_inside[i], other)) return;
            if (free < 0 && !_inside[i].Exists()) free = i;
        }
        if (free >= 0) _inside[free] = other;
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = 0; i < MaxRunners; i++)
        {
            if (ReferenceEquals(_inside[i], other)) _inside[i] = null;
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < MaxRunners; i++) _inside[i] = null;
    }

    protected override void OnFixedStep()
    {
        Collider? zone = SceneObject.GetComponent<Collider>();
        if (zone is null || !zone.Enabled) return;
        // The exit is reported after this step: a runner already out of the volume is not pushed again.
        Bounds area = zone.Bounds;
        Vector3 step = Direction * (pushSpeed * World.Time.FixedDeltaTime);
        for (int i = 0; i < MaxRunners; i++)
        {
            Collider? c = _inside[i];
            if (!c.Exists())
            {
                _inside[i] = null;
                continue;
            }
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy || Held(c.SceneObject) || !area.Intersects(c.Bounds)) continue;
            c.Transform.Position += step;
        }
    }

    private bool Pushes(SceneObject runner)
    {
        Actor? actor = runner.GetComponent<Actor>();
        if (!actor.Exists() || runner.GetComponent<RunnerActor>() is null) return false;
        if (whoIsPushed == AllowableType.PlayerOnly && !actor.IsPlayer) return false;
        if (whoIsPushed == AllowableType.AIOnly && actor.IsPlayer) return false;
        return true;
    }

    // A runner on a pad's path or dead is not the wind's to move.
    private static bool Held(SceneObject runner)
    {
        PlayerControl? player = runner.GetComponent<PlayerControl>();
        if (player is not null && (player.isDead || player.isMovingAlongPoints)) return true;
        AIControl? ai = runner.GetComponent<AIControl>();
        return ai is not null && (ai.isDead || ai.isMovingAlongPoints);
    }

    // The volume and three arrows the way it blows.
    protected override void OnDrawDebug(DebugDraw draw)
    {
        Collider? zone = SceneObject.GetComponent<Collider>();
        if (zone is null) return;
        Bounds b = zone.Bounds;
        draw.WireBox(b.Center, b.Size, GizmoColor);
        Vector3 dir = Direction * MathF.Min(2f, MathF.Max(0.5f, pushSpeed * 0.5f));
        for (int k = -1; k <= 1; k++)
        {
            Vector3 from = b.Center + new Vector3(0f, 0f, k * b.Extents.Z * 0.6f) - dir * 0.5f;
            draw.Ray(from, dir, GizmoColor);
            Vector3 tip = from + dir;
            Vector3 back = -Vector3.Normalize(dir) * 0.3f;
            draw.Line(tip, tip + back + new Vector3(0f, 0f, 0.2f), GizmoColor);
            draw.Line(tip, tip + back - new Vector3(0f, 0f, 0.2f), GizmoColor);
        }
    }
}
