namespace Bench;

/// <summary>One benchmark of the dispatcher: prints its figures as <c>name=value</c> lines.</summary>
public interface IBenchmark
{
    /// <summary>The command that runs it, e.g. <c>frame</c>.</summary>
    string Name { get; }

    /// <summary>One line for the command list.</summary>
    string Description { get; }

    /// <summary>Runs it and returns the exit code; goals are reported, not enforced, since timings vary by machine.</summary>
    int Run(TextWriter output);
}
