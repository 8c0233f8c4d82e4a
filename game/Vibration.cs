/// <summary>
/// Device vibration. A phone backend plugs its vibrator into <see cref="Device"/> when the
/// application starts; the desktop build has none, so the calls do nothing there. Arguments are
/// checked everywhere, so a bad call shows up on the desktop too.
/// </summary>
public static class Vibration
{
    /// <summary>The device's vibrator, or null where there is none (the desktop).</summary>
    public static IVibrator? Device { get; set; }

    /// <summary>True on an Android device with a vibrator backend.</summary>
    public static bool isAndroid() => OperatingSystem.IsAndroid() && Device is not null;

    public static bool HasVibrator() => Device?.HasVibrator ?? false;

    public static void Vibrate() => Device?.Vibrate();

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="milliseconds"/> is negative.</exception>
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds < 0)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), $"A vibration lasts 0 ms or more, not {milliseconds} ms.");
        Device?.Vibrate(milliseconds);
    }

    /// <exception cref="ArgumentNullException"><paramref name="pattern"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A duration is negative, or <paramref name="repeat"/> is neither -1 nor an index of the pattern.</exception>
    public static void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (repeat < -1 || repeat >= pattern.Length)
            throw new ArgumentOutOfRangeException(nameof(repeat), $"The repeat index of a vibration pattern is -1 (play once) or 0 to {pattern.Length - 1}, not {repeat}.");
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] < 0)
                throw new ArgumentOutOfRangeException(nameof(pattern), $"Vibration pattern entry {i} is {pattern[i]} ms; durations are 0 ms or more.");
        }
        Device?.Vibrate(pattern, repeat);
    }

    public static void Cancel() => Device?.Cancel();
}
