using Engine.Audio;

namespace Game.Tests.Slice;

/// <summary>An audio output that remembers the name of every sound played, in order.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<string> Played { get; } = new();

    public bool IsAvailable => true;

    public void PlayOneShot(string sound, float volume = 1f, float pitch = 1f) => Played.Add(sound);

    public void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f) => Played.Add(samples.Name);
}
