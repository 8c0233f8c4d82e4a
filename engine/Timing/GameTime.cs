namespace Engine.Timing;

/// <summary>
/// Time as callbacks see it. Every frame delta is capped at <see cref="MaximumDeltaTime"/> so a stall
/// never teleports anything; inside a fixed step <see cref="DeltaTime"/> reads the fixed delta.
/// </summary>
public sealed class GameTime
{
    private readonly IClock _clock;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _startStamp;
    // Running totals are kept in double and handed out as float: a float sum of 1/60 s steps is
    // 2 s off after 100,000 frames.
    private double _unscaledTime;

    internal GameTime(IClock clock)
    {
        _clock = clock;
        _startStamp = clock.Now;
    }

    /// <summary>The longest frame delta any callback sees, in seconds.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Scaled frame delta (the fixed delta inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled frame delta, even inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Frame delta before scaling (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled delta smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Seconds per fixed step; must be positive.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0.0001f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Fixed delta must be positive and finite, not {value}.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Global time scale; 0 pauses scaled time and fixed steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Time scale must be zero or positive and finite, not {value}.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since start (the fixed-step time inside a fixed step).</summary>
    public float Time => InFixedStep ? (float)FixedTime : (float)ScaledTimeDouble;

    /// <summary>Scaled seconds since start in full precision, the frame's even inside a fixed step: what timed routine waits are measured against.</summary>
    public double ScaledTimeDouble { get; private set; }

    /// <summary>Scaled time at the current or last fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Unscaled seconds since start at the start of this frame.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Real seconds since start, read from the clock now.</summary>
    public double RealTimeSinceStartup => _clock.Now - _startStamp;

    /// <summary>Frames begun so far; 0 during the first frame (and -1 before it).</summary>
    public int FrameCount { get; private set; } = -1;

    /// <summary>True while fixed-step callbacks and the simulation run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame rate the window should hold; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Vertical sync: 0 off, 1 every vertical blank.</summary>
    public int VSyncCount { get; set; }

    internal double LastFrameStamp { get; private set; }

    internal void MarkBooted() => LastFrameStamp = _clock.Now;

    internal void ResetStart() => _startStamp = _clock.Now;

    internal void BeginFrame()
    {
        double stamp = _clock.BeginFrame();
        double raw = stamp - LastFrameStamp;
        LastFrameStamp = stamp;
        if (raw < 0) raw = 0;
        UnscaledDeltaTime = (float)Math.Min(raw, MaximumDeltaTime);
        // The cap holds for the scaled delta too: a fast-forward must not teleport either.
        FrameDeltaTime = Math.Min(UnscaledDeltaTime * _timeScale, MaximumDeltaTime);
        SmoothDeltaTime = FrameCount < 0 ? FrameDeltaTime : SmoothDeltaTime + (FrameDeltaTime - SmoothDeltaTime) * 0.2f;
        ScaledTimeDouble += FrameDeltaTime;
        _unscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += _fixedDeltaTime;
}
