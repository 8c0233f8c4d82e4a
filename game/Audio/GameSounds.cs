using Engine;
using Engine.Audio;

/// <summary>
/// The game's sounds, synthesised once per process from <see cref="SoundSynth"/> and shared (the
/// buffers are immutable). Play them through a world's audio output, by <see cref="GameSound"/> or by
/// name (the member name, any case: "coin", "GoodItem").
/// </summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> SharedSounds = new(() => new GameSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly SampleBuffer[] _buffers;

    /// <summary>Builds every sound now.</summary>
    public GameSounds()
    {
        GameSound[] all = Enum.GetValues<GameSound>();
        _buffers = new SampleBuffer[all.Length];
        foreach (GameSound sound in all) _buffers[(int)sound] = new SampleBuffer(sound.ToString(), SoundSynth.Render(sound), SoundSynth.SampleRate);
    }

    /// <summary>The process-wide set, built on first use (touch it at start-up to build it early).</summary>
    public static GameSounds Shared => SharedSounds.Value;

    /// <summary>The samples of a sound.</summary>
    public SampleBuffer this[GameSound sound]
    {
        get
        {
            if ((uint)sound >= (uint)_buffers.Length) throw new ArgumentOutOfRangeException(nameof(sound), sound, $"'{sound}' is not a game sound.");
            return _buffers[(int)sound];
        }
    }

    /// <summary>The sound of a name (a <see cref="GameSound"/> member, ignoring case); false for any other name.</summary>
    public bool TryGet(string? name, out SampleBuffer buffer)
    {
        for (int i = 0; i < _buffers.Length; i++)
        {
            if (string.Equals(_buffers[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                buffer = _buffers[i];
                return true;
            }
        }
        buffer = null!;
        return false;
    }

    /// <summary>Plays a sound once on <paramref name="output"/>.</summary>
    public void Play(IAudioOutput output, GameSound sound, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.PlayOneShot(this[sound], volume, pitch);
    }

    /// <summary>Plays a sound once on the world's audio output (silent where there is no device).</summary>
    public static void Play(World world, GameSound sound, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        Shared.Play(world.Audio, sound, volume, pitch);
    }

    /// <summary>
    /// Plays the sound of a name on the world's audio output; an unknown name is reported once as a
    /// warning and plays nothing (false).
    /// </summary>
    public static bool Play(World world, string? name, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Shared.TryGet(name, out SampleBuffer buffer))
        {
            world.Log.WarningOnce("game-sound|" + name, $"There is no game sound named '{name}'; expected one of {string.Join(", ", Enum.GetNames<GameSound>())}.");
            return false;
        }
        world.Audio.PlayOneShot(buffer, volume, pitch);
        return true;
    }
}
