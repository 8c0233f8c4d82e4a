namespace Host;

/// <summary>An option without a value, such as <c>--play-all</c>: given or not.</summary>
public sealed class FlagOption : GameOption
{
    /// <summary>A flag named <paramref name="name"/>.</summary>
    /// <param name="name">The flag as written, e.g. <c>--play-all</c>.</param>
    /// <param name="usage">Its line in the usage text (see <see cref="GameOption.Usage"/>).</param>
    public FlagOption(string name, string usage) : base(name, usage) { }

    internal override bool TakesValue => false;

    internal override bool OptionalValue => false;

    internal override object Parse(string? value) => true;
}
