namespace Host;

/// <summary>
/// An option with a value, such as <c>--level 3</c>, read into a <typeparamref name="T"/> as the
/// command line is parsed, so a bad value is refused with the other usage errors.
/// </summary>
/// <typeparam name="T">What the value is read into.</typeparam>
public sealed class ValueOption<T> : GameOption where T : notnull
{
    private readonly Func<string?, T> _parse;

    /// <summary>An option with a value.</summary>
    /// <param name="name">The option as written, e.g. <c>--level</c>.</param>
    /// <param name="usage">Its line in the usage text (see <see cref="GameOption.Usage"/>).</param>
    /// <param name="parse">
    /// Reads the value; throws <see cref="UsageException"/> for one it does not take. It gets a
    /// non-empty text, or, with <see cref="ValueIsOptional"/>, null when none was given and the text
    /// as it stands (even empty) after <c>=</c>.
    /// </param>
    public ValueOption(string name, string usage, Func<string?, T> parse) : base(name, usage) =>
        _parse = parse ?? throw new ArgumentNullException(nameof(parse));

    /// <summary>
    /// Whether the value may be left out (<c>--bot</c>, <c>--bot straight</c>): a following word
    /// is taken as the value only when it does not start with <c>--</c>.
    /// </summary>
    public bool ValueIsOptional { get; init; }

    internal override bool TakesValue => true;

    internal override bool OptionalValue => ValueIsOptional;

    internal override object Parse(string? value) => _parse(value);
}
