/*
 * Builds a fixed scene in code, warms it up, then times several rounds of frames on the calling
 * thread and reports the fastest. Run depends on BuildWorld, which boots the world and zeroes the
 * two static call counters that the tick hooks increment. After the rounds those counters are
 * compared with a computed total, so a runner that skipped or repeated hooks makes the run throw
 * and no figures are printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Scenes;
using Engine.Timing;
using VorlaSDK;

namespace Bench;

/// <summary>
/// Cost of the SDK's task runners: a booted scene with a system manager, an actor manager and 500
/// tickable actors carrying two tickable gameplay components each. Every frame the tick runner
/// calls 1,500 hooks and the late, physics and app runners walk the same list and skip them.
/// </summary>
public sealed class ActorsBench : IBenchmark
{
    public const int ActorCount = 500;
    public const int ComponentsPerActor = 2;
    public const int WarmupFrames = 1000;
    public const int MeasuredFrames = 2000;
    public const int Rounds = 5;

    public string Name => "actors";

    public string Description => "SDK task runners: 500 tickable actors with 2 tickable components each";

    public int Run(TextWriter output)
    {
        World world = BuildWorld();
        var meter = new AllocationMeter();

        for (int i = 0; i < WarmupFrames; i++) world.Step();
        // The pause gives the runtime's background tiered compilation time to finish before the
        // second warm-up batch and the timed rounds.
        Thread.Sleep(300);
        world.Step(WarmupFrames);

        long best = long.MaxValue, lastAllocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            meter.Start();
            long ticks = Step(world, MeasuredFrames);
            // Overwritten each round, so the reported allocation is the last round's, while the
            // time is the minimum over the rounds.
            lastAllocated = meter.Stop();
            best = Math.Min(best, ticks);
        }

        // Both warm-up batches count, because the counters were zeroed before them: (1000 * 2 + 5
        // * 2000) * 500 * (1 + 2) = 18,000,000 calls. Adding or removing a step in Run means
        // changing this sum too.
        long expected = (long)(WarmupFrames * 2 + Rounds * MeasuredFrames) * ActorCount * (1 + ComponentsPerActor);
        long counted = BenchTicker.Calls + BenchComponent.Calls;
        if (ActorManager.Man.actors!.Count != ActorCount || counted != expected)
        {
            throw new InvalidOperationException($"The actors benchmark expected {expected} tick calls on {ActorCount} actors, counted {counted} on {ActorManager.Man.actors!.Count}.");
        }

        // Stopwatch ticks become nanoseconds through the timer frequency, then are divided by the
        // frames of one round; 2,000,000 ns for 2,000 frames gives 1,000 ns per frame.
        double frameNs = best * (1e9 / Stopwatch.Frequency) / MeasuredFrames;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"actors={ActorCount} components={ActorCount * ComponentsPerActor} frames={MeasuredFrames} rounds={Rounds} (best round reported)");
        output.WriteLine(string.Create(c, $"frame_ns={frameNs:F0}"));
        output.WriteLine(string.Create(c, $"tick_ns_per_actor={frameNs / ActorCount:F1}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame={lastAllocated / (double)MeasuredFrames:0.##}"));
        return 0;
    }

    /// <summary>The benchmark's boot scene, built in code and booted.</summary>
    public static World BuildWorld()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        world.Scenes.Source = new CodeSceneSource().Add("boot", (w, _) =>
        {
            w.CreateObject("SystemManager").AddComponent<SystemManager>();
            w.CreateObject("ActorManager").AddComponent<ActorManager>();
            for (int i = 0; i < ActorCount; i++)
            {
                SceneObject obj = w.CreateObject("Actor " + i.ToString(CultureInfo.InvariantCulture));
                obj.AddComponent<BenchTicker>();
                for (int j = 0; j < ComponentsPerActor; j++) obj.AddComponent<BenchComponent>();
            }
        });
        world.Scenes.SetBuildList(["boot"]);
        world.Boot(0);
        // The boot pass ends one frame after the systems; the benchmark measures the steady state.
        world.Step(2);
        // Must follow the two settling steps, otherwise their hook calls would enter the total
        // that Run checks. The counters are static, so building another world also resets them for
        // a world already in use.
        BenchTicker.Calls = 0;
        BenchComponent.Calls = 0;
        return world;
    }

    /// <summary>
    /// Keeping this loop out of line makes it compile as its own method, separate from the metering
    /// and reporting in Run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long Step(World world, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) world.Step();
        return Stopwatch.GetTimestamp() - start;
    }

    private sealed class BenchTicker : Actor, ITickable
    {
        public static long Calls;

        public void OnTick() => Calls++;
    }

    private sealed class BenchComponent : GameplayComponent, ITickable
    {
        public static long Calls;

        public override void OnInitComponent() { }

        public override void OnCleanupComponent() { }

        public void OnTick() => Calls++;
    }
}
