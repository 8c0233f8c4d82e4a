namespace Window.Tests.Inspector;

/// <summary>
/// A copy of the built game beside the shipped content (which the build copies next to the tests),
/// run as a separate process on the shared test display with an input script in its environment.
/// </summary>
public sealed class ShippedContentApp : IDisposable
{
    private readonly string _root;

    public ShippedContentApp(WindowApp shared)
    {
        _root = Path.Combine(Path.GetTempPath(), "inspector-window-tests-" + Guid.NewGuid().ToString("N"));
        AppDirectory = Path.Combine(_root, "app");
        Directory.CreateDirectory(AppDirectory);
        // The shared copy holds the game without its content; the shipped content comes from the test's own output.
        foreach (string file in Directory.EnumerateFiles(shared.AppDirectory, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(shared.AppDirectory, file);
            if (relative.StartsWith("content" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Copy(file, Path.Combine(AppDirectory, relative));
        }
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            Copy(file, Path.Combine(AppDirectory, "content", Path.GetRelativePath(content, file)));
        Display = shared.Display;
    }

    public string AppDirectory { get; }

    public VirtualDisplay Display { get; }

    public string Scratch(string name) => Path.Combine(_root, Guid.NewGuid().ToString("N")[..8] + "-" + name);

    /// <summary>Runs the game with <paramref name="args"/> and the input script <paramref name="script"/>.</summary>
    public AppResult Run(string script, params string[] args) => RunWithData(Scratch("data"), script, args);

    /// <summary>Runs the game as <see cref="Run"/> does, keeping preferences, logs and analytics in <paramref name="dataDir"/>.</summary>
    public AppResult RunWithData(string dataDir, string script, params string[] args) =>
        GameProcess.Run(Path.Combine(AppDirectory, "RunwayRush.dll"), [.. args, "--data-dir", dataDir], _root, Display.Name,
            new Dictionary<string, string> { ["RUNWAYRUSH_INPUT_SCRIPT"] = script });

    /// <summary>Replaces a file of this copy's content (a path below <c>content/</c>).</summary>
    public void WriteContent(string relative, string text) => File.WriteAllText(Path.Combine(AppDirectory, "content", relative), text);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }
}
