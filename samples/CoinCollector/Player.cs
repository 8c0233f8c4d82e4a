using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK;
using VorlaSDK.InputLib;

namespace CoinCollector;

/// <summary>
/// Actors: the player is an SDK <see cref="Actor"/>. The actor manager initialises it when the level
/// arrives (<see cref="OnInitActor"/>), then its task runners call <see cref="OnTick"/> every frame and
/// <see cref="OnPhysicsTick"/> every fixed step, because it implements <see cref="ITickable"/> and
/// <see cref="IPhysxTickable"/> (which the validation lets run only with a rigid body and a collider).
/// It steers by the <see cref="SteerInput"/> module of the input hub; its tag (a player tag,
/// content/assets/tags/player.json) is what pickups and crabs look for. The stat absorber on its object
/// counts the score.
/// </summary>
public sealed class Player : Actor, ITickable, IPhysxTickable
{
    /// <summary>Metres per second at full steer.</summary>
    [DataField("speed")] public float Speed = 6f;

    /// <summary>Degrees per second the model turns toward the way it goes.</summary>
    [DataField("turnSpeed")] public float TurnSpeed = 720f;

    /// <summary>How fast a knock-back dies away (per second).</summary>
    [DataField("knockDamping")] public float KnockDamping = 6f;

    /// <summary>The model, turned to face the way the player goes (the body keeps its rotation).</summary>
    [DataField("model")] public Transform? Model;

    private SteerInput? _steer;
    private RigidBody? _body;
    private Vector3 _knock;
    private float _heading;

    /// <summary>Metres per second over the ground, as the physics moved it in the last step.</summary>
    public float GroundSpeed { get; private set; }

    /// <summary>Whether the player has been steered since the level started.</summary>
    public bool HasMoved { get; private set; }

    /// <summary>Finds the steering module and the body once the actor manager initialises the player.</summary>
    public override void OnInitActor()
    {
        base.OnInitActor();
        _steer = VInput.GetModule<SteerInput>() ?? throw new InvalidOperationException("The input hub has no SteerInput module: add it to the VInput of the boot scene.");
        _body = GetComponent<RigidBody>();
        _heading = Model.Exists() ? Model.EulerAngles.Y : 0f;
    }

    /// <summary>Sets the body's velocity from this step's steer and any knock-back.</summary>
    public void OnPhysicsTick()
    {
        if (_steer is null || !_body.Exists()) return;
        Vector2 steer = _steer.Steer;
        if (steer != Vector2.Zero) HasMoved = true;
        Vector3 velocity = new Vector3(steer.X, 0f, steer.Y) * Speed + _knock;
        _knock *= MathF.Exp(-KnockDamping * FixedDeltatime);
        GroundSpeed = new Vector2(_body.Velocity.X, _body.Velocity.Z).Length();
        _body.Velocity = new Vector3(velocity.X, _body.Velocity.Y, velocity.Z);
    }

    /// <summary>Turns the model toward the way it is steered.</summary>
    public void OnTick()
    {
        if (_steer is null || !Model.Exists()) return;
        Vector2 steer = _steer.Steer;
        if (steer.LengthSquared() < 0.01f) return;
        float target = MathF.Atan2(steer.X, steer.Y) * (180f / MathF.PI);
        _heading = Maths.MoveTowardsAngle(_heading, target, TurnSpeed * Deltatime);
        Model.LocalRotation = Maths.Euler(new Vector3(0f, _heading, 0f));
    }

    /// <summary>Pushes the player away with <paramref name="velocity"/>, dying away over a few tenths of a second.</summary>
    public void Knock(Vector3 velocity) => _knock = new Vector3(velocity.X, 0f, velocity.Z);

    /// <summary>Stops the player where it stands: the actor manager no longer ticks it.</summary>
    public void Stop()
    {
        ActorEnabled = false;
        _knock = Vector3.Zero;
        if (_body.Exists()) _body.Velocity = new Vector3(0f, _body.Velocity.Y, 0f);
    }
}
