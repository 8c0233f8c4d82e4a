namespace Host;

/// <summary>
/// A command of the game that takes the place of the options, as the first word of the command line
/// (<c>MyGame validate</c>): the host hands it the rest of the line and returns its exit code.
/// </summary>
public sealed class GameCommand
{
    /// <summary>A command named <paramref name="name"/>.</summary>
    /// <param name="name">The first word that selects it, e.g. <c>validate</c>.</param>
    /// <param name="usage">
    /// Its lines in the host's usage text, each after the game's name, e.g.
    /// <c>validate [--scene NAME]       check the content</c>.
    /// </param>
    /// <param name="run">Runs it with the words after its name; returns one of <see cref="ExitCodes"/>.</param>
    public GameCommand(string name, IReadOnlyList<string> usage, Func<IReadOnlyList<string>, HostEnvironment, int> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.StartsWith('-') || name.Any(char.IsWhiteSpace))
            throw new ArgumentException($"A command is one word that does not start with '-', not '{name}'.", nameof(name));
        Name = name;
        Usage = usage ?? throw new ArgumentNullException(nameof(usage));
        Run = run ?? throw new ArgumentNullException(nameof(run));
    }

    /// <summary>The first word that selects the command.</summary>
    public string Name { get; }

    /// <summary>Its lines in the host's usage text, each after the game's name.</summary>
    public IReadOnlyList<string> Usage { get; }

    /// <summary>Runs the command with the words after its name, on the process's streams and directories.</summary>
    public Func<IReadOnlyList<string>, HostEnvironment, int> Run { get; }
}
