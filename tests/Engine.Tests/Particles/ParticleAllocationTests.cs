/*
 * Measures the bytes allocated on the current thread while particle systems play, and requires
 * zero once their buffers exist. The first test warms up with a full cycle and then repeats it;
 * the second relies on the creation batch to make the buffers and measures the very first play and
 * the destruction. Both also check that particles were alive, since idle systems would pass
 * without proving anything.
 */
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
            // In the half second that RunCycle plays, 200 emitted particles and a burst of 50 ask
            // for more than the 200 allowed, so the limit is exercised too.
            ps.EmissionRate = 400f;
            ps.StartLifetime = 0.5f;
            ps.GravityModifier = 1f;
            ps.ColorOverLife = true;
            ps.Bursts = new[] { new ParticleSystemBurst(0f, 50) };
            // Cycles through the shape values 0 to 5, so the emission code of each of them is
            // measured.
            ps.Shape = (ParticleSystemShape)(i % 6);
            systems.Add(ps);
        }
        RunCycle(systems); // makes the pools

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++) RunCycle(systems);
        // Taken before the asserts, so that their own allocations are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(systems, s => Assert.Equal(0, s.ParticleCount));
    }

    private static void RunCycle(List<ParticleSystem> systems)
    {
        foreach (var s in systems) s.Play();
        // 30 frames of 1/60 s make 0.5 s. The systems are advanced directly, without stepping the
        // world.
        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var s in systems) s.Simulate(1f / 60f);
        }
        foreach (var s in systems)
        {
            // Guards against an empty measurement. The exception is created only on failure, so
            // the check costs nothing in the measured rounds.
            if (s.ParticleCount == 0) throw new InvalidOperationException("expected live particles");
            s.Stop();
        }
        // 40 frames are about 0.67 s, longer than the 0.5 s lifetime, so stopped systems have time
        // to run empty before Clear.
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var s in systems) s.Simulate(1f / 60f);
        }
        foreach (var s in systems) s.Clear();
    }

    /// <summary>
    /// A system made in a creation batch (as a load or a spawn makes it) gets its buffers there, an
    /// inactive one too: shown and played for the first time later, it allocates nothing; destroyed,
    /// it hands its buffers back without allocating.
    /// </summary>
    [Fact]
    public void A_system_made_with_a_load_first_plays_and_is_destroyed_without_allocating()
    {
        var host = new TestWorld().Boot();
        World world = host.World;
        world.BeginCreationBatch();
        SceneObject hidden = world.CreateObject("Hidden effect");
        // Switched off before the component is added, so the system is not active until the
        // measured part begins.
        hidden.SetActive(false);
        var late = hidden.AddComponent<ParticleSystem>();
        late.PlayOnEnable = false;
        late.MaxParticles = 300;
        late.EmissionRate = 200f;
        late.Bursts = new[] { new ParticleSystemBurst(0f, 20) };
        var shown = world.CreateObject("Shown effect").AddComponent<ParticleSystem>();
        shown.PlayOnEnable = false;
        shown.MaxParticles = 300;
        shown.EmissionRate = 200f;
        world.EndCreationBatch();
        // A first destruction of as many makes the world's own lists for destroying.
        for (int i = 0; i < 2; i++) world.Destroy(world.CreateObject("Warm-up").AddComponent<ParticleSystem>().SceneObject);
        // Lets the warm-up objects be dealt with before the baseline is read.
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        hidden.SetActive(true);
        late.Play();
        shown.Play();
        for (int i = 0; i < 10; i++) host.Step();
        long played = GC.GetAllocatedBytesForCurrentThread() - before;
        // Stands between the two measurements: the first is already taken, and the baseline is
        // read again below.
        Assert.True(late.ParticleCount > 0 && shown.ParticleCount > 0, "the systems did not play");

        before = GC.GetAllocatedBytesForCurrentThread();
        world.Destroy(late.SceneObject);
        world.Destroy(shown.SceneObject);
        // The step belongs to the measurement, so destruction work left for the frame is counted
        // as well.
        host.Step();
        long destroyed = GC.GetAllocatedBytesForCurrentThread() - before;

        // Comparing both as a pair shows in a failure which phase allocated.
        Assert.Equal((0L, 0L), (played, destroyed));
    }
}
