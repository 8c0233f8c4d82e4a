using System.Diagnostics;

namespace Engine.Timing;

/// <summary>The wall clock, for the windowed game.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <inheritdoc/>
    public double Now => _watch.Elapsed.TotalSeconds;

    /// <inheritdoc/>
    public double BeginFrame() => Now;

    /// <inheritdoc/>
    public void Sleep(double seconds)
    {
        if (seconds <= 0) return;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
