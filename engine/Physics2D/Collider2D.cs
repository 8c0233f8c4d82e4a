using System.Numerics;
using Engine.Data;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Physics2D;

/// <summary>
/// A solid shape or trigger volume in the XY plane. It belongs to the nearest
/// <see cref="RigidBody2D"/> on its scene object or an ancestor; without one it is static. It takes
/// part while enabled on an active scene object; its layer is the scene object's layer.
/// </summary>
public abstract class Collider2D : Component, IDataValidator
{
    [DataField("enabled")] private bool _enabled = true;
    [DataField("isTrigger")] private bool _isTrigger;
    [DataField("offset")] private Vector2 _offset;

    internal PhysicsWorld2D? Owner;
    internal int Slot = -1;
    internal int ListIndex = -1;
    internal bool Participating;
    internal Shape2D Shape;
    internal bool ShapeValid;
    internal int CachedVersion = -1;
    internal Vector2 CachedOffset;
    internal Vector4 CachedParams;
    internal GridRange GridRange;
    internal RigidBody2D? Body;
    internal int BodyEpoch = -1;
    internal bool InvalidReported;

    /// <summary>Whether the collider takes part in the simulation and in queries.</summary>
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

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the scene object's local XY plane.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"The offset of {Describe()} must be finite, not {value}.", nameof(value));
            _offset = value;
        }
    }

    /// <summary>The nearest 2D body on this object or an ancestor, or null when static.</summary>
    public RigidBody2D? AttachedBody
    {
        get
        {
            if (!IsAttached || IsDestroyed) return Body;
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                List<Component> comps = t.SceneObject.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is RigidBody2D b && !b.IsDestroyed) return b;
                }
            }
            return null;
        }
    }

    /// <summary>World bounds in the XY plane.</summary>
    public Rect Bounds
    {
        get
        {
            BuildShape(out Shape2D s);
            return Rect.FromMinMax(s.Min, s.Max);
        }
    }

    /// <inheritdoc/>
    public string? ValidateData()
    {
        if (!float.IsFinite(_offset.X) || !float.IsFinite(_offset.Y)) return $"The offset of {Describe()} must be finite, not {_offset}.";
        return ValidateShape();
    }

    private protected abstract string? ValidateShape();

    internal abstract Vector4 ShapeParams { get; }

    internal abstract void BuildShape(out Shape2D shape);

    private protected abstract string Kind { get; }

    private protected string Describe() => IsAttached ? $"the {Kind} on '{SceneObject.Name}'" : $"a {Kind}";

    private protected static bool IsPositive(float value) => value > 0f && float.IsFinite(value);

    private protected string NotPositive(string what, float value) => $"The {what} of {Describe()} must be positive and finite, not {value}.";

    private protected void RequirePositive(string what, float value)
    {
        if (!IsPositive(value)) throw new ArgumentException(NotPositive(what, value), nameof(value));
    }

    /// <summary>World centre, the scene object's x axis in the plane and its planar scale.</summary>
    private protected void Placement(out Vector2 center, out Vector2 axisX, out Vector2 scale)
    {
        Transform t = Transform;
        Vector3 c = t.TransformPoint(new Vector3(_offset, 0f));
        center = new Vector2(c.X, c.Y);
        Vector3 right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        Vector2 r = new(right.X, right.Y);
        float len = r.Length();
        axisX = len > 1e-6f ? r / len : Vector2.UnitX;
        Vector3 s = Vector3.Abs(t.LossyScale);
        scale = new Vector2(s.X, s.Y);
    }

    internal override void OnAttached() => World.Physics2D.Add(this);

    internal override void OnActivityChanged(bool active) => Owner?.OnColliderStateChanged(this);

    internal override void OnDetached() => Owner?.Remove(this);
}
