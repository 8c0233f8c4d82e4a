using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering.Particles;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space: map them with
/// <see cref="ParticleSystem.SimulationToWorld"/> to draw. Colour and size are those of its current age.
/// </summary>
public struct ParticleSystemParticle
{
    /// <summary>Where the particle is.</summary>
    public Vector3 Position;
    /// <summary>Metres per second.</summary>
    public Vector3 Velocity;
    /// <summary>The particle's colour now.</summary>
    public Color Color;
    /// <summary>The particle's size now.</summary>
    public float Size;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
