using Engine.Audio;

/// <summary>
/// The game's music, synthesised once per process from a list of <see cref="MusicRecipe"/>s and
/// shared (the buffers are immutable): by default the level loop of each <see cref="Look"/> and the
/// finish jingle of <see cref="MusicSynth"/>.
/// <para>Every track is built on the thread pool from the moment the set is made, so the game's start
/// does not wait for it. A use of a track that is not built yet waits for it, so what is heard, and
/// when, never depends on how fast the other threads are.</para>
/// </summary>
public sealed class MusicTracks
{
    /// <summary>Name of the looping track of the boulevard's levels (and of any level without a look).</summary>
    public const string LevelLoopName = "LevelLoop";

    /// <summary>Name of the piece played once at the finish.</summary>
    public const string FinishJingleName = "FinishJingle";

    /// <summary>The game's tracks, in the order they are started: each look's loop, then the jingle.</summary>
    public static readonly IReadOnlyList<MusicRecipe> GameRecipes =
    [
        .. Enum.GetValues<Look>().Select(look => new MusicRecipe(LoopNameOf(look), () => MusicSynth.LevelLoop(look))),
        new MusicRecipe(FinishJingleName, MusicSynth.FinishJingle),
    ];

    private static readonly Lazy<MusicTracks> SharedTracks = new(() => new MusicTracks(GameRecipes), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string[] _names;
    private readonly Task<SampleBuffer>[] _tracks;
    private readonly int _levelLoop;
    private readonly int _finishJingle;
    private readonly int[] _lookLoops;

    /// <summary>
    /// Starts building every track of <paramref name="recipes"/> off this thread; the list needs the
    /// level loop and the finish jingle. A look whose loop (<see cref="LoopNameOf"/>) is not in the
    /// list plays the level loop.
    /// </summary>
    /// <exception cref="ArgumentException">A name is empty or given twice, or one of the two the game always plays is missing.</exception>
    public MusicTracks(IReadOnlyList<MusicRecipe> recipes)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        _names = new string[recipes.Count];
        _tracks = new Task<SampleBuffer>[recipes.Count];
        for (int i = 0; i < recipes.Count; i++)
        {
            MusicRecipe recipe = recipes[i] ?? throw new ArgumentException($"Music recipe {i} is null.", nameof(recipes));
            if (string.IsNullOrWhiteSpace(recipe.Name)) throw new ArgumentException($"Music recipe {i} has no name.", nameof(recipes));
            if (Array.IndexOf(_names, recipe.Name, 0, i) >= 0) throw new ArgumentException($"The music track '{recipe.Name}' is given twice.", nameof(recipes));
            _names[i] = recipe.Name;
        }
        _levelLoop = Required(recipes, LevelLoopName);
        _finishJingle = Required(recipes, FinishJingleName);
        Look[] looks = Enum.GetValues<Look>();
        _lookLoops = new int[looks.Length];
        foreach (Look look in looks)
        {
            int i = Array.IndexOf(_names, LoopNameOf(look));
            _lookLoops[(int)look] = i >= 0 ? i : _levelLoop;
        }
        for (int i = 0; i < recipes.Count; i++)
        {
            MusicRecipe recipe = recipes[i];
            _tracks[i] = Task.Run(() => new SampleBuffer(recipe.Name, recipe.Render(), SoundSynth.SampleRate));
        }
    }

    /// <summary>The process-wide set of <see cref="GameRecipes"/>, started on first use (the host's start touches it).</summary>
    public static MusicTracks Shared => SharedTracks.Value;

    /// <summary>The tracks' names, in the recipes' order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Whether every track is built (nothing would wait).</summary>
    public bool IsReady
    {
        get
        {
            foreach (Task<SampleBuffer> t in _tracks)
            {
                if (!t.IsCompleted) return false;
            }
            return true;
        }
    }

    /// <summary>The looping track of the boulevard's levels (and of any level without a look); waits for it if it is still being built.</summary>
    public SampleBuffer LevelLoop => At(_levelLoop);

    /// <summary>The short piece played once when the player reaches the finish; waits for it if it is still being built.</summary>
    public SampleBuffer FinishJingle => At(_finishJingle);

    /// <summary>The looping track of a look's levels; an unknown value gets the boulevard's. Waits for it if it is still being built.</summary>
    public SampleBuffer LevelLoopFor(Look look) => (uint)look < (uint)_lookLoops.Length ? At(_lookLoops[(int)look]) : LevelLoop;

    /// <summary>The track of a name (exact); false for a name the set does not have. Waits for it if it is still being built.</summary>
    public bool TryGet(string? name, out SampleBuffer track)
    {
        int i = name is null ? -1 : Array.IndexOf(_names, name);
        track = i < 0 ? null! : At(i);
        return i >= 0;
    }

    /// <summary>The name of a look's loop: "LevelLoop" for the boulevard, "LevelLoop" and the look's name for the others.</summary>
    public static string LoopNameOf(Look look) => look == Look.Boulevard ? LevelLoopName : LevelLoopName + look;

    private SampleBuffer At(int index) => _tracks[index].GetAwaiter().GetResult();

    private int Required(IReadOnlyList<MusicRecipe> recipes, string name)
    {
        int i = Array.IndexOf(_names, name);
        if (i < 0) throw new ArgumentException($"The music needs a track named '{name}'; the recipes name {string.Join(", ", _names)}.", nameof(recipes));
        return i;
    }
}
