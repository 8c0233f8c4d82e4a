using Engine.Audio;

/// <summary>
/// The game's music, synthesised by <see cref="MusicSynth"/> and shared by the process (the buffers
/// are immutable): the level loop of each look and the finish jingle. The boulevard's loop and the
/// jingle are made at once; another look's loop the first time a level of that look asks for it.
/// </summary>
public sealed class MusicTracks
{
    private static readonly Lazy<MusicTracks> SharedTracks = new(() => new MusicTracks(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Lazy<SampleBuffer>[] _loops;

    /// <summary>Builds the boulevard's loop and the jingle now.</summary>
    public MusicTracks()
    {
        Look[] looks = Enum.GetValues<Look>();
        _loops = new Lazy<SampleBuffer>[looks.Length];
        foreach (Look look in looks)
        {
            _loops[(int)look] = new Lazy<SampleBuffer>(() => new SampleBuffer(NameOf(look), MusicSynth.LevelLoop(look), SoundSynth.SampleRate),
                LazyThreadSafetyMode.ExecutionAndPublication);
        }
        LevelLoop = _loops[(int)Look.Boulevard].Value;
        FinishJingle = new SampleBuffer("FinishJingle", MusicSynth.FinishJingle(), SoundSynth.SampleRate);
    }

    /// <summary>The process-wide set, built on first use (the music player touches it at boot).</summary>
    public static MusicTracks Shared => SharedTracks.Value;

    /// <summary>The looping track of the boulevard's levels (and of any level without a look).</summary>
    public SampleBuffer LevelLoop { get; }

    /// <summary>The short piece played once when the player reaches the finish.</summary>
    public SampleBuffer FinishJingle { get; }

    /// <summary>The looping track of a look's levels; an unknown value gets the boulevard's.</summary>
    public SampleBuffer LevelLoopFor(Look look) => (uint)look < (uint)_loops.Length ? _loops[(int)look].Value : LevelLoop;

    private static string NameOf(Look look) => look == Look.Boulevard ? "LevelLoop" : "LevelLoop" + look;
}
