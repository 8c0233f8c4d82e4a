/*
 * Checks the game template as it lies in the source tree, without creating a game from it. Two
 * tests read the project, solution and settings files as plain XML or JSON and compare versions,
 * references and paths. The third also lets msbuild evaluate the template's game project, because
 * inherited settings show up in evaluated properties and not in the file's own text. Root and
 * Template are found once and shared by the tests and helpers.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Xml.Linq;

namespace App.Tests.Packaging;

/// <summary>
/// The <c>dotnet new</c> template in <c>templates/vorla-game</c> makes a game on the packages of this
/// repository's version, builds on its own settings, and stays out of the repository's build. (CI
/// makes a game from it and builds, tests and runs that.)
/// </summary>
public sealed class TemplateTests
{
    /// <summary>
    /// Must stay above Template: static fields are initialised in the order they are written, and
    /// Template is built from this one.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string Template = Path.Combine(Root, "templates", "vorla-game");

    [Fact]
    public void The_template_is_the_vorla_game_of_this_version()
    {
        string version = XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value;

        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(Path.Combine(Template, ".template.config", "template.json")));
        JsonElement template = config.RootElement;
        Assert.Equal("vorla-game", template.GetProperty("shortName").GetString());
        // This is the text that dotnet new replaces with the name the user chooses, in file names
        // as well as contents.
        Assert.Equal("MyGame", template.GetProperty("sourceName").GetString());
        JsonElement parameter = template.GetProperty("symbols").GetProperty("VorlaVersion");
        Assert.Equal(version, parameter.GetProperty("defaultValue").GetString());
        // The version stands in two places of the template, the parameter's default and its own
        // Directory.Build.props. Both must follow when the repository's version changes.
        Assert.Equal(version, XDocument.Load(Path.Combine(Template, "Directory.Build.props")).Descendants("VorlaVersion").Single().Value);

        // Every project the template makes is in its solution, and the solution names nothing else.
        string[] projects = Directory.GetFiles(Template, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !IsBuildOutput(p))
            .Select(p => Path.GetRelativePath(Template, p).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "MyGame.Tests/MyGame.Tests.csproj", "MyGame/MyGame.csproj" }, projects);
        // Paths from the solution are compared as written, so they must use forward slashes.
        string[] listed = XDocument.Load(Path.Combine(Template, "MyGame.slnx")).Descendants("Project")
            .Select(p => p.Attribute("Path")!.Value).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(projects, listed);
    }

    [Fact]
    public void The_template_uses_the_packages_by_version_and_the_test_packages_the_repository_uses()
    {
        string repositoryTests = Path.Combine(Root, "tests", "App.Tests", "App.Tests.csproj");
        // The repository's own test project is the reference for the versions of packages from
        // outside the family.
        Dictionary<string, string> testPackages = PackageReferences(repositoryTests);

        foreach (string project in Directory.GetFiles(Template, "*.csproj", SearchOption.AllDirectories).Where(p => !IsBuildOutput(p)))
        {
            XDocument document = XDocument.Load(project);
            string name = Path.GetFileName(project);
            // A project reference may only point inside the template: the engine, the SDK and the
            // kit come as packages.
            foreach (XElement reference in document.Descendants("ProjectReference"))
            {
                // The reference is resolved from the project's folder first, so that any ".." is
                // gone before the prefix is compared.
                string target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(project)!, reference.Attribute("Include")!.Value));
                // The separator at the end keeps a sibling folder whose name merely begins with
                // "vorla-game" from counting as inside.
                Assert.True(target.StartsWith(Template + Path.DirectorySeparatorChar, StringComparison.Ordinal), $"{name} references {target}, outside the template");
            }
            foreach ((string id, string version) in PackageReferences(project))
            {
                // The file is read without evaluation, so a family package must carry the literal
                // text "$(VorlaVersion)"; a number would fail even if it were the right one. Other
                // packages must match the repository's tests in both name and version.
                if (id.StartsWith("Vorla", StringComparison.Ordinal)) Assert.True(version == "$(VorlaVersion)", $"{name}: {id} {version}, not $(VorlaVersion)");
                else Assert.True(testPackages.TryGetValue(id, out string? ours) && ours == version, $"{name}: {id} {version}; the repository's tests use {ours ?? "no such package"}");
            }
        }
        Assert.Contains("Vorla.Host", PackageReferences(Path.Combine(Template, "MyGame", "MyGame.csproj")).Keys);
        Assert.Contains("Vorla.Testing", PackageReferences(Path.Combine(Template, "MyGame.Tests", "MyGame.Tests.csproj")).Keys);
    }

    [Fact]
    public void The_repository_build_does_not_reach_into_the_template_nor_the_template_into_it()
    {
        // The solution lists no template project, and no project of it sits above templates/, where
        // its default globs would sweep in the template's sources.
        string[] projects = XDocument.Load(Path.Combine(Root, "RunwayRush.slnx")).Descendants("Project")
            .Select(p => p.Attribute("Path")!.Value.Replace('\\', '/')).ToArray();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(projects);
        foreach (string project in projects)
        {
            Assert.False(project.StartsWith("templates/", StringComparison.Ordinal), $"{project} is in the solution");
            // For a project directly in the root the folder is the root itself, which is a prefix
            // of the template's path, so it fails. One in "src/Game" gives a folder that is no
            // prefix and passes.
            string folder = Path.GetFullPath(Path.Combine(Root, Path.GetDirectoryName(project)!)) + Path.DirectorySeparatorChar;
            Assert.False(Template.StartsWith(folder, StringComparison.Ordinal), $"{project} would glob the template's sources");
        }

        // Built in place, the template's game gets its own settings, not the repository's: no
        // analyzer mode, no package targets, no family version.
        Dictionary<string, string> properties = Evaluate(Path.Combine(Template, "MyGame", "MyGame.csproj"), "AnalysisMode", "BeforeMicrosoftNETSdkTargets", "Version", "VorlaVersion", "TreatWarningsAsErrors");
        // msbuild reports a property that nobody set as an empty text.
        Assert.Equal("", properties["AnalysisMode"]);
        Assert.Equal("", properties["BeforeMicrosoftNETSdkTargets"]);
        // The .NET SDK gives 1.0.0 to a project that sets no version, so the repository's version
        // has not come through.
        Assert.Equal("1.0.0", properties["Version"]);
        Assert.Equal("true", properties["TreatWarningsAsErrors"]);
        // VorlaVersion is defined in the template's Directory.Build.props; a value here shows that
        // this file was picked up.
        Assert.NotEqual("", properties["VorlaVersion"]);
        // Its .editorconfig is a root, so the repository's house rules stop at the template.
        Assert.Contains("root = true", File.ReadAllLines(Path.Combine(Template, ".editorconfig")));
    }

    /// <summary>
    /// Maps package names to versions as they stand in the file. A reference without a Version
    /// attribute gives an empty text, and a package listed twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> PackageReferences(string project) =>
        XDocument.Load(project).Descendants("PackageReference")
            .ToDictionary(r => r.Attribute("Include")!.Value, r => r.Attribute("Version")?.Value ?? "", StringComparer.Ordinal);

    /// <summary>
    /// Looks at the path below the template, so a checkout that itself lies under a folder called
    /// "bin" is not skipped. "MyGame/obj/x.csproj" counts as output, "MyGame/MyGame.csproj" does
    /// not.
    /// </summary>
    private static bool IsBuildOutput(string path)
    {
        string relative = Path.GetRelativePath(Template, path).Replace('\\', '/');
        return relative.Split('/').Any(part => part is "bin" or "obj");
    }

    /// <summary>
    /// Asks msbuild for the evaluated values of the named properties. Pass at least two names: for
    /// a single one msbuild prints the bare value instead of the JSON that is parsed below.
    /// </summary>
    private static Dictionary<string, string> Evaluate(string project, params string[] names)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(project)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("msbuild");
        start.ArgumentList.Add(project);
        foreach (string name in names) start.ArgumentList.Add("-getProperty:" + name);
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["MSBUILDTERMINALLOGGER"] = "off";
        using Process process = Process.Start(start)!;
        // The error output is read in the background while the next line blocks on the normal
        // output; otherwise a full error pipe could stall msbuild and this test with it.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("dotnet msbuild did not finish");
        }
        Assert.True(process.ExitCode == 0, $"dotnet msbuild failed:\n{output}\n{stderr.Result}");
        using JsonDocument result = JsonDocument.Parse(output);
        // The values are copied into strings before the JSON document is disposed.
        return result.RootElement.GetProperty("Properties").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "", StringComparer.Ordinal);
    }

    private static string FindRoot()
    {
        // The search starts at the test's output folder and takes the nearest parent with the
        // solution file. It runs while the static fields are initialised, so a failure here fails
        // the tests of this class together.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RunwayRush.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"No RunwayRush.slnx above {AppContext.BaseDirectory}: the template is checked in the source tree.");
    }
}
