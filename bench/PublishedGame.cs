using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The game as a player gets it: published as the README tells (self-contained, ReadyToRun, one
/// composite image with the runtime) into a folder of the temp directory (removed on dispose),
/// started as fresh processes that print their <c>--timings</c> lines.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private PublishedGame(string folder, string executable)
    {
        Folder = folder;
        Executable = executable;
    }

    /// <summary>The temp folder holding the build.</summary>
    public string Folder { get; }

    /// <summary>The game's executable in it.</summary>
    public string Executable { get; }

    /// <summary>Publishes the app of the repository around the content folder; null with a message on standard error when it cannot.</summary>
    public static PublishedGame? Publish(string bench)
    {
        string? project = FindProject(Directory.GetCurrentDirectory()) ?? FindProject(AppContext.BaseDirectory);
        if (project is null)
        {
            Console.Error.WriteLine($"bench: {bench} publishes the game from its sources; run it inside the repository (no app/App.csproj found above the current folder).");
            return null;
        }
        string folder = Path.Combine(Path.GetTempPath(), "runwayrush-publish-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "true", "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-o", folder, "-v", "quiet", "-nologo" })
            start.ArgumentList.Add(arg);
        using Process publish = Process.Start(start)!;
        Task<string> text = publish.StandardOutput.ReadToEndAsync();
        Task<string> errors = publish.StandardError.ReadToEndAsync();
        publish.WaitForExit();
        string exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "RunwayRush.exe" : "RunwayRush");
        if (publish.ExitCode != 0 || !File.Exists(exe))
        {
            Console.Error.WriteLine($"bench: {bench}: dotnet publish failed (exit {publish.ExitCode}):\n{text.Result}{errors.Result}");
            TryDelete(folder);
            return null;
        }
        return new PublishedGame(folder, exe);
    }

    private static string? FindProject(string from)
    {
        for (DirectoryInfo? dir = new(from); dir is not null; dir = dir.Parent)
        {
            string project = Path.Combine(dir.FullName, "app", "App.csproj");
            if (File.Exists(project)) return project;
        }
        return null;
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/> and a fresh data directory, and reads its standard
    /// output until a line starts with <paramref name="until"/>: the milliseconds from the start
    /// call to that line, and the line. The process is ended there if it has not ended by itself.
    /// </summary>
    /// <exception cref="InvalidOperationException">The line never came.</exception>
    public (double Ms, string Line) RunUntil(IReadOnlyList<string> args, string until, TimeSpan limit)
    {
        string data = Path.Combine(Path.GetTempPath(), "runwayrush-bench-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        try
        {
            long began = Stopwatch.GetTimestamp();
            using Process game = Process.Start(start)!;
            game.ErrorDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            Task<(double, string)?> found = Task.Run<(double, string)?>(() =>
            {
                while (game.StandardOutput.ReadLine() is string line)
                {
                    if (line.StartsWith(until, StringComparison.Ordinal)) return (Stopwatch.GetElapsedTime(began).TotalMilliseconds, line);
                }
                return null;
            });
            bool done = found.Wait(limit);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            if (!done || found.Result is not (double ms, string seen))
                throw new InvalidOperationException($"'{string.Join(' ', args)}' printed no line starting '{until}' (exit {(game.HasExited ? game.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}).");
            return (ms, seen);
        }
        finally
        {
            TryDelete(data);
        }
    }

    /// <summary>The value of <c>name=value</c> in a timings line.</summary>
    public static double Field(string line, string name)
    {
        foreach (string word in line.Split(' '))
        {
            if (word.StartsWith(name + "=", StringComparison.Ordinal)) return double.Parse(word.AsSpan(name.Length + 1), CultureInfo.InvariantCulture);
        }
        throw new FormatException($"The line '{line}' has no {name}.");
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count).</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        double[] sorted = [.. values.Order()];
        int n = sorted.Length;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Removes the build.</summary>
    public void Dispose() => TryDelete(Folder);

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
