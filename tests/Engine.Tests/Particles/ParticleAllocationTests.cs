using Engine.Rendering.Particles;
using Vorla.Testing;

namespace Engine.Tests.Particles;

public sealed class ParticleAllocationTests
{
    [Fact]
    public void Playing_stopping_clearing_and_simulating_allocate_nothing_once_the_pool_exists()
    {
        var host = new TestWorld().Boot();
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 20; i++)
        {
            var ps = host.World.CreateObject("Effect " + i).AddComponent<ParticleSystem>();
            ps.PlayOnEnable = false;
            ps.MaxParticles = 200;
            ps.EmissionRate = 400f;
            ps.StartLifetime = 0.5f;
            ps.GravityModifier = 1f;
            ps.ColorOverLife = true;
            ps.Bursts = new[] { new ParticleSystemBurst(0f, 50) };
            ps.Shape = (ParticleSystemShape)(i % 6);
            systems.Add(ps);
        }
        RunCycle(systems); // makes the pools

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++) RunCycle(systems);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(systems, s => Assert.Equal(0, s.ParticleCount));
    }

    private static void RunCycle(List<ParticleSystem> systems)
    {
        foreach (var s in systems) s.Play();
        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var s in systems) s.Simulate(1f / 60f);
        }
        foreach (var s in systems)
        {
            if (s.ParticleCount == 0) throw new InvalidOperationException("expected live particles");
            s.Stop();
        }
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var s in systems) s.Simulate(1f / 60f);
        }
        foreach (var s in systems) s.Clear();
    }
}
