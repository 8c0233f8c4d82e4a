/*
 * Measures what the engine's frame loop adds to the bare virtual calls it makes. BuildWorld and
 * BuildBaseline lay out the same mix of 10,000 items in the same order, once as behaviours in a
 * world and once as objects in a flat array. Run warms up both, then alternates StepEngine and
 * StepBaseline for ten rounds, keeps the fastest time of each and prints their ratio. The baseline
 * has no routines, so the cost of resuming and waiting falls wholly on the engine's side. The two
 * builders must be changed together, or the ratio compares unlike work.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Routines;
using Engine.Timing;

namespace Bench;

/// <summary>
/// Cost of the engine's frame loop against a plain loop making the same per-frame calls: 1,000
/// scene objects with 10 per-frame behaviours each. On one object in ten, one of those behaviours
/// also runs a routine that waits a frame at a time, and on another one in ten a routine that waits
/// a cached number of seconds, so routine resumes and routine waits are part of the frame.
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public const int ObjectCount = 1000;
    public const int BehavioursPerObject = 10;
    public const int WarmupFrames = 1000;
    public const int MeasuredFrames = 2000;
    public const int Rounds = 10;

    /// <summary>Every this many objects, one carries a frame-waiting and one a seconds-waiting routine.</summary>
    public const int RoutineEvery = 10;

    /// <summary>
    /// 1,000 / 10 = 100 of each kind. ObjectCount should stay a multiple of RoutineEvery: with
    /// 1,005 objects this would still be 100, but 101 of them would get a frame-waiting routine and
    /// the check in Run would throw.
    /// </summary>
    public const int RoutinesPerKind = ObjectCount / RoutineEvery;

    public string Name => "frame";

    public string Description => "engine frame loop vs. a plain loop of the same virtual calls";

    public int Run(TextWriter output)
    {
        World world = BuildWorld();
        BaselineTicker[] baseline = BuildBaseline();
        var meter = new AllocationMeter();

        // Many short calls, then a pause, let the tiered JIT promote both loops to optimised code.
        for (int i = 0; i < WarmupFrames; i++)
        {
            StepEngine(world, 1);
            StepBaseline(baseline, 1);
        }
        Thread.Sleep(300);
        // Runs after the pause in the same long-call form as the measured rounds, so optimised
        // code is in use before the first of them.
        StepEngine(world, WarmupFrames);
        StepBaseline(baseline, WarmupFrames);

        // The best of a few rounds filters out interruptions by other processes.
        long engineTicks = long.MaxValue, baselineTicks = long.MaxValue, allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            meter.Start();
            long ticks = StepEngine(world, MeasuredFrames);
            // Summed over all the rounds, unlike the times, and divided by 10 * 2,000 frames when
            // printed. The meter stops before the baseline runs, so it covers engine frames alone.
            allocated += meter.Stop();
            engineTicks = Math.Min(engineTicks, ticks);
            // Timing the baseline within the same round exposes both loops to much the same
            // machine conditions, which keeps the ratio fair.
            baselineTicks = Math.Min(baselineTicks, StepBaseline(baseline, MeasuredFrames));
        }

        double engineNs = NsPerFrame(engineTicks);
        double baselineNs = NsPerFrame(baselineTicks);
        int routines = world.Routines.Count;
        // Neither kind of routine ever finishes, so all 200 must still be running here. Another
        // number means that the timed frames did not carry the intended load.
        if (routines != 2 * RoutinesPerKind)
            throw new InvalidOperationException($"The frame benchmark expects {2 * RoutinesPerKind} running routines, found {routines}.");

        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"objects={ObjectCount} behaviours={ObjectCount * BehavioursPerObject} routines={routines} frames={MeasuredFrames} rounds={Rounds} (best round reported)");
        output.WriteLine(string.Create(c, $"engine_ns_per_frame={engineNs:F0}"));
        output.WriteLine(string.Create(c, $"baseline_ns_per_frame={baselineNs:F0}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame={allocated / (double)(Rounds * MeasuredFrames):0.##}"));
        output.WriteLine(string.Create(c, $"ratio={engineNs / baselineNs:F2}"));
        return 0;
    }

    /// <summary>The benchmark's scene, built in code.</summary>
    public static World BuildWorld()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        world.BeginCreationBatch();
        for (int i = 0; i < ObjectCount; i++)
        {
            SceneObject obj = world.CreateObject("Bench " + i.ToString(CultureInfo.InvariantCulture));
            // Nine plain counters; the switch below adds the tenth behaviour, which decides
            // whether the object has a routine.
            for (int j = 0; j < BehavioursPerObject - 1; j++) obj.AddComponent<FrameCounter>();
            switch (i % RoutineEvery)
            {
                case 0: obj.AddComponent<FrameWaiter>(); break;
                // Objects 5, 15, 25 and so on, halfway between the frame waiters, so no object has
                // both routines. RoutineEvery must be at least 2, since at 1 this label would
                // equal case 0 and not compile.
                case RoutineEvery / 2: obj.AddComponent<SecondsWaiter>(); break;
                default: obj.AddComponent<FrameCounter>(); break;
            }
        }
        world.EndCreationBatch();
        return world;
    }

    /// <summary>
    /// Mirrors BuildWorld item by item: object i fills slots 10 * i to 10 * i + 9 and its special
    /// ticker comes last. Object 5 thus has its BaselineSecondsWaiter in slot 59.
    /// </summary>
    private static BaselineTicker[] BuildBaseline()
    {
        var items = new BaselineTicker[ObjectCount * BehavioursPerObject];
        int n = 0;
        for (int i = 0; i < ObjectCount; i++)
        {
            for (int j = 0; j < BehavioursPerObject - 1; j++) items[n++] = new BaselineCounter();
            items[n++] = (i % RoutineEvery) switch
            {
                0 => new BaselineFrameWaiter(),
                RoutineEvery / 2 => new BaselineSecondsWaiter(),
                _ => new BaselineCounter(),
            };
        }
        return items;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long StepEngine(World world, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) world.Step();
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Takes the same shape as StepEngine, with the timestamps outside the loops, so that the two
    /// tick counts can be compared directly.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long StepBaseline(BaselineTicker[] items, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < items.Length; i++) items[i].Tick();
        }
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Converts stopwatch ticks by the timer's frequency. At 10,000,000 ticks per second, 20,000
    /// ticks are 2,000,000 ns, or 1,000 ns for each of the 2,000 frames.
    /// </summary>
    private static double NsPerFrame(long ticks) => ticks * (1e9 / Stopwatch.Frequency) / MeasuredFrames;

    private sealed class FrameCounter : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    private sealed class FrameWaiter : Behaviour
    {
        public int Frames;
        public int Resumes;

        protected internal override void OnFrame() => Frames++;

        protected internal override IEnumerator? StartRoutine() => WaitFrames();

        private IEnumerator WaitFrames()
        {
            // Endless on purpose: a routine that ended would drop out of the count checked in Run.
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    private sealed class SecondsWaiter : Behaviour
    {
        /// <summary>
        /// Created once and shared by all the seconds waiters, so a resume yields an existing
        /// object and allocates no new wait. At 60 frames per second, 0.1 s is about six frames, so
        /// these routines mostly wait.
        /// </summary>
        private static readonly WaitInstruction Pause = Wait.Seconds(0.1f);

        public int Frames;
        public int Resumes;

        protected internal override void OnFrame() => Frames++;

        protected internal override IEnumerator? StartRoutine() => WaitSeconds();

        private IEnumerator WaitSeconds()
        {
            while (true)
            {
                Resumes++;
                yield return Pause;
            }
        }
    }

    private abstract class BaselineTicker
    {
        public abstract void Tick();
    }

    private sealed class BaselineCounter : BaselineTicker
    {
        public int Frames;

        public override void Tick() => Frames++;
    }

    /// <summary>
    /// Does the same work as BaselineCounter. Being a separate type, it gives the call in
    /// StepBaseline the same spread of three targets as the three behaviour types give the engine.
    /// </summary>
    private sealed class BaselineFrameWaiter : BaselineTicker
    {
        public int Frames;

        public override void Tick() => Frames++;
    }

    private sealed class BaselineSecondsWaiter : BaselineTicker
    {
        public int Frames;

        public override void Tick() => Frames++;
    }
}
