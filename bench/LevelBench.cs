using System.Diagnostics;
using System.Globalization;
using App;
using Engine;
using Engine.Scenes;
using Engine.Timing;

namespace Bench;

/// <summary>
/// A whole level as the game runs it: the shipped content, level 8 (or the last level of the
/// build list), played headless on the virtual clock by the smart bot until its result panel
/// opens. Reports the wall time of a simulated frame and the bytes allocated per frame over the
/// frames after the level's first second, and the time to load the level scene as the next button
/// does (median of warm loads from the level before; the run's first, cold load and reloads as
/// retry does them are reported beside it).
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

        GameSession session = Open(contentRoot, dataDir, level);
        World world = session.World;
        var bot = world.AddModule(new Bot(BotMode.Smart));
        BotAttempt? result = null;
        bot.Decide = attempt =>
        {
            result = attempt;
            return BotChoice.Stop;
        };

        // The first load of a run: the boot scene, then the level at the end of frame 0 (the JIT is cold).
        session.Boot();
        double coldMs = TimeFrameWithLoad(world);

        // Loads as next does them: from the level before, which is unloaded in the same frame.
        int previous = Math.Max(1, level - 1);
        var loads = new double[WarmLoads];
        for (int i = 0; i < WarmLoads; i++)
        {
            world.Step(30);
            world.Scenes.LoadScene(previous);
            TimeFrameWithLoad(world);
            world.Step(30);
            world.Scenes.LoadScene(level);
            loads[i] = TimeFrameWithLoad(world);
        }
        Array.Sort(loads);

        // Reloads, as retry does them. The last one is played.
        var reloads = new double[WarmLoads];
        for (int i = 0; i < WarmLoads; i++)
        {
            world.Step(30);
            world.Scenes.LoadScene(level);
            reloads[i] = TimeFrameWithLoad(world);
        }
        Array.Sort(reloads);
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
        output.WriteLine(string.Create(c, $"scene={buildList[level]} objects={world.Objects.Count} frames={frames} measured={measured} result=\"{outcome}\""));
        output.WriteLine(string.Create(c, $"load_cold_ms={coldMs:F1} reload_ms={reloads[WarmLoads / 2]:F1} allocating_frames={allocatingFrames} peak_frame_bytes={peakBytes}"));
        output.WriteLine(string.Create(c, $"sim_us_per_frame={(measured > 0 ? ticks * 1e6 / Stopwatch.Frequency / measured : 0):F1}"));
        output.WriteLine(string.Create(c, $"load_ms={loads[WarmLoads / 2]:F1}"));
        output.WriteLine(string.Create(c, $"alloc_bytes_per_frame={(measured > 0 ? bytes / (double)measured : 0):0.##}"));
        return 0;
    }

    private static GameSession Open(string contentRoot, string dataDir, int level)
    {
        var environment = new HostEnvironment
        {
            CurrentDirectory = Directory.GetCurrentDirectory(),
            ExecutableDirectory = AppContext.BaseDirectory,
            Out = TextWriter.Null,
            Error = TextWriter.Null,
            GetEnvironment = _ => null,
        };
        var options = new HostOptions { Headless = true, Bot = BotMode.Smart, Level = level, DataDir = dataDir };
        return GameSession.Open(options, contentRoot, new VirtualClock(HeadlessFrontEnd.FrameSeconds), environment);
    }

    // A load requested now is applied at the end of the next frame; that frame is timed whole.
    private static double TimeFrameWithLoad(World world)
    {
        Scene before = world.Scenes.ActiveScene;
        long t0 = Stopwatch.GetTimestamp();
        world.Step();
        long t1 = Stopwatch.GetTimestamp();
        if (ReferenceEquals(before, world.Scenes.ActiveScene)) throw new InvalidOperationException("The frame timed for a scene load loaded nothing.");
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }
}
