namespace Engine.Rendering;

/// <summary>The built-in shapes models are made of; each has one shared <see cref="Mesh"/>.</summary>
public enum PrimitiveKind
{
    /// <summary>A 1 × 1 × 1 cube centred on the origin.</summary>
    Box = 0,
    /// <summary>A sphere of radius 0.5.</summary>
    Sphere = 1,
    /// <summary>A capsule along Y, 2 tall, radius 0.5.</summary>
    Capsule = 2,
    /// <summary>A capped cylinder along Y, 2 tall, radius 0.5.</summary>
    Cylinder = 3,
    /// <summary>A capped cone along Y, 1 tall, base radius 0.5, base at y −0.5, tip at y +0.5.</summary>
    Cone = 4,
    /// <summary>A 10 × 10 ground square in the XZ plane, facing up.</summary>
    Plane = 5,
    /// <summary>A 1 × 1 square in the XY plane, facing −Z (towards a camera looking along +Z).</summary>
    Quad = 6,
}
