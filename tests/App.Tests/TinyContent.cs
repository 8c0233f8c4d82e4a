namespace App.Tests;

/// <summary>A minimal content folder (boot and level_01, one camera each) in a temp directory.</summary>
public sealed class TinyContent : IDisposable
{
    public const string CameraScene =
        """{"objects": [{"name": "Main Camera", "tag": "MainCamera", "position": [0, 5, -6], "rotation": [25, 0, 0], "components": [{"type": "Camera", "fields": {}}]}]}""";

    private readonly TempDirectory _root = new();

    public TinyContent()
    {
        Tree = _root.Dir("tree");
        DataDir = _root.Dir("data");
        Write("build.json", """{"scenes": ["boot", "level_01"]}""");
        Write("project.json", """{"fixedDeltaTime": 0.02}""");
        Write("scenes/boot.json", CameraScene);
        Write("scenes/level_01.json", CameraScene);
    }

    /// <summary>The directory that holds <c>content/</c>.</summary>
    public string Tree { get; }

    /// <summary>An empty data directory for the run.</summary>
    public string DataDir { get; }

    public string Write(string relative, string text) => _root.Write(Path.Combine("tree", "content", relative), text);

    /// <summary>Runs the host from inside the tree, with this data directory.</summary>
    public HostRun Run(string commandLine, Func<HostOptions, IFrontEnd>? window = null, IReadOnlyDictionary<string, string>? variables = null)
    {
        string[] args = [.. commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", DataDir];
        return HostRun.Start(args, Tree, HostRun.EmptyDirectory(), window, variables);
    }

    public void Dispose() => _root.Dispose();
}
