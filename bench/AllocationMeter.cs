namespace Bench;

/// <summary>
/// Managed bytes allocated on the calling thread between <see cref="Start"/> and <see cref="Stop"/>.
/// The counter is exact (it includes the current allocation context), so a steady frame loop that
/// allocates nothing measures 0.
/// </summary>
public sealed class AllocationMeter
{
    private long _start;
    private bool _running;

    public void Start()
    {
        _running = true;
        _start = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes allocated since <see cref="Start"/>.</summary>
    public long Stop()
    {
        long end = GC.GetAllocatedBytesForCurrentThread();
        if (!_running) throw new InvalidOperationException("The allocation meter was stopped without being started.");
        _running = false;
        return end - _start;
    }

    /// <summary>Bytes that one call of <paramref name="action"/> allocates on this thread.</summary>
    public static long Measure(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var meter = new AllocationMeter();
        meter.Start();
        action();
        return meter.Stop();
    }
}
