using System.Numerics;
using Engine.Data;

namespace Engine.Physics2D;

/// <summary>A box in the XY plane, turned with the scene object's rotation about z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [DataField("size")] private Vector2 _size = Vector2.One;

    /// <summary>Full width and height; both must be positive.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            RequirePositive("size x", value.X);
            RequirePositive("size y", value.Y);
            _size = value;
        }
    }

    private protected override string Kind => "2D box collider";

    private protected override string? ValidateShape()
    {
        if (!IsPositive(_size.X)) return NotPositive("size x", _size.X);
        if (!IsPositive(_size.Y)) return NotPositive("size y", _size.Y);
        return null;
    }

    internal override Vector4 ShapeParams => new(_size, 0f, 0f);

    internal override void BuildShape(out Shape2D shape)
    {
        Placement(out Vector2 center, out Vector2 axisX, out Vector2 scale);
        shape = Shape2D.Box(center, _size * scale * 0.5f, axisX);
    }
}
