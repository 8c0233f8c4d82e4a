/*
 * Runs the validate command inside the test process and checks its exit code and printed lines.
 * Tests point it at the shipped content, a small TinyContent tree or a FixtureContent tree, after
 * writing into the last two the files that should fail. Validate passes its directories and
 * arguments to ValidateWithDataDirectory, which gives the command a HostEnvironment with string
 * writers and packs the result into a HostRun. Lines then cuts the captured text up for the
 * assertions. The class belongs to the validation collection because loading scenes touches shared
 * statics.
 */
using App.Validation;
using Xunit.Abstractions;

namespace App.Tests.Validation;

/// <summary>The <c>validate</c> command: its output, exit codes, and files checked on their own.</summary>
[Collection(ValidationCollection.Name)]
public sealed class ValidateCommandTests
{
    private readonly ITestOutputHelper _log;

    public ValidateCommandTests(ITestOutputHelper log) => _log = log;

    /// <summary>
    /// Passes null as the data directory, so the environment lookup answers null for every variable
    /// name.
    /// </summary>
    private HostRun Validate(string currentDirectory, string executableDirectory, params string[] args) =>
        ValidateWithDataDirectory(currentDirectory, executableDirectory, null, args);

    private HostRun ValidateWithDataDirectory(string currentDirectory, string executableDirectory, string? dataDirectory, params string[] args)
    {
        // The command writes to these instead of the console, which lets a test tell its report
        // from its usage errors.
        var output = new StringWriter();
        var error = new StringWriter();
        var environment = new HostEnvironment
        {
            CurrentDirectory = currentDirectory,
            ExecutableDirectory = executableDirectory,
            Out = output,
            Error = error,
            GetEnvironment = name => name == "RUNWAYRUSH_DATA_DIR" ? dataDirectory : null,
        };
        int code = ValidateCommand.Run(args, environment);
        // Both streams are logged before any assertion runs, so a failed test still shows what the
        // command printed.
        _log.WriteLine(output.ToString());
        _log.WriteLine(error.ToString());
        return new HostRun(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Trimming the carriage return makes the comparisons hold for both line endings.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    [Fact]
    public void The_shipped_content_validates_with_no_issue()
    {
        // The current directory is empty, so the content has to be found through the executable's
        // directory.
        HostRun run = Validate(HostRun.EmptyDirectory(), AppContext.BaseDirectory);
        // Comparing the whole list also rules out warnings, since a warning would add a line of
        // its own.
        Assert.Equal(["validate: 0 issues"], Lines(run.Output));
        Assert.Equal(ExitCodes.Success, run.ExitCode);
    }

    [Fact]
    public void Files_that_fail_to_load_are_issues_naming_file_and_place_and_the_run_exits_with_1()
    {
        using var content = new TinyContent();
        content.Write("build.json", """{"scenes": ["boot"]}""");
        // Neither file is used by a scene: they are checked on their own.
        content.Write("assets/stats/gem.json", """{"type": "PickableStatTag", "fields": {"sparkle": 3}}""");
        content.Write("templates/props/lamp.json", """{"root": {"name": "Lamp", "components": [{"type": "MeshRenderer", "fields": {"sharedMaterial": {"asset": "materials/nope.json"}}}]}}""");
        // Written last but expected first: the scene in the build list is reported before the
        // files checked on their own.
        content.Write("scenes/boot.json", """{"objects": [{"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {"fieldOfView": "wide"}}]}]}""");

        HostRun run = Validate(content.Tree, HostRun.EmptyDirectory());

        Assert.Equal(ExitCodes.Faulted, run.ExitCode);
        string[] lines = Lines(run.Output);
        // Three issues, one for each broken file, and the closing count.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("scenes/boot.json: $.objects[0].components[0].fields.fieldOfView: ", lines[0]);
        Assert.StartsWith("assets/stats/gem.json: $.fields.sparkle: ", lines[1]);
        Assert.StartsWith("templates/props/lamp.json: $.root.components[0].fields.sharedMaterial.asset: ", lines[2]);
        Assert.Equal("validate: 3 issues", lines[3]);
        // Stack trace frames contain " at ", so this shows that load failures are printed as plain
        // messages without a trace.
        Assert.DoesNotContain(" at ", run.Output);
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--scene level_99")]
    [InlineData("--scene ../build")]
    [InlineData("--scene boot --scene boot")]
    [InlineData("--fast")]
    public void A_bad_command_line_exits_with_2_and_checks_nothing(string commandLine)
    {
        using var content = new TinyContent();
        // Splitting on the space turns "--scene level_99" into two arguments, while "--scene"
        // alone stays one argument with its value missing.
        HostRun run = Validate(content.Tree, HostRun.EmptyDirectory(), commandLine.Split(' '));
        // The same untouched TinyContent gives Faulted in the data directory test below, so Usage
        // together with empty output shows that no check ran.
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Empty(run.Output);
        Assert.Contains("Usage: RunwayRush validate", run.Error);
    }

    [Fact]
    public void Validation_leaves_the_data_directory_alone()
    {
        using var content = new TinyContent();
        HostRun run = ValidateWithDataDirectory(content.Tree, HostRun.EmptyDirectory(), content.DataDir);
        // The run must get as far as finding issues; an early refusal would leave the directory
        // empty too and prove nothing.
        Assert.Equal(ExitCodes.Faulted, run.ExitCode);
        Assert.Empty(Directory.EnumerateFileSystemEntries(content.DataDir));
    }

    /// <summary>A boot scene with the systems every level needs and nothing else.</summary>
    private const string SystemsBoot =
        """
        {"objects": [
          {"name": "Boot", "components": [
            {"type": "LevelManager", "id": "levels"},
            {"type": "SDKAnalyticsControl", "fields": {"man": {"ref": "levels"}}}]},
          {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
          {"name": "ActorManager", "components": [{"type": "ActorManager", "fields": {"persistAcrossScenes": true}}]}
        ]}
        """;

    [Fact]
    public void A_scene_can_be_checked_on_its_own()
    {
        using var content = new TinyContent();
        content.Write("scenes/boot.json", SystemsBoot);
        // The camera-only level breaks the level rules; the boot scene alone keeps them.
        HostRun boot = Validate(content.Tree, HostRun.EmptyDirectory(), "--scene", "boot");
        // The equals form is used here and the two-argument form above, so both spellings are
        // covered.
        HostRun level = Validate(content.Tree, HostRun.EmptyDirectory(), "--scene=level_01");

        Assert.Equal((ExitCodes.Success, "validate: 0 issues"), (boot.ExitCode, Lines(boot.Output).Last()));
        Assert.Equal(ExitCodes.Faulted, level.ExitCode);
        // Assert.All passes on an empty list, so the Faulted check above is what guarantees there
        // are issues to look at.
        Assert.All(Lines(level.Output).SkipLast(1), l => Assert.StartsWith("scenes/level_01.json: (scene): ", l));
    }

    [Theory]
    [InlineData("""{"objects": [{"name": "Cut off" """, "scenes/boot.json: $: malformed JSON")]
    [InlineData("""{"objects": [{"name": "A", "components": [{"type": "NoSuchThing"}]}]}""", "scenes/boot.json: $.objects[0].components[0].type: no class named 'NoSuchThing'")]
    [InlineData("""{"objects": []}""", "scenes/boot.json: (scene): the boot scene has no active SystemManager")]
    public void A_broken_boot_scene_is_reported_first_and_the_levels_behind_it_are_not_checked(string boot, string first)
    {
        using var content = new FixtureContent();
        // The level names come from the fixture's own build list, in its order, so the expectation
        // at the end follows changes to that list.
        string[] levels = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Root, "build.json")))
            .RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).Where(n => n != "boot").ToArray();
        File.WriteAllText(Path.Combine(content.Root, "scenes", "boot.json"), boot);
        // Root is the content folder itself, while the command is started from the folder that
        // holds it.
        string tree = Path.GetDirectoryName(content.Root)!;

        string[] all = Lines(Validate(tree, HostRun.EmptyDirectory()).Output);
        string[] one = Lines(Validate(tree, HostRun.EmptyDirectory(), "--scene", "level_03").Output);

        foreach (string[] lines in new[] { all, one })
        {
            Assert.StartsWith(first, lines[0]);
            // Only the leading boot lines are skipped, so a boot issue printed after a level's
            // line would fail the next assertion.
            string[] rest = lines.SkipLast(1).SkipWhile(l => l.StartsWith("scenes/boot.json: ", StringComparison.Ordinal)).ToArray();
            Assert.All(rest, l => Assert.EndsWith(": (scene): not checked: it runs after the boot scene, which must first be put right (see scenes/boot.json)", l));
        }
        // Cutting at the first colon leaves the path, such as scenes/level_03.json, so this
        // compares which levels are listed, how often and in what order.
        Assert.Equal(levels.Select(l => $"scenes/{l}.json"), all.SkipLast(1).Where(l => l.Contains("not checked", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':')]));
        // Asking for one level still checks the boot scene, but only that level is listed as not
        // checked.
        Assert.Equal(["scenes/level_03.json"], one.SkipLast(1).Where(l => l.Contains("not checked", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':')]));
    }
}
