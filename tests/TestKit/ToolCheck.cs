using System.Diagnostics;

namespace TestKit;

/// <summary>Runs a generator or content tool under tools/ in its <c>--check</c> mode and fails the test unless the checked-in files are what it writes.</summary>
public static class ToolCheck
{
    /// <param name="tool">The tool's file, relative to the repository root, e.g. <c>tools/gen-tasks/gen-tasks.cs</c>.</param>
    /// <param name="what">The tool as the failure names it.</param>
    public static async Task AssertCheckedInAsync(string tool, string what)
    {
        string? root = FindRoot(AppContext.BaseDirectory);
        Assert.True(root is not null, "the repository (RunwayRush.slnx) was not found above " + AppContext.BaseDirectory);

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "run", tool, "--", "--check" }) start.ArgumentList.Add(arg);
        // Nothing of the tool's build may outlive it.
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        start.Environment["UseSharedCompilation"] = "false";
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using Process process = Process.Start(start)!;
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
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the {what} did not finish");
        }
        Assert.True(process.ExitCode == 0, $"run 'dotnet run {tool}' and commit its files:\n{await output}\n{await errors}");
    }

    private static string? FindRoot(string from)
    {
        for (string? d = from; d is not null; d = Path.GetDirectoryName(d.TrimEnd(Path.DirectorySeparatorChar)))
        {
            if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return d;
        }
        return null;
    }
}
