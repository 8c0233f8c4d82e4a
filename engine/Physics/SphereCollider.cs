using System.Numerics;
using Engine.Data;

namespace Engine.Physics;

/// <summary>A sphere collider; its radius scales with the largest axis of the scene object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [DataField("radius")] private float _radius = 0.5f;

    /// <summary>Radius in local units; must be positive.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            RequirePositive("radius", value);
            _radius = value;
        }
    }

    private protected override string Kind => "sphere collider";

    private protected override string? ValidateShape() => IsPositive(_radius) ? null : NotPositive("radius", _radius);

    internal override Vector4 ShapeParams => new(_radius, 0f, 0f, 0f);

    internal override void BuildShape(out WorldShape shape)
    {
        Transform t = Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        shape = WorldShape.Sphere(t.TransformPoint(Center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
