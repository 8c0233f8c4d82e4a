using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// An X server for the window tests: a private <c>Xvfb</c> on a free display number when the
/// machine has one, else the display the tests were started on. Shared by every window test and
/// stopped when they are done.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private const int SigTerm = 15;

    private const int FirstDisplay = 140;
    private const int LastDisplay = 200;

    private readonly Process? _server;

    public VirtualDisplay()
    {
        string? xvfb = FindXvfb();
        if (xvfb is not null)
        {
            for (int n = FirstDisplay; n <= LastDisplay && Name is null; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                Process? server = Start(xvfb, n);
                if (server is null) continue;
                _server = server;
                Name = $":{n}";
            }
            if (Name is null) Problem = $"Xvfb ({xvfb}) did not start on any display from :{FirstDisplay} to :{LastDisplay}.";
        }
        else
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(Name))
            {
                Name = null;
                Problem = "No X server: Xvfb is not installed and DISPLAY is not set.";
            }
        }
    }

    /// <summary>The DISPLAY value for the app, or null when no X server could be had.</summary>
    public string? Name { get; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; }

    /// <summary>True when Xvfb is installed or a display is set: what the window tests are skipped without.</summary>
    public static bool MayBeAvailable() => FindXvfb() is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                // A terminated server removes its lock file and socket; a killed one leaves them behind.
                _ = kill(_server.Id, SigTerm);
                if (!_server.WaitForExit(5000)) _server.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);

    private static string? FindXvfb()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static Process? Start(string xvfb, int display)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -noreset: a server that resets when its last client leaves refuses the next one meanwhile.
        foreach (string arg in new[] { $":{display}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(arg);
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        // The server is ready once its socket exists; it exits at once when the display is taken.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (File.Exists($"/tmp/.X11-unix/X{display}") || Directory.Exists($"/tmp/.X11-unix/X{display}")) return server;
            if (server.HasExited) break;
            Thread.Sleep(50);
        }
        if (!server.HasExited) server.Kill();
        server.Dispose();
        return null;
    }
}
