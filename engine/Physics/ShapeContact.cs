using System.Numerics;

namespace Engine.Physics;

/// <summary>Result of a shape-pair test: how far apart the shapes are and in which direction.</summary>
internal struct ShapeContact
{
    /// <summary>Unit normal pointing from the second shape toward the first: moving the first along it separates them.</summary>
    public Vector3 Normal;

    /// <summary>Distance between the surfaces along the normal; negative while they penetrate.</summary>
    public float Separation;

    /// <summary>A world point between the two surfaces.</summary>
    public Vector3 Point;

    public readonly ShapeContact Flipped() => new() { Normal = -Normal, Separation = Separation, Point = Point };
}
