namespace Window.Tests;

/// <summary>
/// A copy of the built game (and the draw probe) beside its own small content folder (the app reads the content next to
/// its executable first), run as a separate process on the test display: a crash or a stuck
/// window cannot take the test host with it, and raylib's one-window-per-process rule holds.
/// </summary>
public sealed class WindowApp : IDisposable
{
    private readonly string _root;

    public WindowApp()
    {
        _root = Path.Combine(Path.GetTempPath(), "window-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        AppDirectory = Path.Combine(_root, "app");
        CopyApp(AppContext.BaseDirectory, AppDirectory);
        WindowScenes.WriteContent(Path.Combine(AppDirectory, "content"));
        Display = new VirtualDisplay();
    }

    public string AppDirectory { get; }

    public VirtualDisplay Display { get; }

    /// <summary>A fresh path in this fixture's scratch folder.</summary>
    public string Scratch(string name) => Path.Combine(_root, Guid.NewGuid().ToString("N")[..8] + "-" + name);

    /// <summary>Runs the game with <paramref name="args"/> on <paramref name="display"/> (null removes DISPLAY).</summary>
    public AppResult Run(string? display, params string[] args)
    {
        var all = new List<string>(args) { "--data-dir", Path.Combine(_root, "data") };
        return Launch("RunwayRush.dll", display, all);
    }

    /// <summary>Runs the draw probe (a busy scene measured frame by frame) on <paramref name="display"/>.</summary>
    public AppResult RunProbe(string? display, params string[] args) => Launch("DrawProbe.dll", display, args);

    private AppResult Launch(string program, string? display, IReadOnlyList<string> args) =>
        GameProcess.Run(Path.Combine(AppDirectory, program), args, _root, display);

    public void Dispose()
    {
        Display.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }

    /// <summary>The app's assemblies, its run-time files and the native raylib library; not the real content.</summary>
    private static void CopyApp(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            string name = Path.GetFileName(file);
            if (name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("RunwayRush.", StringComparison.Ordinal) || name.StartsWith("DrawProbe.", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(to, name));
        }
        string natives = Path.Combine(from, "runtimes");
        if (!Directory.Exists(natives)) return;
        foreach (string file in Directory.EnumerateFiles(natives, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
