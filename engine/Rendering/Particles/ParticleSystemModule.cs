namespace Engine.Rendering.Particles;

/// <summary>
/// The particle systems of one world (<see cref="World.Particles"/>): advances every active system
/// once a frame in the animation phase, after animation (200) and navigation (300) have moved the
/// emitters, and lists them for the window to draw.
/// </summary>
public sealed class ParticleSystemModule : EngineModule
{
    private readonly List<ParticleSystem> _systems = new();

    internal ParticleSystemModule() { }

    /// <inheritdoc/>
    public override int Order => 350;

    /// <summary>Every particle system that exists, in creation order. Do not modify.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    /// <inheritdoc/>
    protected internal override void Animate()
    {
        float scaled = World.Time.DeltaTime;
        float unscaled = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < _systems.Count; i++)
        {
            ParticleSystem s = _systems[i];
            if (!s.IsActiveAndEnabled || !s.NeedsSimulation) continue;
            try
            {
                s.Simulate(s.UseUnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                World.ReportException(e, $"Simulating particle system '{s}'");
            }
        }
    }
}
