namespace Engine.Rendering.Particles;

/// <summary>Whether live particles move with the emitter (Local) or stay where they were emitted (World).</summary>
public enum ParticleSystemSpace
{
    Local,
    World,
}
