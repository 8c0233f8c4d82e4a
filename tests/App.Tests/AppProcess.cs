using System.Diagnostics;

namespace App.Tests;

/// <summary>The built game as a process of its own (content beside it), for what only a real process shows: a kill, a redirected stream.</summary>
public static class AppProcess
{
    public static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Starts the game with <paramref name="args"/>; <paramref name="shellRedirect"/> (e.g.
    /// <c>&gt;/dev/full</c>) is applied by a shell, <paramref name="environment"/> is added to its own.
    /// </summary>
    public static Process Start(IEnumerable<string> args, string workingDirectory, string? shellRedirect = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(shellRedirect is null ? DotnetHost() : "/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        if (shellRedirect is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"exec \"$0\" \"$@\" {shellRedirect}");
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RunwayRush.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove(DataDirectoryVariable);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    /// <summary>Runs the game to its end and returns how it ended.</summary>
    public static Task<HostRun> Run(IEnumerable<string> args, string workingDirectory, string? shellRedirect = null, IReadOnlyDictionary<string, string>? environment = null)
        => Run(args, workingDirectory, RunLimit, shellRedirect, environment);

    /// <summary>Runs the game to its end within <paramref name="runLimit"/> and returns how it ended.</summary>
    public static async Task<HostRun> Run(IEnumerable<string> args, string workingDirectory, TimeSpan runLimit, string? shellRedirect = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using Process process = Start(args, workingDirectory, shellRedirect, environment);
        using var limit = new CancellationTokenSource(runLimit);
        string output, errorText;
        try
        {
            Task<string> error = process.StandardError.ReadToEndAsync(limit.Token);
            output = await process.StandardOutput.ReadToEndAsync(limit.Token);
            errorText = await error;
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // A run past its limit does not outlive the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game ({string.Join(' ', args)}) was still running after {runLimit.TotalMinutes:0.#} min and was stopped.");
        }
        return new HostRun(process.ExitCode, output, errorText);
    }

    private const string DataDirectoryVariable = "RUNWAYRUSH_DATA_DIR";

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
