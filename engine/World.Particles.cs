using Engine.Rendering.Particles;

namespace Engine;

public sealed partial class World
{
    private ParticleSystemModule? _particles;

    /// <summary>The particle systems and their per-frame simulation.</summary>
    public ParticleSystemModule Particles => _particles ??= AddModule(new ParticleSystemModule());
}
