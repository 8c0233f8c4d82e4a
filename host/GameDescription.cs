using System.Reflection;
using Engine.Data;
using Host.Recording;

namespace Host;

/// <summary>
/// What a game tells the host about itself. The host names no game: every name it shows or
/// looks up (messages, usage, environment variables, data folder, window title, recordings) comes
/// from here, and so do the game's own options, commands and hooks. A game boots with
/// <c>GameHost.Main(description, args)</c>.
/// </summary>
public sealed record GameDescription
{
    /// <summary>
    /// The game's name as its executable is called, e.g. <c>MyGame</c>: it starts every line the host
    /// writes for the player (<c>MyGame: …</c>), the usage text and the header of its recordings.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>
    /// The start of the game's environment variables, e.g. <c>MYGAME_</c>: the host reads
    /// <see cref="DataDirectoryVariable"/> and <see cref="InputScriptVariable"/>.
    /// </summary>
    public required string EnvironmentPrefix { get; init; }

    /// <summary>The window's title bar text, e.g. <c>My Game</c>.</summary>
    public required string WindowTitle { get; init; }

    /// <summary>The game's folder below the platform's user data root (<c>~/.local/share/NAME</c>), e.g. <c>MyGame</c>.</summary>
    public required string DataDirectoryName { get; init; }

    /// <summary>The window's size without <c>--window</c>; a portrait, phone-like 540x960 unless set.</summary>
    public WindowSize DefaultWindowSize { get; init; } = new(540, 960);

    /// <summary>The assemblies whose classes content files may name, besides the engine's (the SDK's, the game's).</summary>
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = [];

    /// <summary>The game's own options, read with the host's (<see cref="FlagOption"/>, <see cref="ValueOption{T}"/>).</summary>
    public IReadOnlyList<GameOption> Options { get; init; } = [];

    /// <summary>The game's own commands, which take the place of the options as the first word.</summary>
    public IReadOnlyList<GameCommand> Commands { get; init; } = [];

    /// <summary>Where the game joins a run; nothing by default.</summary>
    public GameHooks Hooks { get; init; } = GameHooks.None;

    /// <summary>What the game adds to the recordings of its runs; nothing by default.</summary>
    public GameRecording Recording { get; init; } = GameRecording.None;

    /// <summary>The environment variable that overrides the data directory: <see cref="EnvironmentPrefix"/> and <c>DATA_DIR</c>.</summary>
    public string DataDirectoryVariable => EnvironmentPrefix + "DATA_DIR";

    /// <summary>
    /// The environment variable the host reads an input script from (<see cref="ScriptedInput"/>):
    /// <see cref="EnvironmentPrefix"/> and <c>INPUT_SCRIPT</c>.
    /// </summary>
    public string InputScriptVariable => EnvironmentPrefix + "INPUT_SCRIPT";

    /// <summary>The classes content files may name: the engine's and those of <see cref="ContentAssemblies"/>.</summary>
    public TypeRegistry CreateTypeRegistry()
    {
        var types = new TypeRegistry();
        foreach (Assembly assembly in ContentAssemblies) types.AddAssembly(assembly);
        return types;
    }

    /// <summary>The game's option named <paramref name="name"/>, or null.</summary>
    internal GameOption? FindOption(string name)
    {
        foreach (GameOption option in Options)
        {
            if (option.Name == name) return option;
        }
        return null;
    }

    /// <summary>Whether the game ends a run with these options by itself (<see cref="GameOption.EndsRun"/>).</summary>
    internal bool EndsRun(HostOptions options) => Options.Any(o => o.EndsRun && options.Has(o));

    /// <summary>Refuses a description the host cannot run with: a programmer's mistake, told at once.</summary>
    /// <exception cref="ArgumentException">A name is missing or unusable, or an option or command is there twice.</exception>
    internal void Check()
    {
        CheckWord(Name, nameof(Name));
        CheckWord(EnvironmentPrefix, nameof(EnvironmentPrefix));
        CheckWord(DataDirectoryName, nameof(DataDirectoryName));
        if (DataDirectoryName is "." or ".." || DataDirectoryName.IndexOfAny(['/', '\\']) >= 0 || Name.IndexOfAny(['/', '\\']) >= 0)
            throw new ArgumentException($"The game's {nameof(Name)} and {nameof(DataDirectoryName)} are single names, not paths: '{Name}', '{DataDirectoryName}'.");
        ArgumentException.ThrowIfNullOrWhiteSpace(WindowTitle);
        ArgumentNullException.ThrowIfNull(ContentAssemblies);
        ArgumentNullException.ThrowIfNull(Options);
        ArgumentNullException.ThrowIfNull(Commands);
        ArgumentNullException.ThrowIfNull(Hooks);
        ArgumentNullException.ThrowIfNull(Recording);
        var names = new HashSet<string>(StringComparer.Ordinal) { "--help", "--headless", "--frames", "--data-dir", "--seed", "--window", "--screenshot", "--screenshot-at", "--record", "--replay", "--timings" };
        foreach (GameOption option in Options)
        {
            if (option is null || !names.Add(option.Name))
                throw new ArgumentException($"The game's option {option?.Name ?? "(null)"} is the host's own or given twice.");
        }
        var commands = new HashSet<string>(StringComparer.Ordinal);
        foreach (GameCommand command in Commands)
        {
            if (command is null || !commands.Add(command.Name)) throw new ArgumentException($"The game's command {command?.Name ?? "(null)"} is given twice.");
        }
    }

    private static void CheckWord(string value, string what)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Any(char.IsWhiteSpace) || value.Contains('=', StringComparison.Ordinal))
            throw new ArgumentException($"The game's {what} is one word without spaces or '=', not '{value}'.");
    }
}
