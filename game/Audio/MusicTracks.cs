using Engine.Audio;

/// <summary>
/// The game's music, synthesised once per process by <see cref="MusicSynth"/> and shared (the buffers
/// are immutable): the level loop and the finish jingle.
/// </summary>
public sealed class MusicTracks
{
    private static readonly Lazy<MusicTracks> SharedTracks = new(() => new MusicTracks(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds both pieces now.</summary>
    public MusicTracks()
    {
        LevelLoop = new SampleBuffer("LevelLoop", MusicSynth.LevelLoop(), SoundSynth.SampleRate);
        FinishJingle = new SampleBuffer("FinishJingle", MusicSynth.FinishJingle(), SoundSynth.SampleRate);
    }

    /// <summary>The process-wide set, built on first use (the music player touches it at boot).</summary>
    public static MusicTracks Shared => SharedTracks.Value;

    /// <summary>The looping track of the levels.</summary>
    public SampleBuffer LevelLoop { get; }

    /// <summary>The short piece played once when the player reaches the finish.</summary>
    public SampleBuffer FinishJingle { get; }
}
