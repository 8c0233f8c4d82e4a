using System.Diagnostics;
using System.Text;

namespace Window.Tests.Inspector;

/// <summary>
/// A copy of the built game beside the shipped content (which the build copies next to the tests),
/// run as a separate process on the shared test display with an input script in its environment.
/// </summary>
public sealed class ShippedContentApp : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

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
    public AppResult Run(string script, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root,
        };
        start.ArgumentList.Add(Path.Combine(AppDirectory, "RunwayRush.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Scratch("data"));
        start.Environment["DISPLAY"] = Display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["RUNWAYRUSH_INPUT_SCRIPT"] = script;

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game did not finish within {RunLimit.TotalSeconds} s: {string.Join(' ', args)}\n{error}");
        }
        process.WaitForExit();
        return new AppResult(process.ExitCode, output.ToString(), error.ToString());
    }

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

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
