using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Host;

/// <summary>
/// What the command line asked for: the host's own options as properties (unset values are null),
/// and the game's options (<see cref="GameOption"/>) read through <see cref="Has"/> and
/// <see cref="TryGet{T}"/>. Two option sets are equal when every host option and every game value is.
/// </summary>
public sealed record HostOptions
{
    private GameValues _game = GameValues.Empty;

    /// <summary>Run without a window on a virtual clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Print the time to the first frame past the boot scene and the spread of frame times (<see cref="FrameTimings"/>).</summary>
    public bool Timings { get; init; }

    /// <summary>Print the usage text and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Directory for preferences and the error log, overriding the game's environment variable and the platform default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the world's random generator.</summary>
    public int? Seed { get; init; }

    /// <summary>Window size; the game's default when null.</summary>
    public WindowSize? Window { get; init; }

    /// <summary>File to save a picture of the last frame to (window only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>When the screenshot is taken (on a virtual 1/60 s clock); the last frame when null.</summary>
    public ScreenshotMoment? ScreenshotAt { get; init; }

    /// <summary>File to record the run into: seed, start, every frame's delta and input, and the outcome.</summary>
    public string? Record { get; init; }

    /// <summary>Recording to play back on its own deltas and input, compared with its outcome at the end.</summary>
    public string? Replay { get; init; }

    /// <summary>The game's options that were given, in the order they were set.</summary>
    public IReadOnlyList<GameOption> GameOptions => Array.AsReadOnly(_game.Options);

    /// <summary>Whether <paramref name="option"/> was given.</summary>
    /// <param name="option">One of the game's options.</param>
    public bool Has(GameOption option) => _game.IndexOf(option ?? throw new ArgumentNullException(nameof(option))) >= 0;

    /// <summary>The value given for <paramref name="option"/>, if it was given.</summary>
    /// <param name="option">One of the game's options.</param>
    /// <param name="value">The value read from the command line.</param>
    /// <typeparam name="T">The option's value type.</typeparam>
    public bool TryGet<T>(ValueOption<T> option, [MaybeNullWhen(false)] out T value) where T : notnull
    {
        int index = _game.IndexOf(option ?? throw new ArgumentNullException(nameof(option)));
        if (index < 0)
        {
            value = default;
            return false;
        }
        value = (T)_game.Values[index];
        return true;
    }

    /// <summary>These options with <paramref name="flag"/> given.</summary>
    /// <param name="flag">One of the game's flags.</param>
    public HostOptions With(FlagOption flag) => this with { _game = _game.Set(flag ?? throw new ArgumentNullException(nameof(flag)), true) };

    /// <summary>These options with <paramref name="option"/> set to <paramref name="value"/>.</summary>
    /// <param name="option">One of the game's options.</param>
    /// <param name="value">Its value.</param>
    /// <typeparam name="T">The option's value type.</typeparam>
    public HostOptions With<T>(ValueOption<T> option, T value) where T : notnull =>
        this with { _game = _game.Set(option ?? throw new ArgumentNullException(nameof(option)), value ?? throw new ArgumentNullException(nameof(value))) };

    /// <summary>These options without <paramref name="option"/>.</summary>
    /// <param name="option">One of the game's options.</param>
    public HostOptions Without(GameOption option) => this with { _game = _game.Remove(option ?? throw new ArgumentNullException(nameof(option))) };

    internal HostOptions WithParsed(GameOption option, object value) => this with { _game = _game.Set(option, value) };

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Headless = ").Append(Headless).Append(", Help = ").Append(Help)
            .Append(", Frames = ").Append(Frames).Append(", DataDir = ").Append(DataDir)
            .Append(", Seed = ").Append(Seed).Append(", Window = ").Append(Window)
            .Append(", Screenshot = ").Append(Screenshot).Append(", ScreenshotAt = ").Append(ScreenshotAt)
            .Append(", Record = ").Append(Record).Append(", Replay = ").Append(Replay);
        for (int i = 0; i < _game.Options.Length; i++) builder.Append(", ").Append(_game.Options[i].Name).Append(" = ").Append(_game.Values[i]);
        return true;
    }

    /// <summary>The game's values: immutable, equal when they hold the same options with equal values in any order.</summary>
    private sealed class GameValues : IEquatable<GameValues>
    {
        public static readonly GameValues Empty = new([], []);

        private GameValues(GameOption[] options, object[] values)
        {
            Options = options;
            Values = values;
        }

        public GameOption[] Options { get; }

        public object[] Values { get; }

        public int IndexOf(GameOption option)
        {
            for (int i = 0; i < Options.Length; i++)
            {
                if (ReferenceEquals(Options[i], option)) return i;
            }
            return -1;
        }

        public GameValues Set(GameOption option, object value)
        {
            GameValues rest = Remove(option);
            return new GameValues([.. rest.Options, option], [.. rest.Values, value]);
        }

        public GameValues Remove(GameOption option)
        {
            int index = IndexOf(option);
            if (index < 0) return this;
            return new GameValues([.. Options.Where((_, i) => i != index)], [.. Values.Where((_, i) => i != index)]);
        }

        public bool Equals(GameValues? other)
        {
            if (other is null || other.Options.Length != Options.Length) return false;
            for (int i = 0; i < Options.Length; i++)
            {
                int there = other.IndexOf(Options[i]);
                if (there < 0 || !Equals(Values[i], other.Values[there])) return false;
            }
            return true;
        }

        public override bool Equals(object? obj) => Equals(obj as GameValues);

        public override int GetHashCode()
        {
            // Order-free, like Equals.
            int hash = Options.Length;
            for (int i = 0; i < Options.Length; i++) hash ^= HashCode.Combine(Options[i], Values[i]);
            return hash;
        }
    }
}
