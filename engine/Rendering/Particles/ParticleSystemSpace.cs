namespace Engine.Rendering.Particles;

/// <summary>Whether live particles move with the emitter (Local) or stay where they were emitted (World).</summary>
public enum ParticleSystemSpace
{
    /// <summary>Live particles move with the system's transform.</summary>
    Local,
    /// <summary>Live particles stay where they were emitted.</summary>
    World,
}
