namespace Engine.Rendering.Particles;

/// <summary>Where new particles appear and which way they fly, in the emitter's own frame (+z forward).</summary>
public enum ParticleSystemShape
{
    /// <summary>At the emitter, in every direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, flying outward from its centre.</summary>
    Sphere,

    /// <summary>Inside the forward half (z ≥ 0) of a sphere, flying outward.</summary>
    Hemisphere,

    /// <summary>On a disc of the shape radius across +z, flying forward and spreading by the shape angle.</summary>
    Cone,

    /// <summary>Inside a box of the shape box size, flying forward.</summary>
    Box,

    /// <summary>On a disc of the shape radius across +z, flying outward within the disc.</summary>
    Circle,
}
