/*
 * Runs the task generator in its check mode as a child process, started in the repository root,
 * and passes when the exit code is 0. On failure the child's output and errors become part of the
 * message.
 */
using System.Diagnostics;

namespace Sdk.Tests.Tasks;

/// <summary>The task families of 0 to 8 arguments are generated; the checked-in files must be what the generator writes.</summary>
public sealed class GeneratedFamiliesTests
{
    [Fact]
    public async Task The_checked_in_families_are_what_the_generator_writes()
    {
        string? root = FindRoot(AppContext.BaseDirectory);
        Assert.True(root is not null, "the repository (RunwayRush.slnx) was not found above " + AppContext.BaseDirectory);

        // The .NET CLI sets DOTNET_HOST_PATH to its own executable, so the child uses the same
        // one; without it, dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // What follows the bare "--" goes to the generator and not to dotnet run.
        foreach (string arg in new[] { "run", "tools/gen-tasks/gen-tasks.cs", "--", "--check" }) start.ArgumentList.Add(arg);
        // Nothing of the generator's build may outlive it.
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        start.Environment["UseSharedCompilation"] = "false";
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using Process process = Process.Start(start)!;
        // Both streams are read while the child runs. Otherwise a full pipe would block it and it
        // would never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // A guard against a hung build, not a speed limit.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            // dotnet run starts processes of its own, so killing just the parent could leave them
            // running.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the generator did not finish");
        }
        Assert.True(process.ExitCode == 0, $"run 'dotnet run tools/gen-tasks/gen-tasks.cs' and commit its files:\n{await output}\n{await errors}");
    }

    private static string? FindRoot(string from)
    {
        // BaseDirectory ends with a separator, and GetDirectoryName would merely strip that, so it
        // is trimmed first. Above the root the result is null and the loop ends.
        for (string? d = from; d is not null; d = Path.GetDirectoryName(d.TrimEnd(Path.DirectorySeparatorChar)))
        {
            if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return d;
        }
        return null;
    }
}
