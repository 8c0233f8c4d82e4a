namespace Engine.Timing;

/// <summary>
/// A deterministic clock: each frame starts at least <see cref="FrameDelta"/> after the previous one,
/// sleeping advances time instead of blocking, and every read of <see cref="Now"/> advances it by
/// one microsecond so that a loop spinning until a deadline always ends.
/// </summary>
public sealed class VirtualClock : IClock
{
    private double _now;
    private double _lastFrame = double.NaN;

    /// <summary>A clock whose frames are <paramref name="frameDelta"/> seconds apart.</summary>
    public VirtualClock(double frameDelta = 1.0 / 60.0)
    {
        if (!(frameDelta > 0) || double.IsInfinity(frameDelta)) throw new ArgumentOutOfRangeException(nameof(frameDelta), "A virtual clock needs a positive frame delta.");
        FrameDelta = frameDelta;
    }

    /// <summary>The time between frame starts when nothing sleeps longer.</summary>
    public double FrameDelta { get; set; }

    /// <inheritdoc/>
    public double Now
    {
        get
        {
            _now += 1e-6;
            return _now;
        }
    }

    /// <summary>The current time without advancing it.</summary>
    public double Peek => _now;

    /// <inheritdoc/>
    public double BeginFrame()
    {
        double stamp = double.IsNaN(_lastFrame) ? _now + FrameDelta : Math.Max(_now, _lastFrame + FrameDelta);
        _now = stamp;
        _lastFrame = stamp;
        return stamp;
    }

    /// <inheritdoc/>
    public void Sleep(double seconds)
    {
        if (seconds > 0) _now += seconds;
    }

    /// <summary>Moves time forward without a frame (a stalled window).</summary>
    public void Advance(double seconds) => Sleep(seconds);
}
