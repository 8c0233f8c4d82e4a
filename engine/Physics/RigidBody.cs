using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// Makes a scene object simulated. A dynamic body integrates gravity and <see cref="Velocity"/> at
/// every fixed step and is pushed out of solid colliders, losing the velocity into their surface
/// (no bounce, no friction). A kinematic body moves only when its transform is moved or through
/// <see cref="MovePosition"/>, and pushes dynamic bodies aside. Colliders on this object and on
/// descendants without a body of their own belong to it.
/// </summary>
public sealed class RigidBody : Component, IDataValidator
{
    [DataField("velocity")] private Vector3 _velocity;
    [DataField("angularVelocity")] private Vector3 _angularVelocity;
    [DataField("isKinematic")] private bool _isKinematic;
    [DataField("useGravity")] private bool _useGravity = true;
    [DataField("mass")] private float _mass = 1f;
    [DataField("drag")] private float _drag;
    [DataField("freezeRotation")] private bool _freezeRotation = true;
    [DataField("collisionDetection")] private CollisionDetection _collisionDetection;

    internal PhysicsWorld? Owner;
    internal int ListIndex = -1;
    internal bool Participating;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 LastStepPosition;
    internal bool HasLastPosition;
    internal Vector3 KinematicVelocity;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget;
    internal bool NonFiniteReported;

    /// <summary>Linear velocity in metres per second; integrated by the fixed step while the body is dynamic.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!Maths.IsFinite(value)) throw new ArgumentException($"The velocity of {Describe()} must be finite, not {value}.", nameof(value));
            _velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; turns the body only when <see cref="FreezeRotation"/> is off.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!Maths.IsFinite(value)) throw new ArgumentException($"The angular velocity of {Describe()} must be finite, not {value}.", nameof(value));
            _angularVelocity = value;
        }
    }

    /// <summary>A kinematic body is not integrated nor pushed; it moves with its transform or <see cref="MovePosition"/>.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    /// <summary>Whether the world's gravity accelerates this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Mass in kilograms; shares the push and the velocity change when two dynamic bodies meet.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentException($"The mass of {Describe()} must be positive and finite, not {value}.", nameof(value));
            _mass = value;
        }
    }

    /// <summary>Linear damping per second (0 = none): velocity is divided by 1 + drag · dt each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentException($"The drag of {Describe()} must be zero or positive and finite, not {value}.", nameof(value));
            _drag = value;
        }
    }

    /// <summary>Keeps the rotation as it is (the default: runners stay upright).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set => _freezeRotation = value;
    }

    /// <summary>How finely fast motion is sampled; every mode keeps fast bodies from tunnelling.</summary>
    public CollisionDetection CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentException($"The collision detection of {Describe()} must be one of {string.Join(", ", Enum.GetNames<CollisionDetection>())}, not {(int)value}.", nameof(value));
            _collisionDetection = value;
        }
    }

    /// <summary>
    /// Set by the navigation module while an enabled agent drives this object: the body is then
    /// treated as kinematic, following the transform the agent moves.
    /// </summary>
    public bool DrivenExternally { get; internal set; }

    /// <summary>Kinematic for this step: flagged so, or driven by a navigation agent.</summary>
    internal bool IsDynamic => !_isKinematic && !DrivenExternally;

    /// <summary>World position of the body's scene object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!Maths.IsFinite(value)) throw new ArgumentException($"The position of {Describe()} must be finite, not {value}.", nameof(value));
            Transform.Position = value;
            HasMoveTarget = false;
        }
    }

    /// <summary>World rotation of the body's scene object.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!Maths.IsFinite(value)) throw new ArgumentException($"The rotation of {Describe()} must be finite, not {value}.", nameof(value));
            Transform.Rotation = value;
            HasRotationTarget = false;
        }
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next fixed step, sweeping
    /// the way so trigger volumes on the path report enter and exit. On a dynamic body it simply
    /// places the body there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Maths.IsFinite(position)) throw new ArgumentException($"The target position of {Describe()} must be finite, not {position}.", nameof(position));
        if (IsDynamic)
        {
            Transform.Position = position;
            return;
        }
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next fixed step (a dynamic one at once).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Maths.IsFinite(rotation)) throw new ArgumentException($"The target rotation of {Describe()} must be finite, not {rotation}.", nameof(rotation));
        if (IsDynamic)
        {
            Transform.Rotation = rotation;
            return;
        }
        RotationTarget = rotation;
        HasRotationTarget = true;
    }

    /// <summary>Null when the designer values are usable, else what is wrong.</summary>
    public string? ValidateData()
    {
        if (!Maths.IsFinite(_velocity)) return $"The velocity of {Describe()} must be finite, not {_velocity}.";
        if (!Maths.IsFinite(_angularVelocity)) return $"The angular velocity of {Describe()} must be finite, not {_angularVelocity}.";
        if (!(_mass > 0f) || !float.IsFinite(_mass)) return $"The mass of {Describe()} must be positive and finite, not {_mass}.";
        if (!(_drag >= 0f) || !float.IsFinite(_drag)) return $"The drag of {Describe()} must be zero or positive and finite, not {_drag}.";
        if (!Enum.IsDefined(_collisionDetection)) return $"The collision detection of {Describe()} must be one of {string.Join(", ", Enum.GetNames<CollisionDetection>())}, not {(int)_collisionDetection}.";
        return null;
    }

    /// <summary>Stops the body where it last was finite (bad values set by reflection or by overflow).</summary>
    internal void ResetVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>The velocity the step integrates; set without the finite check, which the step does itself.</summary>
    internal Vector3 RawVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal float RawMass => _mass > 0f && float.IsFinite(_mass) ? _mass : 1f;

    internal float RawDrag => _drag > 0f && float.IsFinite(_drag) ? _drag : 0f;

    private string Describe() => IsAttached ? $"the rigid body on '{SceneObject.Name}'" : "a rigid body";

    internal override void OnAttached() => World.Physics.Add(this);

    internal override void OnActivityChanged(bool active) => Owner?.OnBodyStateChanged(this);

    internal override void OnDetached() => Owner?.Remove(this);
}
