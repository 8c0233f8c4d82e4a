using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// A solid shape or, with <see cref="IsTrigger"/>, a trigger volume. It belongs to the nearest
/// <see cref="RigidBody"/> on its scene object or an ancestor (<see cref="AttachedBody"/>); without
/// one it is static. It takes part while it is enabled and its scene object is active in the
/// hierarchy; its layer is the scene object's layer. Designer values are read at every physics
/// step, so they may be changed at any time.
/// </summary>
public abstract class Collider : Component, IDataValidator
{
    [DataField("enabled")] private bool _enabled = true;
    [DataField("isTrigger")] private bool _isTrigger;
    [DataField("center")] private Vector3 _center;

    internal PhysicsWorld? Owner;
    internal int Slot = -1;
    internal int ListIndex = -1;
    internal bool Participating;
    internal WorldShape Shape;
    internal bool ShapeValid;
    internal int CachedVersion = -1;
    internal Vector3 CachedCenter;
    internal Vector4 CachedParams;
    internal bool GridDirty;
    internal GridRange GridRange;
    internal RigidBody? Body;
    internal int BodyEpoch = -1;
    internal bool InvalidReported;

    /// <summary>Whether the collider takes part; disabling it ends its contacts and trigger overlaps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.OnColliderStateChanged(this);
        }
    }

    /// <summary>A trigger volume reports overlaps but never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the scene object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Maths.IsFinite(value)) throw new ArgumentException($"The centre of {Describe()} must be finite, not {value}.", nameof(value));
            _center = value;
        }
    }

    /// <summary>The nearest rigid body on this collider's scene object or an ancestor, or null when the collider is static.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (!IsAttached || IsDestroyed) return Body;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                List<Component> comps = t.SceneObject.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is RigidBody b && !b.IsDestroyed) return b;
                }
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape, from its current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            BuildShape(out WorldShape s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>Null when the designer values are usable, else what is wrong.</summary>
    public string? ValidateData()
    {
        if (!Maths.IsFinite(_center)) return $"The centre of {Describe()} must be finite, not {_center}.";
        return ValidateShape();
    }

    /// <summary>Checks the size values of the concrete shape.</summary>
    private protected abstract string? ValidateShape();

    /// <summary>The size values, packed for change detection.</summary>
    internal abstract Vector4 ShapeParams { get; }

    /// <summary>The shape in world space from the current transform and values.</summary>
    internal abstract void BuildShape(out WorldShape shape);

    /// <summary>"the box collider on 'Crate'": the kind and the scene object, for messages.</summary>
    private protected string Describe() => IsAttached ? $"the {Kind} on '{SceneObject.Name}'" : $"a {Kind}";

    private protected abstract string Kind { get; }

    private protected static bool IsPositive(float value) => value > 0f && float.IsFinite(value);

    /// <summary>The message for a size value that is zero, negative or not finite.</summary>
    private protected string NotPositive(string what, float value) => $"The {what} of {Describe()} must be positive and finite, not {value}.";

    private protected void RequirePositive(string what, float value)
    {
        if (!IsPositive(value)) throw new ArgumentException(NotPositive(what, value), nameof(value));
    }

    internal override void OnAttached() => World.Physics.Add(this);

    internal override void OnActivityChanged(bool active) => Owner?.OnColliderStateChanged(this);

    internal override void OnDetached() => Owner?.Remove(this);
}
