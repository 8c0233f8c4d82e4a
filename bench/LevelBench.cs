using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using App;
using Host;
using Engine;
using Engine.Scenes;
using Engine.Timing;

namespace Bench;

/// <summary>
/// A whole level as the game runs it: the shipped content, level 8 (or the last level of the
/// build list, or the level given with <c>--level N</c>), played headless on the virtual clock by the
/// smart bot until its result panel opens. The level is played once to warm the code up, then
/// loaded again and played a second time in the same process, after the runtime has had a moment
/// to optimise what the first play ran; the figures of a frame (wall time, with and without the
/// bot's own share, and bytes allocated) come from the frames after the first second of that second
/// play, and the first play's frame time is reported beside them. Loads: the
/// run's first, cold load; the level's second load, after the first play; the median of warm loads
/// as the next button does them (from the level before, the whole frame that applies the load),
/// split into preparing the scene, unloading the previous one, creating the objects, their creation
/// callbacks and the rest (scene-loaded handlers, the frame itself); reloads as retry does them
/// (the last of which is the level played).
/// </summary>
public sealed class LevelBench : IBenchmarkWithOptions
{
    public const int PreferredLevel = 8;
    public const int WarmLoads = 5;

    /// <summary>Frames of the level left out of the figures (the first second: start-up, first callbacks).</summary>
    public const int SkippedFrames = 60;

    /// <summary>Frames after which a level without a result is cut off.</summary>
    public const int FrameLimit = 60 * 240;

    /// <summary>How long the compiler must have been idle before the measured play starts.</summary>
    public const int SettleQuietMs = 300;

    public const int SettleLimitMs = 5000;

    /// <summary>Frames of the level played between the warm loads and the reloads.</summary>
    public const int PracticeFrames = 600;

    public string Name => "level";

    public string Description => "level 8 (or N) played by the bot, warm: simulation per frame with and without the bot, level load, allocation per frame";

    public string Options => "[--level N]";

    public int Run(TextWriter output) => Run(output, Array.Empty<string>());

    public int Run(TextWriter output, IReadOnlyList<string> options)
    {
        Dictionary<string, int>? values = BenchOptions.ParseInts(Name, options, 1, "--level");
        if (values is null) return 2;
        ContentSearch search = ContentLocator.Find(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        if (!search.Found)
        {
            Console.Error.WriteLine(ContentLocator.Describe(search));
            return 2;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "runwayrush-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Measure(search.ContentRoot!, dataDir, values.TryGetValue("--level", out int asked) ? asked : null, output);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Measure(string contentRoot, string dataDir, int? askedLevel, TextWriter output)
    {
        IReadOnlyList<string> buildList = new Engine.Data.ContentLoader(contentRoot, new Engine.Diagnostics.Log(), new Engine.Data.TypeRegistry()).ReadBuildList();
        if (askedLevel is { } n && n >= buildList.Count)
        {
            Console.Error.WriteLine($"bench: level {n} is not in the build list; it has levels 1 to {buildList.Count - 1}.");
            return 2;
        }
        int level = askedLevel ?? Math.Min(PreferredLevel, buildList.Count - 1);
        if (level < 1)
        {
            Console.Error.WriteLine("bench: the build list has no level scene after the boot scene.");
            return 2;
        }

        GameSession session = BotSession.Open(contentRoot, dataDir, level, headless: true);
        World world = session.World;
        var timer = new LoadTimer(world);
        var bot = world.AddModule(new Bot(BotMode.Smart));
        var botTime = new BotStopwatch(bot.Order);
        world.AddModule(botTime.Start);
        world.AddModule(botTime.Stop);
        BotAttempt? result = null;
        bot.Decide = attempt =>
        {
            result = attempt;
            return BotChoice.Stop;
        };

        // The first load of a run: the boot scene, then the level at the end of frame 0 (the JIT is cold).
        session.Boot();
        LoadTiming cold = timer.TimeFrameWithLoad();
        if (!IsLoaded(world, buildList, level)) return 1;

        // The first play warms the code up; its frames are reported apart.
        Play first = Play.Run(world, botTime, () => result is not null);
        result = null;
        SettleCompiler();

        // The level's second load, as next does it: from the level before, which is unloaded in the same frame.
        int previous = Math.Max(1, level - 1);
        LoadTiming second = LoadAsNext(world, timer, previous, level);

        // A stretch of play now that the compiler has settled: the code that only runs while the
        // runner runs (the bot's plan among it) and the code of the loads get optimised.
        world.Step(PracticeFrames);
        SettleCompiler();

        var loads = new LoadTiming[WarmLoads];
        for (int i = 0; i < WarmLoads; i++) loads[i] = LoadAsNext(world, timer, previous, level);
        SettleCompiler();

        // Reloads, as retry does them. The last one is played.
        var reloads = new LoadTiming[WarmLoads];
        for (int i = 0; i < WarmLoads; i++)
        {
            world.Step(30);
            world.Scenes.LoadScene(level);
            reloads[i] = timer.TimeFrameWithLoad();
        }
        LoadTiming played = reloads[^1];
        if (!IsLoaded(world, buildList, level)) return 1;

        SettleCompiler();
        long jitBefore = JitInfo.GetCompiledMethodCount(currentThread: false);
        TimeSpan jitTimeBefore = JitInfo.GetCompilationTime(currentThread: false);
        var spawns = new SpawnAllocations();
        Play warmPlay = Play.Run(world, botTime, () => result is not null, spawns);
        long jitMethods = JitInfo.GetCompiledMethodCount(currentThread: false) - jitBefore;
        double jitMs = (JitInfo.GetCompilationTime(currentThread: false) - jitTimeBefore).TotalMilliseconds;
        session.Shutdown();

        var c = CultureInfo.InvariantCulture;
        string outcome = result is null ? "no result" : PlayAllRun.Line(result);
        LoadTiming warm = LoadTiming.Median(loads);
        output.WriteLine($"# the level is played once to warm up, then loaded again and played a second time in the same process once the compiler has settled; the frame figures are that second play's frames after its first second, first_play_sim_us_per_frame the first play's; play_jit_*: code still compiled during the measured play; bot_us_per_frame: the bot's own share of a frame (its look at the scene and its input); load_ms: median of {WarmLoads} loads of {buildList[level]} from {buildList[previous]} as next does them, the whole frame that applies the load; load_cold_ms: the run's first load (boot, then the level at the end of frame 0, cold code and content); load_warm_ms: the level's second load, after the first play; reload_ms: median of {WarmLoads} reloads as retry does them; play_load_ms: the reload of the level played; parts: prepare (read or reuse the scene), unload (the previous scene), create (objects and fields), callbacks (creation and enable), rest (scene-loaded handlers and the frame itself)");
        output.WriteLine(string.Create(c, $"scene={buildList[level]} objects={world.Objects.Count} frames={warmPlay.Frames} measured={warmPlay.Measured} result=\"{outcome}\""));
        output.WriteLine(string.Create(c, $"load_cold_ms={cold.TotalMs:F1} load_warm_ms={second.TotalMs:F1} reload_ms={LoadTiming.Median(reloads).TotalMs:F1} play_load_ms={played.TotalMs:F1} all_allocating_frames={warmPlay.AllocatingFrames} peak_frame_bytes={warmPlay.PeakBytes}"));
        output.WriteLine("load_cold_parts " + cold.Parts(c));
        output.WriteLine("load_parts " + warm.Parts(c));
        output.WriteLine(string.Create(c, $"first_play_sim_us_per_frame={first.SimMicroseconds:F1} first_play_frames={first.Frames}"));
        output.WriteLine(string.Create(c, $"play_jit_methods={jitMethods} play_jit_ms={jitMs:F1}"));
        output.WriteLine(string.Create(c, $"bot_us_per_frame={warmPlay.BotMicroseconds:F1} bot_alloc_bytes={warmPlay.BotBytes}"));
        output.WriteLine(string.Create(c, $"sim_us_per_frame_without_bot={warmPlay.SimMicroseconds - warmPlay.BotMicroseconds:F1}"));
        output.WriteLine(string.Create(c, $"sim_us_per_frame={warmPlay.SimMicroseconds:F1}"));
        output.WriteLine(string.Create(c, $"load_ms={warm.TotalMs:F1}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame={warmPlay.BytesPerFrame:0.##}"));
        output.WriteLine(spawns.Line());
        return 0;
    }

    /// <summary>
    /// Waits (at most <see cref="SettleLimitMs"/>) until the runtime has compiled nothing for
    /// <see cref="SettleQuietMs"/>: it optimises hot code on a background thread, and only once no
    /// new code has been compiled for a moment, so a play that follows another at once would run
    /// much of its length on code not yet optimised.
    /// </summary>
    private static void SettleCompiler()
    {
        long last = JitInfo.GetCompiledMethodCount(currentThread: false);
        long start = Stopwatch.GetTimestamp(), quietSince = start;
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < SettleLimitMs)
        {
            Thread.Sleep(20);
            long now = JitInfo.GetCompiledMethodCount(currentThread: false);
            if (now != last)
            {
                last = now;
                quietSince = Stopwatch.GetTimestamp();
            }
            else if (Stopwatch.GetElapsedTime(quietSince).TotalMilliseconds >= SettleQuietMs)
            {
                return;
            }
        }
    }

    private static LoadTiming LoadAsNext(World world, LoadTimer timer, int previous, int level)
    {
        world.Step(30);
        world.Scenes.LoadScene(previous);
        timer.TimeFrameWithLoad();
        world.Step(30);
        world.Scenes.LoadScene(level);
        return timer.TimeFrameWithLoad();
    }

    private static bool IsLoaded(World world, IReadOnlyList<string> buildList, int level)
    {
        if (world.Scenes.ActiveScene.BuildIndex == level) return true;
        Console.Error.WriteLine($"bench: expected the level '{buildList[level]}' to be loaded, found '{world.Scenes.ActiveScene.Name}'.");
        return false;
    }

    /// <summary>The figures of one play of the level, over its frames after the first second.</summary>
    private readonly record struct Play(int Frames, int Measured, long Ticks, long BotTicks, long Bytes, int AllocatingFrames, long PeakBytes, long BotBytes)
    {
        public double SimMicroseconds => Measured > 0 ? Ticks * 1e6 / Stopwatch.Frequency / Measured : 0;

        public double BotMicroseconds => Measured > 0 ? BotTicks * 1e6 / Stopwatch.Frequency / Measured : 0;

        public double BytesPerFrame => Measured > 0 ? Bytes / (double)Measured : 0;

        /// <summary>Steps the world until <paramref name="done"/> holds or the frame limit is reached; <paramref name="spawns"/> sorts the measured frames by whether they spawned.</summary>
        public static Play Run(World world, BotStopwatch botTime, Func<bool> done, SpawnAllocations? spawns = null)
        {
            long ticks = 0, botTicks = 0, bytes = 0, peakBytes = 0, measuredBotBytes = 0;
            int measured = 0, allocatingFrames = 0, frames = 0;
            while (!done() && frames < FrameLimit)
            {
                spawns?.Begin(world);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long botBefore = botTime.Ticks;
                long botBytesBefore = botTime.Bytes;
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                long t1 = Stopwatch.GetTimestamp();
                // The bot's own bytes are the harness's; the frame's figure is the game's.
                long botBytes = botTime.Bytes - botBytesBefore;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before - botBytes;
                frames++;
                if (frames <= SkippedFrames) continue;
                measured++;
                ticks += t1 - t0;
                botTicks += botTime.Ticks - botBefore;
                bytes += allocated;
                measuredBotBytes += botBytes;
                spawns?.End(world, allocated);
                if (allocated > 0) allocatingFrames++;
                peakBytes = Math.Max(peakBytes, allocated);
            }
            return new Play(frames, measured, ticks, botTicks, bytes, allocatingFrames, peakBytes, measuredBotBytes);
        }
    }

    /// <summary>
    /// The wall time the bot takes in the input phase, from outside it: one module just before the
    /// bot and one just after it.
    /// </summary>
    private sealed class BotStopwatch
    {
        private long _started;
        private long _bytesStarted;

        public BotStopwatch(int botOrder)
        {
            Start = new Mark(this, botOrder - 1, stop: false);
            Stop = new Mark(this, botOrder + 1, stop: true);
        }

        public EngineModule Start { get; }

        public EngineModule Stop { get; }

        /// <summary>The bot's ticks so far.</summary>
        public long Ticks { get; private set; }

        /// <summary>The bytes the bot allocated so far (its result record when a play ends): the harness's, not the game's.</summary>
        public long Bytes { get; private set; }

        private sealed class Mark : EngineModule
        {
            private readonly BotStopwatch _owner;
            private readonly int _order;
            private readonly bool _stop;

            public Mark(BotStopwatch owner, int order, bool stop)
            {
                _owner = owner;
                _order = order;
                _stop = stop;
            }

            public override int Order => _order;

            protected internal override void PollInput()
            {
                long now = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                if (_stop)
                {
                    _owner.Ticks += now - _owner._started;
                    _owner.Bytes += bytes - _owner._bytesStarted;
                }
                else
                {
                    _owner._started = now;
                    _owner._bytesStarted = bytes;
                }
            }
        }
    }

    /// <summary>The wall time of one frame that applies a load, and of its parts, with the bytes it allocated.</summary>
    private readonly record struct LoadTiming(double TotalMs, double PrepareMs, double UnloadMs, double CreateMs, double CallbacksMs, long Bytes)
    {
        public double RestMs => TotalMs - PrepareMs - UnloadMs - CreateMs - CallbacksMs;

        /// <summary>The load with the median total time.</summary>
        public static LoadTiming Median(LoadTiming[] timings)
        {
            var sorted = (LoadTiming[])timings.Clone();
            Array.Sort(sorted, static (a, b) => a.TotalMs.CompareTo(b.TotalMs));
            return sorted[sorted.Length / 2];
        }

        public string Parts(IFormatProvider c) => string.Create(c,
            $"prepare_ms={PrepareMs:F1} unload_ms={UnloadMs:F1} create_ms={CreateMs:F1} callbacks_ms={CallbacksMs:F1} rest_ms={RestMs:F1} alloc_bytes={Bytes}");
    }

    /// <summary>
    /// Times the steps of a load from outside the engine: the scene source is wrapped (preparing,
    /// then creating, with the unload in between) and a scene-loaded handler added before any other
    /// marks the end of the creation callbacks.
    /// </summary>
    private sealed class LoadTimer
    {
        private readonly World _world;
        private long _prepareStart, _prepareEnd, _createStart, _createEnd, _loaded;

        public LoadTimer(World world)
        {
            _world = world;
            world.Scenes.Source = new TimedSource(this, world.Scenes.Source ?? throw new InvalidOperationException("The session has no scene source."));
            world.Scenes.SceneLoaded += (_, _) => _loaded = Stopwatch.GetTimestamp();
        }

        // A load requested now is applied at the end of the next frame; that frame is timed whole.
        public LoadTiming TimeFrameWithLoad()
        {
            Scene before = _world.Scenes.ActiveScene;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _world.Step();
            long t1 = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (ReferenceEquals(before, _world.Scenes.ActiveScene)) throw new InvalidOperationException("The frame timed for a scene load loaded nothing.");
            return new LoadTiming(Ms(t0, t1), Ms(_prepareStart, _prepareEnd), Ms(_prepareEnd, _createStart), Ms(_createStart, _createEnd), Ms(_createEnd, _loaded), bytes);
        }

        private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

        private sealed class TimedSource : ISceneSource
        {
            private readonly LoadTimer _timer;
            private readonly ISceneSource _inner;

            public TimedSource(LoadTimer timer, ISceneSource inner)
            {
                _timer = timer;
                _inner = inner;
            }

            public PreparedScene Prepare(string sceneName)
            {
                _timer._prepareStart = Stopwatch.GetTimestamp();
                PreparedScene prepared = _inner.Prepare(sceneName);
                _timer._prepareEnd = Stopwatch.GetTimestamp();
                return new TimedScene(_timer, prepared);
            }
        }

        private sealed class TimedScene : PreparedScene
        {
            private readonly LoadTimer _timer;
            private readonly PreparedScene _inner;

            public TimedScene(LoadTimer timer, PreparedScene inner)
            {
                _timer = timer;
                _inner = inner;
            }

            public override void Instantiate(World world, Scene scene)
            {
                _timer._createStart = Stopwatch.GetTimestamp();
                _inner.Instantiate(world, scene);
                _timer._createEnd = Stopwatch.GetTimestamp();
            }
        }
    }
}
