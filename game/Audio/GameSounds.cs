using Engine;
using Engine.Audio;

/// <summary>
/// The game's sounds, synthesised once per process from <see cref="SoundSynth"/> and shared (the
/// buffers are immutable). Play them through a world's audio output, by <see cref="GameSound"/> or by
/// name (the member name, any case: "coin", "GoodItem").
/// <para>Every sound is built on the thread pool from the moment the set is made, so the game's
/// start does not wait for them. A use of a sound that is not built yet waits for it, so what is
/// played, and when, never depends on how fast the other threads are.</para>
/// </summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> SharedSounds = new(() => new GameSounds(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly string[] Names = Enum.GetNames<GameSound>();

    private readonly Task<SampleBuffer>[] _buffers;

    /// <summary>Starts building every sound off this thread.</summary>
    public GameSounds() : this(SoundSynth.Render) { }

    /// <summary>Starts building every sound off this thread from <paramref name="render"/>, a recipe per sound.</summary>
    public GameSounds(Func<GameSound, float[]> render)
    {
        GameSound[] all = Enum.GetValues<GameSound>();
        _buffers = new Task<SampleBuffer>[all.Length];
        foreach (GameSound sound in all)
        {
            _buffers[(int)sound] = Task.Run(() => new SampleBuffer(sound.ToString(), render(sound), SoundSynth.SampleRate));
        }
    }

    /// <summary>The process-wide set, started on first use (touch it at start-up to start it early).</summary>
    public static GameSounds Shared => SharedSounds.Value;

    /// <summary>Whether every sound is built (nothing would wait).</summary>
    public bool IsReady
    {
        get
        {
            foreach (Task<SampleBuffer> t in _buffers)
            {
                if (!t.IsCompleted) return false;
            }
            return true;
        }
    }

    /// <summary>The samples of a sound; waits for it if it is still being built.</summary>
    public SampleBuffer this[GameSound sound]
    {
        get
        {
            if ((uint)sound >= (uint)_buffers.Length) throw new ArgumentOutOfRangeException(nameof(sound), sound, $"'{sound}' is not a game sound.");
            // The recipe's own exception, not a wrapper, if one ever failed.
            return _buffers[(int)sound].GetAwaiter().GetResult();
        }
    }

    /// <summary>The sound of a name (a <see cref="GameSound"/> member, ignoring case); false for any other name.</summary>
    public bool TryGet(string? name, out SampleBuffer buffer)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                buffer = this[(GameSound)i];
                return true;
            }
        }
        buffer = null!;
        return false;
    }

    /// <summary>Hands every sound to <paramref name="output"/> ahead of its first play (waits for those still being built).</summary>
    public void Prepare(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        for (int i = 0; i < _buffers.Length; i++) output.Prepare(this[(GameSound)i]);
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
            world.Log.WarningOnce("game-sound|" + name, $"There is no game sound named '{name}'; expected one of {string.Join(", ", Names)}.");
            return false;
        }
        world.Audio.PlayOneShot(buffer, volume, pitch);
        return true;
    }
}
