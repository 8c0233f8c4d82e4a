using System.Diagnostics;
using System.Globalization;
using App;
using Host;
using Engine;
using Engine.Scenes;
using Engine.Timing;

namespace Bench;

/// <summary>
/// A whole level as the game runs it: the shipped content, level 8 (or the last level of the
/// build list), played headless on the virtual clock by the smart bot until its result panel
/// opens. Reports the wall time of a simulated frame and the bytes allocated per frame over the
/// frames after the level's first second, and the time to load the level scene as the next button
/// does (median of warm loads from the level before, the whole frame that applies the load), split
/// into preparing the scene, unloading the previous one, creating the objects, their creation
/// callbacks and the rest (scene-loaded handlers, the frame itself). The run's first, cold load and
/// reloads as retry does them (the last of which is the level played) are reported beside it.
/// </summary>
public sealed class LevelBench : IBenchmark
{
    public const int PreferredLevel = 8;
    public const int WarmLoads = 5;

    /// <summary>Frames of the level left out of the figures (the first second: start-up, first callbacks).</summary>
    public const int SkippedFrames = 60;

    /// <summary>Frames after which a level without a result is cut off.</summary>
    public const int FrameLimit = 60 * 240;

    public string Name => "level";

    public string Description => "level 8 played by the bot: simulation per frame, level load, allocation per frame";

    public int Run(TextWriter output)
    {
        ContentSearch search = ContentLocator.Find(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        if (!search.Found)
        {
            Console.Error.WriteLine(ContentLocator.Describe(search));
            return 2;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "runwayrush-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Measure(search.ContentRoot!, dataDir, output);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Measure(string contentRoot, string dataDir, TextWriter output)
    {
        IReadOnlyList<string> buildList = new Engine.Data.ContentLoader(contentRoot, new Engine.Diagnostics.Log(), new Engine.Data.TypeRegistry()).ReadBuildList();
        int level = Math.Min(PreferredLevel, buildList.Count - 1);
        if (level < 1)
        {
            Console.Error.WriteLine("bench: the build list has no level scene after the boot scene.");
            return 2;
        }

        GameSession session = BotSession.Open(contentRoot, dataDir, level, headless: true);
        World world = session.World;
        var timer = new LoadTimer(world);
        var bot = world.AddModule(new Bot(BotMode.Smart));
        BotAttempt? result = null;
        bot.Decide = attempt =>
        {
            result = attempt;
            return BotChoice.Stop;
        };

        // The first load of a run: the boot scene, then the level at the end of frame 0 (the JIT is cold).
        session.Boot();
        LoadTiming cold = timer.TimeFrameWithLoad();

        // Loads as next does them: from the level before, which is unloaded in the same frame.
        int previous = Math.Max(1, level - 1);
        var loads = new LoadTiming[WarmLoads];
        for (int i = 0; i < WarmLoads; i++)
        {
            world.Step(30);
            world.Scenes.LoadScene(previous);
            timer.TimeFrameWithLoad();
            world.Step(30);
            world.Scenes.LoadScene(level);
            loads[i] = timer.TimeFrameWithLoad();
        }

        // Reloads, as retry does them. The last one is played.
        var reloads = new LoadTiming[WarmLoads];
        for (int i = 0; i < WarmLoads; i++)
        {
            world.Step(30);
            world.Scenes.LoadScene(level);
            reloads[i] = timer.TimeFrameWithLoad();
        }
        LoadTiming played = reloads[^1];
        if (world.Scenes.ActiveScene.BuildIndex != level)
        {
            Console.Error.WriteLine($"bench: expected the level '{buildList[level]}' to be loaded, found '{world.Scenes.ActiveScene.Name}'.");
            return 1;
        }

        long ticks = 0, bytes = 0, peakBytes = 0;
        int measured = 0, allocatingFrames = 0, frames = 0;
        while (result is null && frames < FrameLimit)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            long t1 = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (frames <= SkippedFrames) continue;
            measured++;
            ticks += t1 - t0;
            bytes += allocated;
            if (allocated > 0) allocatingFrames++;
            peakBytes = Math.Max(peakBytes, allocated);
        }
        session.Shutdown();

        var c = CultureInfo.InvariantCulture;
        string outcome = result is null ? "no result" : PlayAllRun.Line(result);
        LoadTiming warm = LoadTiming.Median(loads);
        output.WriteLine($"# load_ms: median of {WarmLoads} loads of {buildList[level]} from {buildList[previous]} as next does them, the whole frame that applies the load; load_cold_ms: the run's first load (boot, then the level at the end of frame 0, cold code and content); reload_ms: median of {WarmLoads} reloads as retry does them; play_load_ms: the reload of the level played; parts: prepare (read or reuse the scene), unload (the previous scene), create (objects and fields), callbacks (creation and enable), rest (scene-loaded handlers and the frame itself)");
        output.WriteLine(string.Create(c, $"scene={buildList[level]} objects={world.Objects.Count} frames={frames} measured={measured} result=\"{outcome}\""));
        output.WriteLine(string.Create(c, $"load_cold_ms={cold.TotalMs:F1} reload_ms={LoadTiming.Median(reloads).TotalMs:F1} play_load_ms={played.TotalMs:F1} allocating_frames={allocatingFrames} peak_frame_bytes={peakBytes}"));
        output.WriteLine("load_cold_parts " + cold.Parts(c));
        output.WriteLine("load_parts " + warm.Parts(c));
        output.WriteLine(string.Create(c, $"sim_us_per_frame={(measured > 0 ? ticks * 1e6 / Stopwatch.Frequency / measured : 0):F1}"));
        output.WriteLine(string.Create(c, $"load_ms={warm.TotalMs:F1}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame={(measured > 0 ? bytes / (double)measured : 0):0.##}"));
        return 0;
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
