namespace Engine.Audio;

/// <summary>
/// Where one-shot sounds go (<see cref="World.Audio"/>). The window backend plays them on the audio
/// device; headless runs, tests and machines without a device use <see cref="NullAudioOutput"/>, so
/// game code calls it the same way everywhere and never checks for a device itself.
/// <para>Volume is clamped to [0, 1] and pitch (a playback-speed factor, 1 unchanged) to [0.1, 4];
/// a value that is not a number counts as 0 volume or pitch 1. Nothing here blocks or throws for a
/// missing device or an unknown sound: an unknown name is reported once and ignored.</para>
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sounds are really heard (an audio device is open).</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Plays the sound named <paramref name="sound"/> once, over anything already playing. The
    /// backend reads <c>sounds/NAME.wav</c> (or .ogg, .mp3, .flac) from the content folder the first
    /// time a name is played.
    /// </summary>
    /// <exception cref="ArgumentException">The name is null or empty.</exception>
    void PlayOneShot(string sound, float volume = 1f, float pitch = 1f);

    /// <summary>Plays generated samples once; the backend keeps its copy as long as the buffer lives.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="samples"/> is null.</exception>
    void PlayOneShot(SampleBuffer samples, float volume = 1f, float pitch = 1f);

    /// <summary>
    /// Makes the backend's copy of <paramref name="samples"/> now, so its first play does not pay for
    /// it in the middle of a frame. Outputs without a device ignore it.
    /// </summary>
    void Prepare(SampleBuffer samples) { }

    /// <summary>
    /// Keeps the music in step with <paramref name="cue"/>: called once a frame by whoever plays music.
    /// The backend starts the track (from the cue's position), pauses and resumes it, follows its
    /// volume, and moves to the cue's position when it has drifted away (a stall, a jump). One track
    /// plays at a time; a new track replaces the old one. Outputs without a device ignore it.
    /// </summary>
    void UpdateMusic(in MusicCue cue) { }
}
