using System.Numerics;
using Engine.Data;

namespace Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with hemispherical ends along one local axis
/// (<see cref="Direction"/> 0 = x, 1 = y, 2 = z). <see cref="Height"/> is the full length including
/// the ends; a height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [DataField("radius")] private float _radius = 0.5f;
    [DataField("height")] private float _height = 2f;
    [DataField("direction")] private int _direction = 1;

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

    /// <summary>Full length along <see cref="Direction"/>, ends included; must be positive.</summary>
    public float Height
    {
        get => _height;
        set
        {
            RequirePositive("height", value);
            _height = value;
        }
    }

    /// <summary>The local axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentException($"The direction of {Describe()} must be 0 (x), 1 (y) or 2 (z), not {value}.", nameof(value));
            _direction = value;
        }
    }

    private protected override string Kind => "capsule collider";

    private protected override string? ValidateShape()
    {
        if (_direction is < 0 or > 2) return $"The direction of {Describe()} must be 0 (x), 1 (y) or 2 (z), not {_direction}.";
        if (!IsPositive(_radius)) return NotPositive("radius", _radius);
        if (!IsPositive(_height)) return NotPositive("height", _height);
        return null;
    }

    internal override Vector4 ShapeParams => new(_radius, _height, _direction, 0f);

    internal override void BuildShape(out WorldShape shape)
    {
        Transform t = Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        int dir = _direction is >= 0 and <= 2 ? _direction : 1;
        Vector3 axis = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float along = dir == 0 ? s.X : dir == 1 ? s.Y : s.Z;
        float across = dir == 0 ? MathF.Max(s.Y, s.Z) : dir == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float radius = _radius * across;
        float half = MathF.Max(0f, _height * along * 0.5f - radius);
        Vector3 center = t.TransformPoint(Center);
        Vector3 halfSegment = Vector3.Transform(axis, t.Rotation) * half;
        shape = WorldShape.Capsule(center - halfSegment, center + halfSegment, radius);
    }
}
