using Engine.Mathematics;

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

    // Buffers of destroyed systems, for the next system that plays: a spawned effect then takes its
    // particles from the copy destroyed before it instead of allocating. Only the buffers are kept,
    // never a system, and a destroyed system lets go of its buffers before they go here, so no two
    // systems ever share one. The total kept is capped, so a big level unloaded does not stay in memory.
    private const int KeptParticlesLimit = 16384;
    private const int KeptBuffersLimit = 128;
    // At their full size from the start: a destruction that gives its buffers back allocates nothing.
    private readonly List<ParticleSystemParticle[]> _freeParticles = new(KeptBuffersLimit);
    private readonly List<int[]> _freeBursts = new(KeptBuffersLimit);
    private readonly List<RandomSource> _freeRandoms = new(KeptBuffersLimit);
    private int _keptParticles;

    internal ParticleSystemParticle[] RentParticles(int capacity)
    {
        for (int i = _freeParticles.Count - 1; i >= 0; i--)
        {
            ParticleSystemParticle[] buffer = _freeParticles[i];
            if (buffer.Length != capacity) continue;
            _freeParticles.RemoveAt(i);
            _keptParticles -= capacity;
            return buffer;
        }
        return new ParticleSystemParticle[capacity];
    }

    internal int[] RentBursts(int count)
    {
        if (count == 0) return [];
        for (int i = _freeBursts.Count - 1; i >= 0; i--)
        {
            int[] buffer = _freeBursts[i];
            if (buffer.Length != count) continue;
            _freeBursts.RemoveAt(i);
            Array.Clear(buffer);
            return buffer;
        }
        return new int[count];
    }

    internal RandomSource RentRandom(int seed)
    {
        int last = _freeRandoms.Count - 1;
        if (last < 0) return new RandomSource(seed);
        RandomSource random = _freeRandoms[last];
        _freeRandoms.RemoveAt(last);
        random.Reseed(seed);
        return random;
    }

    internal void Return(ParticleSystemParticle[] particles, int[] bursts, RandomSource? random)
    {
        if (particles.Length > 0 && _freeParticles.Count < KeptBuffersLimit && _keptParticles + particles.Length <= KeptParticlesLimit)
        {
            _freeParticles.Add(particles);
            _keptParticles += particles.Length;
        }
        if (bursts.Length > 0 && _freeBursts.Count < KeptBuffersLimit) _freeBursts.Add(bursts);
        if (random is not null && _freeRandoms.Count < KeptBuffersLimit) _freeRandoms.Add(random);
    }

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
