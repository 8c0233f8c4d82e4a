namespace Engine.Physics;

/// <summary>The primitive a collider is simulated as.</summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
