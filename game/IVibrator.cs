/// <summary>A device's vibrator, as a platform backend provides it.</summary>
public interface IVibrator
{
    /// <summary>Whether the device can vibrate at all.</summary>
    bool HasVibrator { get; }

    /// <summary>Vibrates for the device's default time.</summary>
    void Vibrate();

    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    void Vibrate(long milliseconds);

    /// <summary>Plays an off/on pattern of durations in milliseconds, repeating from index <paramref name="repeat"/> (-1: once).</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>Stops any vibration.</summary>
    void Cancel();
}
