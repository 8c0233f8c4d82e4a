namespace Engine.Timing;

/// <summary>
/// The source of real time. The app uses <see cref="RealClock"/>; tests and headless runs use
/// <see cref="VirtualClock"/>, which never blocks.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock started; monotonic.</summary>
    double Now { get; }

    /// <summary>Marks the start of a frame and returns its time stamp.</summary>
    double BeginFrame();

    /// <summary>Blocks the main thread (or, on a virtual clock, advances time) for the given seconds.</summary>
    void Sleep(double seconds);
}
