using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Engine;

namespace Host;

/// <summary>
/// What <c>--timings</c> prints, each on its own line of standard output as soon as it is known:
/// <c>timings first_frame_ms=…</c> at the end of the first frame with a scene past the boot scene
/// active (drawn, in the window), from the process's start, with the methods compiled and the
/// collections run up to then; then
/// <c>timings frames=… frame_ms_p50=… frame_ms_p99=… frame_ms_max=…</c>, the wall time between the
/// ends of consecutive frames over those that end more than a second of the game's unscaled clock
/// after that first frame (the wall clock in the window, 60 frames headless), up to
/// the first frame the game shows its result (<see cref="GameHooks.IsResultShown"/>) or the end of
/// the run. Nothing is allocated per frame: the times go into one buffer made up front.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Frames timed at most (about 18 minutes at 60 frames a second); later ones are not counted.</summary>
    public const int Capacity = 1 << 16;

    private readonly TextWriter _out;
    private readonly GameHooks _hooks;
    private readonly long _processStart;
    private readonly double[] _frameMs = new double[Capacity];
    private int _count;
    private long _first;
    private double _firstTime;
    private long _last;
    private bool _reported;

    /// <summary>Timings written to <paramref name="output"/>, the first frame measured from <paramref name="processStart"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    /// <param name="output">Standard output.</param>
    /// <param name="hooks">The game's hooks: when its result is shown.</param>
    /// <param name="processStart">When the process started, as a <see cref="Stopwatch.GetTimestamp"/> value.</param>
    public FrameTimings(TextWriter output, GameHooks hooks, long processStart)
    {
        _out = output ?? throw new ArgumentNullException(nameof(output));
        _hooks = hooks ?? throw new ArgumentNullException(nameof(hooks));
        _processStart = processStart;
    }

    /// <summary>The process's start as a <see cref="Stopwatch"/> timestamp (the system's record of it, to about 10 ms).</summary>
    public static long ProcessStart()
    {
        using Process self = Process.GetCurrentProcess();
        TimeSpan since = DateTime.Now - self.StartTime;
        return Stopwatch.GetTimestamp() - (long)(since.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Whether the first frame past the boot scene has ended.</summary>
    public bool FirstFrameSeen => _first != 0;

    /// <summary>Call at the end of every frame (after it was drawn, in the window).</summary>
    /// <param name="world">The world just stepped.</param>
    public void AfterFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        long now = Stopwatch.GetTimestamp();
        if (_first == 0)
        {
            if (world.Scenes.ActiveScene.BuildIndex <= 0) return;
            _first = now;
            _firstTime = world.Time.UnscaledTime;
            _last = now;
            // What the start spent compiling and collecting, to see where its time went.
            WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"timings first_frame_ms={Stopwatch.GetElapsedTime(_processStart, now).TotalMilliseconds:F1} jit_methods={JitInfo.GetCompiledMethodCount()} jit_ms={JitInfo.GetCompilationTime().TotalMilliseconds:F1} gcs={GC.CollectionCount(0)} gc_pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:F1}"));
            return;
        }
        if (_reported) return;
        if (world.Time.UnscaledTime - _firstTime > 1.0 && _count < Capacity) _frameMs[_count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        if (_hooks.IsResultShown(world)) Report();
    }

    /// <summary>Prints the frame-time line now if it was not printed yet (the run ends).</summary>
    public void Report()
    {
        if (_reported || _first == 0) return;
        _reported = true;
        double[] sorted = _frameMs[.._count];
        Array.Sort(sorted);
        WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timings frames={_count} frame_ms_p50={Percentile(sorted, 0.50):F3} frame_ms_p99={Percentile(sorted, 0.99):F3} frame_ms_max={(_count == 0 ? 0 : sorted[^1]):F3}"));
    }

    /// <summary>The value under which a share <paramref name="p"/> of the sorted values lie (nearest rank); 0 for none.</summary>
    /// <param name="sorted">Values in ascending order.</param>
    /// <param name="p">From 0 to 1.</param>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    private void WriteLine(string line)
    {
        _out.WriteLine(line);
        // Read by a watching process as it comes, not at the end of the run.
        _out.Flush();
    }
}
