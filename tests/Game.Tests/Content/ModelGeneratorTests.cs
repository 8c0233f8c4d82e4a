using System.Diagnostics;

namespace Game.Tests.Content;

/// <summary>The character files are generated; the checked-in ones must be what the generator writes.</summary>
public sealed class ModelGeneratorTests
{
    [Fact]
    public async Task The_checked_in_characters_materials_and_clips_are_what_the_generator_writes()
    {
        string root = Path.GetDirectoryName(CharacterContent.Root)!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "run", "tools/modelgen/modelgen.cs", "--", "--check" }) start.ArgumentList.Add(arg);
        // Nothing of the generator's build may outlive it.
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
            Assert.Fail("the generator did not finish");
        }
        Assert.True(process.ExitCode == 0, $"run 'dotnet run tools/modelgen/modelgen.cs' and commit its files:\n{await output}\n{await errors}");
    }
}
