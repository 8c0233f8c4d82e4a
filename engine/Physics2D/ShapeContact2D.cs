using System.Numerics;

namespace Engine.Physics2D;

/// <summary>Result of a 2D shape-pair test; the normal points from the second shape toward the first.</summary>
internal struct ShapeContact2D
{
    public Vector2 Normal;
    public float Separation;
    public Vector2 Point;

    public readonly ShapeContact2D Flipped() => new() { Normal = -Normal, Separation = Separation, Point = Point };
}
