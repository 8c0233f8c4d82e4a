/*
 * Packs the solution into a temporary folder with the real dotnet command and opens the resulting
 * archives. The version is read from Directory.Build.props at the source root, and it fixes the
 * expected file names and metadata. PackAsync has to finish before the folder is listed. After
 * that each package is checked for its readme, library, documentation, metadata and dependencies,
 * and its symbol package for the debug file.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Xml.Linq;

namespace App.Tests.Packaging;

/// <summary>
/// <c>dotnet pack</c> of the solution makes the engine, the window backend, the host, the SDK and the
/// test kit as packages that explain themselves, and nothing else.
/// </summary>
public sealed class PackageTests : IDisposable
{
    private readonly TempDirectory _out = new();

    public void Dispose() => _out.Dispose();

    [Fact]
    public async Task The_solution_packs_five_documented_packages_of_one_version_with_symbols()
    {
        string root = FindRoot();
        // The one version of the family.
        string version = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;
        await PackAsync(root, _out.Path);

        string[] files = Directory.GetFiles(_out.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        // The order is ordinal: a digit sorts before a letter, so "Vorla.Engine." with its version
        // precedes "Vorla.Engine.Raylib.", and "." sorts before "S", which puts VorlaSDK last.
        Assert.Equal(new[]
        {
            $"Vorla.Engine.{version}.nupkg", $"Vorla.Engine.{version}.snupkg",
            $"Vorla.Engine.Raylib.{version}.nupkg", $"Vorla.Engine.Raylib.{version}.snupkg",
            $"Vorla.Host.{version}.nupkg", $"Vorla.Host.{version}.snupkg",
            $"Vorla.Testing.{version}.nupkg", $"Vorla.Testing.{version}.snupkg",
            $"VorlaSDK.{version}.nupkg", $"VorlaSDK.{version}.snupkg",
        }, files);

        // Dependencies must be listed in ordinal order, because the ids read from the package are
        // sorted that way before the comparison.
        var expected = new (string Id, string Assembly, string[] Dependencies)[]
        {
            ("Vorla.Engine", "Engine", []),
            ("Vorla.Engine.Raylib", "Engine.Raylib", ["Raylib-cs", "Vorla.Engine"]),
            ("Vorla.Host", "Vorla.Host", ["Vorla.Engine", "Vorla.Engine.Raylib"]),
            ("VorlaSDK", "VorlaSDK", ["Vorla.Engine"]),
            ("Vorla.Testing", "Vorla.Testing", ["Vorla.Engine", "VorlaSDK"]),
        };
        foreach ((string id, string assembly, string[] dependencies) in expected)
        {
            using ZipArchive package = ZipFile.OpenRead(Path.Combine(_out.Path, $"{id}.{version}.nupkg"));
            string[] entries = package.Entries.Select(e => e.FullName).ToArray();
            Assert.Contains("README.md", entries);
            Assert.Contains($"lib/net10.0/{assembly}.dll", entries);
            Assert.Contains($"lib/net10.0/{assembly}.xml", entries);

            // Elements are matched by local name, so the XML namespace of the manifest does not
            // matter.
            XElement metadata = Nuspec(package).Root!.Elements().Single(e => e.Name.LocalName == "metadata");
            // A missing element reads as an empty text and fails the comparison with a clear
            // message; a repeated one throws.
            string Field(string name) => metadata.Elements().SingleOrDefault(e => e.Name.LocalName == name)?.Value ?? "";
            Assert.Equal(id, Field("id"));
            Assert.Equal(version, Field("version"));
            Assert.Equal("README.md", Field("readme"));
            // "Package Description" is the text that pack fills in when a project gives none.
            Assert.True(Field("description").Length > 80 && Field("description") != "Package Description", $"{id}: description '{Field("description")}'");
            Assert.Contains("vorla", Field("tags").Split(' '));
            XElement repository = metadata.Elements().Single(e => e.Name.LocalName == "repository");
            Assert.Equal("git", repository.Attribute("type")?.Value);
            Assert.StartsWith("https://", repository.Attribute("url")?.Value);
            // Descendants finds the dependencies whether or not they are grouped by framework.
            string[] dependencyIds = metadata.Descendants().Where(e => e.Name.LocalName == "dependency")
                .Select(e => e.Attribute("id")!.Value).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(dependencies, dependencyIds);

            using ZipArchive symbols = ZipFile.OpenRead(Path.Combine(_out.Path, $"{id}.{version}.snupkg"));
            Assert.Contains($"lib/net10.0/{assembly}.pdb", symbols.Entries.Select(e => e.FullName));
        }
    }

    private static XDocument Nuspec(ZipArchive package)
    {
        ZipArchiveEntry entry = package.Entries.Single(e => e.FullName.EndsWith(".nuspec", StringComparison.Ordinal));
        using Stream stream = entry.Open();
        // The document is fully read here, before the stream is closed.
        return XDocument.Load(stream);
    }

    private static async Task PackAsync(string root, string output)
    {
        // The dotnet command sets DOTNET_HOST_PATH for its children, so the pack uses the same
        // installation as the test run; otherwise the one on the search path is taken.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "pack", "RunwayRush.slnx", "-c", "Release", "-o", output }) start.ArgumentList.Add(arg);
        // Nothing of the build may outlive it.
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        // A build or compiler server left running could hold the redirected output open, and the
        // reads below would not come to an end.
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        start.Environment["UseSharedCompilation"] = "false";
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["MSBUILDTERMINALLOGGER"] = "off";

        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs. If one filled its pipe unread, the build
        // would block and the wait would last until the guard.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung build, not a speed limit.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling ends the wait, not the build, so the process and its children are stopped
            // explicitly.
            process.Kill(entireProcessTree: true);
            Assert.Fail("dotnet pack did not finish");
        }
        // The message is built on success too, so both outputs are read to their end before the
        // method returns.
        Assert.True(process.ExitCode == 0, $"dotnet pack failed:\n{await stdout}\n{await stderr}");
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder that holds the solution. Above
    /// the drive's root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RunwayRush.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"No RunwayRush.slnx above {AppContext.BaseDirectory}: the packages are made from the source tree.");
    }
}
