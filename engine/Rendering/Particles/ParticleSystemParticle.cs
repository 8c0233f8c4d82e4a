using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering.Particles;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space: map them with
/// <see cref="ParticleSystem.SimulationToWorld"/> to draw. Colour and size are those of its current age.
/// </summary>
public struct ParticleSystemParticle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
