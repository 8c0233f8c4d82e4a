using System.Numerics;
using Engine.Data;
using Engine.Physics;

namespace Engine.Physics2D;

/// <summary>
/// Makes a scene object simulated in the XY plane, like <see cref="RigidBody"/> in 3D: a dynamic
/// body integrates gravity and <see cref="Velocity"/> and is pushed out of solid 2D colliders; a
/// kinematic one follows its transform or <see cref="MovePosition"/>. The z coordinate is left alone.
/// </summary>
public sealed class RigidBody2D : Component, IDataValidator
{
    [DataField("velocity")] private Vector2 _velocity;
    [DataField("angularVelocity")] private float _angularVelocity;
    [DataField("isKinematic")] private bool _isKinematic;
    [DataField("useGravity")] private bool _useGravity = true;
    [DataField("mass")] private float _mass = 1f;
    [DataField("drag")] private float _drag;
    [DataField("freezeRotation")] private bool _freezeRotation = true;
    [DataField("collisionDetection")] private CollisionDetection _collisionDetection;

    internal PhysicsWorld2D? Owner;
    internal int ListIndex = -1;
    internal bool Participating;
    internal readonly List<Collider2D> Colliders = new();
    internal Vector2 LastStepPosition;
    internal bool HasLastPosition;
    internal Vector2 KinematicVelocity;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool NonFiniteReported;

    /// <summary>Velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"The velocity of {Describe()} must be finite, not {value}.", nameof(value));
            _velocity = value;
        }
    }

    /// <summary>Turn rate about z in radians per second; used only when <see cref="FreezeRotation"/> is off.</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException($"The angular velocity of {Describe()} must be finite, not {value}.", nameof(value));
            _angularVelocity = value;
        }
    }

    /// <summary>A kinematic body moves only when moved in code; forces and contacts do not push it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    /// <summary>Whether world gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentException($"The mass of {Describe()} must be positive and finite, not {value}.", nameof(value));
            _mass = value;
        }
    }

    /// <summary>Linear damping per second; must be zero or positive.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentException($"The drag of {Describe()} must be zero or positive and finite, not {value}.", nameof(value));
            _drag = value;
        }
    }

    /// <summary>Keeps the body from turning under contacts.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set => _freezeRotation = value;
    }

    /// <summary>How fast-moving bodies are kept from passing through thin colliders.</summary>
    public CollisionDetection CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentException($"The collision detection of {Describe()} must be one of {string.Join(", ", Enum.GetNames<CollisionDetection>())}, not {(int)value}.", nameof(value));
            _collisionDetection = value;
        }
    }

    /// <summary>Set by the navigation module while an agent drives this object; the body is then kinematic.</summary>
    public bool DrivenExternally { get; internal set; }

    internal bool IsDynamic => !_isKinematic && !DrivenExternally;

    /// <summary>Position in the XY plane.</summary>
    public Vector2 Position
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"The position of {Describe()} must be finite, not {value}.", nameof(value));
            SetPlanePosition(value);
            HasMoveTarget = false;
        }
    }

    /// <summary>Moves a kinematic body there during the next fixed step, sweeping the way for triggers; places a dynamic body at once.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) throw new ArgumentException($"The target position of {Describe()} must be finite, not {position}.", nameof(position));
        if (IsDynamic)
        {
            SetPlanePosition(position);
            return;
        }
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <inheritdoc/>
    public string? ValidateData()
    {
        if (!float.IsFinite(_velocity.X) || !float.IsFinite(_velocity.Y)) return $"The velocity of {Describe()} must be finite, not {_velocity}.";
        if (!float.IsFinite(_angularVelocity)) return $"The angular velocity of {Describe()} must be finite, not {_angularVelocity}.";
        if (!(_mass > 0f) || !float.IsFinite(_mass)) return $"The mass of {Describe()} must be positive and finite, not {_mass}.";
        if (!(_drag >= 0f) || !float.IsFinite(_drag)) return $"The drag of {Describe()} must be zero or positive and finite, not {_drag}.";
        if (!Enum.IsDefined(_collisionDetection)) return $"The collision detection of {Describe()} must be one of {string.Join(", ", Enum.GetNames<CollisionDetection>())}, not {(int)_collisionDetection}.";
        return null;
    }

    internal void SetPlanePosition(Vector2 p)
    {
        Vector3 current = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, current.Z);
    }

    internal Vector2 RawVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal float RawMass => _mass > 0f && float.IsFinite(_mass) ? _mass : 1f;

    internal float RawDrag => _drag > 0f && float.IsFinite(_drag) ? _drag : 0f;

    internal void ResetVelocity()
    {
        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
    }

    private string Describe() => IsAttached ? $"the 2D rigid body on '{SceneObject.Name}'" : "a 2D rigid body";

    internal override void OnAttached() => World.Physics2D.Add(this);

    internal override void OnActivityChanged(bool active) => Owner?.OnBodyStateChanged();

    internal override void OnDetached() => Owner?.Remove(this);
}
