using Engine.Audio;

namespace Game.Tests.Slice;

/// <summary>An audio output that remembers the name of every sound played, in order, and the music it was last told to play.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<string> Played { get; } = new();

    /// <summary>The last music cue.</summary>
    public MusicCue Music { get; private set; }

    /// <summary>Music cues so far (one a frame while the music player runs).</summary>
    public int MusicUpdates { get; private set; }

    public bool IsAvailable => true;

    public void PlayOneShot(string sound, float volume = 1f, float pitch = 1f) => Played.Add(sound);

    public void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f) => Played.Add(samples.Name);

    public void UpdateMusic(in MusicCue cue)
    {
        Music = cue;
        MusicUpdates++;
    }
}
