namespace Bench;

/// <summary>A benchmark that takes options after its name, e.g. <c>render --level 3</c>.</summary>
public interface IBenchmarkWithOptions : IBenchmark
{
    /// <summary>The options it takes, for the command list (e.g. <c>[--level N]</c>).</summary>
    string Options { get; }

    /// <summary>Runs it with the words after its name; returns 2 for options it does not understand.</summary>
    int Run(TextWriter output, IReadOnlyList<string> options);
}
