using System.Numerics;
using Engine.Data;

namespace Engine.Physics2D;

/// <summary>A circle in the XY plane; its radius scales with the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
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

    private protected override string Kind => "circle collider";

    private protected override string? ValidateShape() => IsPositive(_radius) ? null : NotPositive("radius", _radius);

    internal override Vector4 ShapeParams => new(_radius, 0f, 0f, 0f);

    internal override void BuildShape(out Shape2D shape)
    {
        Placement(out Vector2 center, out _, out Vector2 scale);
        shape = Shape2D.Circle(center, _radius * MathF.Max(scale.X, scale.Y));
    }
}
