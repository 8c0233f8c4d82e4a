namespace Engine.Audio;

/// <summary>The silent output: checks its arguments like a real one, then plays nothing.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <inheritdoc/>
    public bool IsAvailable => false;

    /// <inheritdoc/>
    public void PlayOneShot(string sound, float volume = 1f, float pitch = 1f)
    {
        if (string.IsNullOrEmpty(sound)) throw new ArgumentException("A one-shot sound needs a name.", nameof(sound));
    }

    /// <inheritdoc/>
    public void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f) => ArgumentNullException.ThrowIfNull(samples);
}
