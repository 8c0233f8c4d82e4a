/*
 * Counts seconds on a stopwatch started at construction, and sleeps by blocking the calling
 * thread; zero or negative waits return immediately.
 */
using System.Diagnostics;

namespace Engine.Timing;

/// <summary>The wall clock, for the windowed game.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public double BeginFrame() => Now;

    public void Sleep(double seconds)
    {
        if (seconds <= 0) return;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
