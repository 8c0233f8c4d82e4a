/*
 * Measures the cost of simulating a fixed scene and of casting rays through it. Run builds the
 * world once and drives it with StepOnce and CastRays in three phases: a warm-up, timed steps
 * alone, then steps with rays where the clock covers just the rays. One step counter runs through
 * the three phases, because the steering, the mover positions and the ray shift are computed from
 * it. Before printing, Run checks that the runners are still on the track.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Timing;

namespace Bench;

/// <summary>
/// Cost of the physics step and of ray casts on a runner level: a 1 km track of 60 ground boxes
/// with side walls, 400 trigger pickups, 6 dynamic runners (capsules, steered sideways into the
/// walls now and then) and 6 kinematic movers crossing the track. 3,000 fixed steps are timed,
/// then 3,000 more with 1,000 rays after each (ground probes and forward probes).
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public const int Steps = 3000;
    public const int RaysPerStep = 1000;
    public const int Runners = 6;
    public const int Movers = 6;
    public const int Pickups = 400;
    public const int TrackBoxes = 60;
    public const float TrackLength = 1000f;
    public const float Dt = 0.02f;

    public string Name => "physics";

    public string Description => "physics step and ray casts on a 1 km runner track";

    public int Run(TextWriter output)
    {
        World world = BuildWorld(out RigidBody[] runners, out RigidBody[] movers);
        PhysicsWorld physics = world.Physics;
        Vector3[] rayOrigins = RayOrigins();
        var meter = new AllocationMeter();
        int step = 0;

        // Warm-up lets the tiered JIT settle on optimised code.
        for (int i = 0; i < 600; i++)
        {
            StepOnce(physics, runners, movers, step++);
            CastRays(physics, rayOrigins, step);
        }
        // Gives the background compiler time to finish before the first clock starts, so its work
        // does not fall into the timed steps.
        Thread.Sleep(200);

        meter.Start();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Steps; i++) StepOnce(physics, runners, movers, step++);
        long stepTicks = Stopwatch.GetTimestamp() - start;
        long stepBytes = meter.Stop();

        // Steps run in this phase too, so the rays meet a moving scene, but the timestamps enclose
        // CastRays alone while the meter covers both.
        long rayTicks = 0;
        meter.Start();
        for (int i = 0; i < Steps; i++)
        {
            StepOnce(physics, runners, movers, step++);
            long t0 = Stopwatch.GetTimestamp();
            CastRays(physics, rayOrigins, step);
            rayTicks += Stopwatch.GetTimestamp() - t0;
        }
        long mixedBytes = meter.Stop();

        float lowest = float.MaxValue;
        foreach (RigidBody r in runners) lowest = MathF.Min(lowest, r.Position.Y);
        // Runners start with their centre 0.9 above a ground whose top is at 0, so 0.5 means one
        // has sunk. The comparison is negated so that a NaN height, which MathF.Min passes on,
        // also throws.
        if (!(lowest > 0.5f)) throw new InvalidOperationException($"A runner fell through the track (lowest height {lowest}).");

        double ticksToNs = 1e9 / Stopwatch.Frequency;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"colliders={physics.ColliderCount} bodies={physics.BodyCount} steps={Steps} rays_per_step={RaysPerStep} pairs={physics.PairCount}");
        output.WriteLine(string.Create(c, $"physics_us_per_step={stepTicks * ticksToNs / 1000.0 / Steps:F2}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_step={stepBytes / (double)Steps:0.##}"));
        output.WriteLine(string.Create(c, $"queries_ns_per_ray={rayTicks * ticksToNs / ((double)Steps * RaysPerStep):F0}"));
        // Bytes per step of the last phase, steps and rays together; the line of the same name
        // above covers steps alone.
        output.WriteLine(string.Create(c, $"alloc_bytes_per_step={mixedBytes / (double)Steps:0.##}"));
        return 0;
    }

    /// <summary>The benchmark's level, built in code.</summary>
    public static World BuildWorld(out RigidBody[] runners, out RigidBody[] movers)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(Dt), FixedDeltaTime = Dt, Seed = 1 });
        // 1000 m over 60 boxes gives 16.67 m each; with centres at half steps (8.33, 25, ...) the
        // boxes meet end to end. Wall centres at 5.1 with a thickness of 0.2 put the inner faces
        // at 5, the edge of the ground.
        float segment = TrackLength / TrackBoxes;
        for (int i = 0; i < TrackBoxes; i++)
        {
            float z = (i + 0.5f) * segment;
            Box(world, $"Ground {i}", new Vector3(0f, -0.5f, z), new Vector3(10f, 1f, segment), trigger: false);
            Box(world, $"Wall L {i}", new Vector3(-5.1f, 1f, z), new Vector3(0.2f, 2f, segment), trigger: false);
            Box(world, $"Wall R {i}", new Vector3(5.1f, 1f, z), new Vector3(0.2f, 2f, segment), trigger: false);
        }
        for (int i = 0; i < Pickups; i++)
        {
            float x = (i % 3 - 1) * 2.5f;
            Box(world, $"Pickup {i}", new Vector3(x, 0.6f, 5f + i * (TrackLength - 10f) / Pickups), new Vector3(0.8f, 0.8f, 0.8f), trigger: true);
        }
        runners = new RigidBody[Runners];
        for (int i = 0; i < Runners; i++)
        {
            runners[i] = Capsule(world, $"Runner {i}", new Vector3(-3.75f + i * 1.5f, 0.9f, 2f));
            runners[i].CollisionDetection = CollisionDetection.ContinuousDynamic;
        }
        movers = new RigidBody[Movers];
        for (int i = 0; i < Movers; i++)
        {
            movers[i] = Capsule(world, $"Mover {i}", new Vector3(0f, 0.9f, 100f + i * 150f));
            movers[i].IsKinematic = true;
        }
        return world;
    }

    private static void Box(World world, string name, Vector3 position, Vector3 size, bool trigger)
    {
        SceneObject obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    private static RigidBody Capsule(World world, string name, Vector3 position)
    {
        SceneObject obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        return body;
    }

    /// <summary>One fixed step: steer the runners like a player control, move the movers, simulate.</summary>
    private static void StepOnce(PhysicsWorld physics, RigidBody[] runners, RigidBody[] movers, int step)
    {
        float t = step * Dt;
        for (int i = 0; i < runners.Length; i++)
        {
            RigidBody r = runners[i];
            // Past z 990 a runner goes back to the start at z 2, before the track ends at 1000.
            if (r.Position.Z > TrackLength - 10f) r.Position = new Vector3(r.Position.X, 0.9f, 2f);
            // Sideways speed swings by 6 m/s at 0.7 rad/s, which alone would carry a runner about
            // 17 m across; the track is 10 m wide, so it presses into the walls. The y velocity is
            // kept so that gravity still builds up.
            float side = 6f * MathF.Sin(t * 0.7f + i);
            r.Velocity = new Vector3(side, r.Velocity.Y, 14f + i);
        }
        for (int i = 0; i < movers.Length; i++)
        {
            RigidBody m = movers[i];
            Vector3 p = m.Position;
            m.MovePosition(new Vector3(4f * MathF.Sin(t * 1.3f + i), p.Y, p.Z));
        }
        physics.Simulate(Dt);
    }

    /// <summary>Ray starts spread over the track: ground probes go down 3 m, every fourth ray looks 20 m ahead.</summary>
    private static Vector3[] RayOrigins()
    {
        var random = new Random(7);
        var origins = new Vector3[RaysPerStep];
        for (int i = 0; i < origins.Length; i++)
        {
            // z stays below 970: with a shift of up to 9 m and a 20 m look ahead, a forward ray
            // still ends before the track does, at 999 at most.
            origins[i] = new Vector3((float)(random.NextDouble() * 9 - 4.5), 1.5f, (float)(random.NextDouble() * (TrackLength - 30f)));
        }
        return origins;
    }

    private static void CastRays(PhysicsWorld physics, Vector3[] origins, int step)
    {
        // Moves the whole set 0 to 9 m by step number, so successive steps do not repeat identical
        // queries.
        float shift = step % 10;
        for (int i = 0; i < origins.Length; i++)
        {
            Vector3 o = origins[i] + new Vector3(0f, 0f, shift);
            // i & 3 is 0 for indices 0, 4, 8 and so on, so of 1,000 rays 250 look forward and 750
            // down.
            if ((i & 3) == 0) physics.CastRay(o, Vector3.UnitZ, out _, 20f, LayerMask.Everything, QueryTriggers.Ignore);
            else physics.CastRay(o, -Vector3.UnitY, out _, 3f, LayerMask.Everything);
        }
    }
}
