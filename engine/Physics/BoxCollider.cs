using System.Numerics;
using Engine.Data;

namespace Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> along the scene object's local axes, scaled and rotated with it.</summary>
public sealed class BoxCollider : Collider
{
    [DataField("size")] private Vector3 _size = Vector3.One;

    /// <summary>Full size along the local axes; every component must be positive.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            RequirePositive("size x", value.X);
            RequirePositive("size y", value.Y);
            RequirePositive("size z", value.Z);
            _size = value;
        }
    }

    private protected override string Kind => "box collider";

    private protected override string? ValidateShape()
    {
        if (!IsPositive(_size.X)) return NotPositive("size x", _size.X);
        if (!IsPositive(_size.Y)) return NotPositive("size y", _size.Y);
        if (!IsPositive(_size.Z)) return NotPositive("size z", _size.Z);
        return null;
    }

    internal override Vector4 ShapeParams => new(_size, 0f);

    internal override void BuildShape(out WorldShape shape)
    {
        Transform t = Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        shape = WorldShape.Box(t.TransformPoint(Center), _size * scale * 0.5f, t.Rotation);
    }
}
