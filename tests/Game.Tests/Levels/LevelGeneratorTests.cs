using System.Diagnostics;
using Game.Tests.Content;

namespace Game.Tests.Levels;

/// <summary>The level scenes after the first are generated; the checked-in ones must be what the tool writes.</summary>
public sealed class LevelGeneratorTests
{
    [Fact]
    public async Task The_checked_in_level_scenes_and_materials_are_what_the_level_tool_writes()
    {
        string root = Path.GetDirectoryName(CharacterContent.Root)!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "run", "tools/levelgen/levelgen.cs", "--", "--check" }) start.ArgumentList.Add(arg);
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
            Assert.Fail("the level tool did not finish");
        }
        Assert.True(process.ExitCode == 0, $"run 'dotnet run tools/levelgen/levelgen.cs' and commit its files:\n{await output}\n{await errors}");
    }
}
