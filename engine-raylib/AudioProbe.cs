namespace Engine.Raylib;

/// <summary>
/// Tells whether opening the audio device is worth trying. On Linux a machine without a sound
/// card, PulseAudio or PipeWire has no device, and asking for one only fills the error stream with
/// the sound library's complaints; elsewhere the device is always tried.
/// </summary>
internal static class AudioProbe
{
    public static bool DeviceMayExist() => !OperatingSystem.IsLinux() || LinuxDeviceMayExist(Environment.GetEnvironmentVariable, File.Exists, Directory.Exists, HasSoundCard);

    public static bool LinuxDeviceMayExist(Func<string, string?> environment, Func<string, bool> fileExists, Func<string, bool> directoryExists, Func<bool> hasSoundCard)
    {
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0")) || directoryExists(Path.Combine(runtime, "pulse"))))
        {
            return true;
        }
        return hasSoundCard();
    }

    private static bool HasSoundCard()
    {
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
