using Engine;
using Engine.Timing;

namespace Host.Tests;

/// <summary>
/// A game that is not the runner, described to the host: "CoinDash", with a content folder of two
/// camera scenes in a temp directory and a data directory of its own. Runs go through
/// <see cref="GameHost.Run"/> with captured streams and only the environment variables given.
/// </summary>
public sealed class TinyGame : IDisposable
{
    public const string Scene = """{"objects": [{"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {}}]}]}""";

    public TinyGame()
    {
        Root = Path.Combine(Path.GetTempPath(), "vorla-host-tests", Guid.NewGuid().ToString("N"));
        Tree = Directory.CreateDirectory(Path.Combine(Root, "tree")).FullName;
        DataDir = Path.Combine(Root, "data");
        Write("build.json", """{"scenes": ["boot", "level"]}""");
        Write("project.json", """{"fixedDeltaTime": 0.02}""");
        Write("scenes/boot.json", Scene);
        Write("scenes/level.json", Scene);
    }

    /// <summary>A plain description: names only.</summary>
    public static GameDescription Plain => new()
    {
        Name = "CoinDash",
        EnvironmentPrefix = "COINDASH_",
        WindowTitle = "Coin Dash",
        DataDirectoryName = "CoinDash",
    };

    public string Root { get; }

    /// <summary>The directory that holds <c>content/</c>.</summary>
    public string Tree { get; }

    /// <summary>The data directory runs get with <c>--data-dir</c>.</summary>
    public string DataDir { get; }

    public string Write(string relative, string text)
    {
        string path = Path.Combine(Tree, "content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string NewFile(string name) => Path.Combine(Directory.CreateDirectory(Path.Combine(Root, Guid.NewGuid().ToString("N"))).FullName, name);

    /// <summary>Runs <paramref name="game"/> from inside the tree (no <c>--data-dir</c> is added).</summary>
    public HostedRun Run(GameDescription game, string[] args, Func<HostOptions, IFrontEnd>? window = null, IReadOnlyDictionary<string, string>? variables = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var environment = new HostEnvironment
        {
            CurrentDirectory = Tree,
            ExecutableDirectory = Directory.CreateDirectory(Path.Combine(Root, "bin")).FullName,
            Out = output,
            Error = error,
            GetEnvironment = name => variables is not null && variables.TryGetValue(name, out string? value) ? value : null,
            CreateWindowFrontEnd = window,
        };
        int code = GameHost.Run(game, args, environment);
        return new HostedRun(code, output.ToString(), error.ToString());
    }

    /// <summary>The same with <c>--data-dir</c> <see cref="DataDir"/> at the end.</summary>
    public HostedRun RunWithData(GameDescription game, params string[] args) => Run(game, [.. args, "--data-dir", DataDir]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }

    /// <summary>A stand-in window: the test says what its run does.</summary>
    public sealed class ScriptedFrontEnd(Func<GameSession, int> run, Action<GameSession>? beforeBoot = null) : IFrontEnd
    {
        public IClock CreateClock() => new VirtualClock(HeadlessFrontEnd.FrameSeconds);

        public void BeforeBoot(GameSession session) => beforeBoot?.Invoke(session);

        public int Run(GameSession session) => run(session);
    }

    /// <summary>Asks the game to quit at the end of its <paramref name="frames"/>th frame.</summary>
    public sealed class QuitAfter(int frames) : EngineModule
    {
        /// <summary>Frames this module saw end.</summary>
        public int Frames { get; private set; }

        protected override void EndOfFrame()
        {
            if (++Frames >= frames) World.Quit();
        }
    }
}
