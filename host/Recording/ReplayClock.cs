using Engine.Timing;

namespace Host.Recording;

/// <summary>
/// A virtual clock that starts each frame exactly the recorded delta after the last one, so every
/// frame sees the recorded delta to the bit (fixed steps accumulate the same way too). Before the
/// first frame time stands still, so the boot's stamp, which the first delta is measured from, is
/// the same however often it is read. Within a frame every read moves on by a microsecond and
/// sleeping moves it on, so a pacing loop spinning until a deadline ends without waiting.
/// </summary>
public sealed class ReplayClock : IClock
{
    private const double ReadStep = 1e-6;

    private readonly IReadOnlyList<RecordedFrame> _frames;
    private double _now;
    private double _lastStamp;
    private int _next;

    /// <summary>A clock stepping through <paramref name="frames"/>.</summary>
    /// <param name="frames">The recording's frames.</param>
    public ReplayClock(IReadOnlyList<RecordedFrame> frames) => _frames = frames ?? throw new ArgumentNullException(nameof(frames));

    /// <summary>Frames begun so far.</summary>
    public int FramesBegun => _next;

    /// <inheritdoc/>
    public double Now
    {
        get
        {
            if (_next > 0) _now += ReadStep;
            return _now;
        }
    }

    /// <inheritdoc/>
    public double BeginFrame()
    {
        // Past the recording (the host never goes there) frames run at the usual 1/60 s.
        double delta = _next < _frames.Count ? _frames[_next].Delta : HeadlessFrontEnd.FrameSeconds;
        double stamp = _lastStamp + delta;
        _next++;
        _lastStamp = stamp;
        _now = Math.Max(_now, stamp);
        return stamp;
    }

    /// <inheritdoc/>
    public void Sleep(double seconds)
    {
        if (seconds > 0) _now += seconds;
    }
}
