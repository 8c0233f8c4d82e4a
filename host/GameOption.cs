namespace Host;

/// <summary>
/// An option of the command line that the game adds to the host's own: a <see cref="FlagOption"/>
/// or a <see cref="ValueOption{T}"/>. The host parses it like its own options (<c>--name value</c>
/// or <c>--name=value</c>, at most once), lists it in the usage text and keeps its value in
/// <see cref="HostOptions"/>; the game reads it back with <see cref="HostOptions.Has"/> and
/// <see cref="HostOptions.TryGet{T}"/>.
/// </summary>
public abstract class GameOption
{
    private protected GameOption(string name, string usage)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(usage);
        if (name.Length < 3 || !name.StartsWith("--", StringComparison.Ordinal) || name.Contains('=', StringComparison.Ordinal) || name.Any(char.IsWhiteSpace))
            throw new ArgumentException($"An option's name starts with '--' and has no '=' or spaces, e.g. --level; '{name}' is not one.", nameof(name));
        Name = name;
        Usage = usage;
    }

    /// <summary>The option as it is written, e.g. <c>--level</c>.</summary>
    public string Name { get; }

    /// <summary>
    /// Its lines in the usage text, without their indent: the option with its value's name, padded to
    /// the host's column (19 characters), then what it does, e.g.
    /// <c>--level K          play build-list index K</c>. Further lines continue under the text.
    /// </summary>
    public string Usage { get; }

    /// <summary>
    /// The option (the host's or another of the game's) after which <see cref="Usage"/> is listed, e.g.
    /// <c>--frames</c>; null lists it after the host's options, before <c>--help</c>.
    /// </summary>
    public string? ListedAfter { get; init; }

    /// <summary>
    /// Whether a replay refuses the option: the recording already fixes what it would change (the start,
    /// the input). The game's <see cref="Recording.GameRecording"/> writes and reads what it recorded.
    /// </summary>
    public bool FixedByRecording { get; init; }

    /// <summary>
    /// Whether the game ends a run with this option by itself and reports it in its own words (a
    /// play-through of every level): a headless run then needs no <c>--frames</c>, runs until the game
    /// quits (<c>--frames</c> still caps it) and prints no summary line.
    /// </summary>
    public bool EndsRun { get; init; }

    internal abstract bool TakesValue { get; }

    internal abstract bool OptionalValue { get; }

    /// <summary>Reads the value (null: none given, for a flag or an optional value).</summary>
    /// <exception cref="UsageException">The value is not one the option takes.</exception>
    internal abstract object Parse(string? value);

    /// <summary>The option's name.</summary>
    public override string ToString() => Name;
}
