/*
 * Drives a particle system in a headless test world and checks emission, bursts, start delay,
 * ageing, shapes, simulation space and time scale through its public members. Tests get their
 * system from Make, which applies their settings before the creation batch ends, and then call
 * Play. Time moves in two ways: host.Step runs whole world frames, so it also covers the world's
 * own updating, while ps.Simulate advances the system directly by a number of seconds. Tests that
 * count particles from bursts or Emit set the emission rate to zero, so that nothing else adds to
 * the count.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Vorla.Testing;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// A Simulate step just long enough to fire what is due at time 0.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// PlayOnEnable is cleared and the settings applied while the batch is still open, so the
    /// system never runs a frame with default values. Tests must call Play themselves.
    /// </summary>
    private static (TestWorld Host, ParticleSystem System) Make(Action<ParticleSystem> setup)
    {
        var host = new TestWorld().Boot();
        host.World.BeginCreationBatch();
        var ps = host.World.CreateObject("Effect").AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        setup(ps);
        host.World.EndCreationBatch();
        return (host, ps);
    }

    [Fact]
    public void Playing_emits_at_the_rate_and_stopping_lets_the_particles_die_out()
    {
        var (host, ps) = Make(p =>
        {
            p.EmissionRate = 60f;
            p.StartLifetime = 0.5f;
        });
        // Ten frames without Play show that the system stays idle when PlayOnEnable is off.
        host.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.Step(60);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);
        // One second at 60 per second, each living 0.5 s: about 30 alive at a time.
        Assert.InRange(ps.ParticleCount, 29, 31);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        int last = ps.ParticleCount;
        // Forty frames are about 0.67 s, longer than the 0.5 s lifetime, so even the particle
        // emitted just before Stop has died by the end.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Assert.True(ps.ParticleCount <= last, "no particle is emitted after stop");
            last = ps.ParticleCount;
        }
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Clear_removes_the_live_particles_but_keeps_playing()
    {
        var (host, ps) = Make(p => p.EmissionRate = 100f);
        ps.Play();
        host.Step(30);
        Assert.True(ps.ParticleCount > 0);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Six frames at 100 per second make room for about ten new particles, which shows that
        // Clear did not stop emission.
        host.Step(6);
        Assert.True(ps.ParticleCount > 0);

        // With clear set, the particles go at once instead of living out their time as after a
        // plain Stop.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_again_in_every_loop()
    {
        var (_, ps) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 1f;
            // The lifetime outlasts the test, so no particle dies and the count is the running
            // total of the bursts.
            p.StartLifetime = 10f;
            p.Bursts = new[] { new ParticleSystemBurst(0f, 30), new ParticleSystemBurst(0.5f, 5, cycles: 2, interval: 0.2f) };
        });
        ps.Play();
        // The clock reaches 0.017, 0.517, 0.717 and 1.017 s in turn. That passes the burst of 30
        // at 0, the bursts of 5 at 0.5 and 0.7, and then the burst at 0 of the next loop: 30, 35,
        // 40, 70.
        ps.Simulate(Frame);
        Assert.Equal(30, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(35, ps.ParticleCount);
        ps.Simulate(0.2f);
        Assert.Equal(40, ps.ParticleCount);
        ps.Simulate(0.3f); // into the second cycle
        Assert.Equal(70, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_after_its_duration_and_stops_playing_when_empty()
    {
        var (host, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 0f;
            p.StartLifetime = 1f;
            p.Bursts = new[] { new ParticleSystemBurst(0f, 10) };
        });
        ps.Play();
        // Forty frames (0.67 s) lie past the 0.5 s duration but within the 1 s lifetime, so the
        // system has stopped emitting yet counts as playing. Thirty more reach 1.17 s, when the
        // burst has died.
        host.Step(40);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);

        host.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Start_delay_holds_back_the_first_emission()
    {
        var (_, ps) = Make(p =>
        {
            p.StartDelay = 0.25f;
            p.EmissionRate = 0f;
            p.Bursts = new[] { new ParticleSystemBurst(0f, 4) };
        });
        // Burst times count from the end of the delay: at 0.2 s the 0.25 s delay still holds, at
        // 0.3 s the burst set for time 0 has fired.
        ps.Play();
        ps.Simulate(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        ps.Simulate(0.1f);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void The_pool_caps_the_number_of_live_particles()
    {
        var (_, ps) = Make(p =>
        {
            p.MaxParticles = 25;
            p.EmissionRate = 0f;
            // The burst asks for four times what the pool holds; only 25 come to life.
            p.Bursts = new[] { new ParticleSystemBurst(0f, 100) };
        });
        ps.Play();
        ps.Simulate(Frame);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_age()
    {
        var (_, ps) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 2f;
            p.StartSpeed = 3f;
            p.Shape = ParticleSystemShape.Box;
            // A box of no size starts the particle exactly at the origin, so its position is
            // velocity times time alone.
            p.ShapeBoxSize = Vector3.Zero;
            p.StartSize = 2f;
            p.EndSizeFactor = 0f;
            p.ColorOverLife = true;
            p.StartColor = new Color(1, 0, 0, 1);
            p.EndColor = new Color(0, 0, 1, 0);
        });
        ps.Play(withChildren: false);
        ps.Emit(1);
        // Age 1 s of 2 s is 0.5. Size goes from 2 towards 2 × 0 and stands at 1, the colour is
        // halfway between red and transparent blue, and the distance is 3 × 1.
        ps.Simulate(1f);

        ParticleSystemParticle particle = ps.Particles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 4);
        Assert.Equal(1f, particle.Size, 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), particle.Color);
        Assert.Equal(new Vector3(0, 0, 3), particle.Position); // box shape flies forward
    }

    [Fact]
    public void Gravity_pulls_world_down_even_in_local_space()
    {
        var (_, ps) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.Shape = ParticleSystemShape.Point;
        });
        // If gravity were applied along the local axes, the particle would drift along world x
        // instead, which the check on X would catch.
        ps.Transform.Rotation = Maths.Euler(0, 0, 90); // local +x is world up
        ps.Play();
        ps.Emit(1);
        // The whole second is one step that changes the velocity before moving the particle, hence
        // a drop of 9.81 and not the 4.905 of ½gt². Smaller steps would give another number.
        ps.Simulate(1f);

        Vector3 world = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(-9.81f, world.Y, 3);
        Assert.Equal(0f, world.X, 3);
    }

    [Theory]
    [InlineData(ParticleSystemSpace.Local, 5f)]
    [InlineData(ParticleSystemSpace.World, 0f)]
    public void Local_particles_move_with_the_emitter_and_world_particles_stay(ParticleSystemSpace space, float expectedX)
    {
        var (_, ps) = Make(p =>
        {
            p.SimulationSpace = space;
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.Shape = ParticleSystemShape.Point;
        });
        ps.Play();
        ps.Emit(1);
        // The emitter moves only after the particle exists. SimulationToWorld then carries a local
        // particle along to x = 5 and leaves a world one at 0.
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.Simulate(Frame);

        Vector3 world = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(expectedX, world.X, 4);
    }

    [Theory]
    [InlineData(ParticleSystemShape.Point)]
    [InlineData(ParticleSystemShape.Sphere)]
    [InlineData(ParticleSystemShape.Hemisphere)]
    [InlineData(ParticleSystemShape.Cone)]
    [InlineData(ParticleSystemShape.Box)]
    [InlineData(ParticleSystemShape.Circle)]
    public void Shapes_place_particles_inside_them_and_send_them_at_the_start_speed(ParticleSystemShape shape)
    {
        var (_, ps) = Make(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 2f;
            p.ShapeAngle = 30f;
            p.ShapeBoxSize = new Vector3(2, 2, 2);
            p.StartSpeed = 4f;
            p.EmissionRate = 0f;
        });
        ps.Play();
        // No Simulate follows, so the positions and velocities below are those given at emission.
        ps.Emit(200);
        foreach (ParticleSystemParticle p in ps.Particles)
        {
            // One loose bound serves all shapes: 2 × √3 ≈ 3.46, the corner distance of a box with
            // half-size 2, which also covers the radius of 2.
            Assert.True(p.Position.Length() <= 2f * 1.7321f + 1e-4f);
            Assert.Equal(4f, p.Velocity.Length(), 3);
            if (shape is ParticleSystemShape.Hemisphere or ParticleSystemShape.Cone or ParticleSystemShape.Box) Assert.True(p.Velocity.Z >= 0f);
            if (shape is ParticleSystemShape.Cone) Assert.True(Maths.Angle(Vector3.UnitZ, p.Velocity) <= 30.01f);
            if (shape is ParticleSystemShape.Circle or ParticleSystemShape.Cone) Assert.Equal(0f, p.Position.Z);
        }
    }

    [Fact]
    public void Paused_time_freezes_the_system_unless_it_runs_on_unscaled_time()
    {
        var (host, frozen) = Make(p => p.EmissionRate = 60f);
        // This system is made without Make and never told to Play, so its count grows only because
        // it starts by itself.
        var free = host.World.CreateObject("Free").AddComponent<ParticleSystem>();
        free.UseUnscaledTime = true;
        free.EmissionRate = 60f;
        frozen.Play();
        host.Step();
        host.World.Time.TimeScale = 0f;
        int frozenCount = frozen.ParticleCount, freeCount = free.ParticleCount;
        host.Step(30);
        Assert.Equal(frozenCount, frozen.ParticleCount);
        Assert.True(free.ParticleCount > freeCount);
    }
}
