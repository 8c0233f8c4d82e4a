using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.Movement;

namespace CoinCollector;

/// <summary>
/// A movement description: a data asset (content/assets/movement/patrol.json) that a
/// <see cref="MoveableActor"/> lists and ticks. Each actor works on its own copy (<see cref="Get"/>),
/// so one asset serves every crab. The path comes from <see cref="SetCurve"/>, the points of a
/// <see cref="Waypoint"/>; the description walks them in order and back to the first, turning to
/// face the way it goes, on the physics step with the actor's kinematic body.
/// </summary>
public sealed class PatrolMovement : MoveDescription
{
    /// <summary>Metres per second along the path.</summary>
    [DataField("speed")] public float Speed = 2.5f;

    /// <summary>Degrees per second it turns toward the next point.</summary>
    [DataField("turnSpeed")] public float TurnSpeed = 360f;

    /// <summary>Seconds it waits at each point.</summary>
    [DataField("pause")] public float Pause = 0.4f;

    private readonly List<Vector3> _points = new();
    private MoveableActor? _actor;
    private RigidBody? _body;
    private int _next;
    private float _waited;
    private float _heading;

    /// <summary>The index of the point it heads for.</summary>
    public int NextPoint => _next;

    /// <summary>The path's points, in world space, as handed over.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <inheritdoc/>
    public override MoveDescription Get() => Clone<PatrolMovement>();

    /// <inheritdoc/>
    public override void OnInitModule(MoveableActor actor)
    {
        _actor = actor;
        _body = actor.GetComponent<RigidBody>();
        _heading = actor.Transform.EulerAngles.Y;
    }

    /// <inheritdoc/>
    public override void SetCurve(List<Transform?> pts)
    {
        _points.Clear();
        foreach (Transform? point in pts)
        {
            if (point.Exists()) _points.Add(point.Position);
        }
        _next = 0;
        _waited = 0f;
    }

    /// <inheritdoc/>
    public override void OnTickPhysics()
    {
        if (!_actor.Exists() || _points.Count == 0) return;
        float dt = _actor.FixedDeltatime;
        Transform transform = _actor.Transform;
        Vector3 position = _body.Exists() ? _body.Position : transform.Position;
        Vector3 target = _points[_next];
        target.Y = position.Y;
        Vector3 toTarget = target - position;
        float distance = toTarget.Length();
        if (distance < 1e-3f)
        {
            // Arrived: wait, then head for the next point.
            _waited += dt;
            if (_waited >= Pause)
            {
                _waited = 0f;
                _next = (_next + 1) % _points.Count;
            }
            return;
        }
        Vector3 step = Maths.MoveTowards(position, target, Speed * dt);
        float wanted = MathF.Atan2(toTarget.X, toTarget.Z) * (180f / MathF.PI);
        _heading = Maths.MoveTowardsAngle(_heading, wanted, TurnSpeed * dt);
        Quaternion rotation = Maths.Euler(new Vector3(0f, _heading, 0f));
        if (_body.Exists())
        {
            _body.MovePosition(step);
            _body.MoveRotation(rotation);
        }
        else
        {
            transform.SetPositionAndRotation(step, rotation);
        }
    }

    /// <inheritdoc/>
    public override void OnTick() { }

    /// <inheritdoc/>
    public override void OnDestroyMovement() => _points.Clear();

    /// <inheritdoc/>
    public override bool UseNavmesh => false;
}
