// migrate-keys: keep (the old keys here are what the tests load)
using App.Validation;

namespace App.Tests.Validation;

/// <summary>
/// Files that still use old field keys load, and the designer hears about each file once: in
/// <c>validate</c> as a warning that does not fail it, and on standard error during play, also for
/// a level loaded after the game has switched its debug output off.
/// </summary>
[Collection(ValidationCollection.Name)]
public sealed class OldKeyWarningTests
{
    [Fact]
    public void Validate_lists_each_file_with_old_keys_once_as_a_warning_and_still_exits_0()
    {
        using TinyContent content = SystemsOnly();
        // The boot scene is read for the boot check and again before the level; the material only on its own.
        content.Write("materials/red.json", """{"type": "Material", "fields": {"Color": "#FF0000", "Unlit": true}}""");

        (int code, string[] lines) = Validate(content.Tree);

        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(3, lines.Length);
        Assert.Equal("scenes/boot.json: $.objects[3].components[0].fields.FieldOfView: warning: an old field key, still loaded: \"FieldOfView\" is now \"fieldOfView\"; rename them (the migrate-keys tool does it)", lines[0]);
        Assert.StartsWith("materials/red.json: $.fields.Color: warning: 2 old field keys, still loaded: \"Color\" is now \"color\", \"Unlit\" is now \"unlit\"", lines[1]);
        Assert.Equal("validate: 0 issues, 2 warnings", lines[2]);
    }

    [Fact]
    public void A_warning_does_not_hide_an_issue_and_is_not_counted_as_one()
    {
        using TinyContent content = SystemsOnly();
        content.Write("materials/red.json", """{"type": "Material", "fields": {"Color": "#FF0000"}}""");
        content.Write("materials/bad.json", """{"type": "Material", "fields": {"color": 3}}""");

        (int code, string[] lines) = Validate(content.Tree);

        Assert.Equal(ExitCodes.Faulted, code);
        Assert.Contains(lines, l => l.StartsWith("materials/bad.json: $.fields.color: expected a colour", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("materials/red.json: $.fields.Color: warning: ", StringComparison.Ordinal));
        Assert.Equal("validate: 1 issues, 2 warnings", lines[^1]);
    }

    [Fact]
    public void During_play_a_level_with_an_old_key_is_warned_about_once_on_standard_error_though_the_game_silenced_its_log()
    {
        using var dirs = new TempDirectory();
        string tree = dirs.Dir("tree");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(tree, "content"));
        // Only the level holds the old key: it is read after the level manager has switched the debug log off.
        string level = Path.Combine(tree, "content", "scenes", "level_01.json");
        string text = File.ReadAllText(level);
        int at = text.IndexOf("\"isTrigger\":", StringComparison.Ordinal);
        Assert.True(at >= 0, "level_01 has a trigger collider");
        File.WriteAllText(level, text[..at] + "\"_isTrigger\":" + text[(at + "\"isTrigger\":".Length)..]);

        HostRun run = HostRun.Start(["--headless", "--frames", "30", "--level", "1", "--data-dir", dirs.Dir("data")], tree, HostRun.EmptyDirectory());

        Assert.Equal(ExitCodes.Success, run.ExitCode);
        string[] warnings = run.Error.Split('\n').Where(l => l.Contains("old field key", StringComparison.Ordinal)).ToArray();
        string warning = Assert.Single(warnings);
        Assert.Contains("scenes/level_01.json: $.objects[", warning);
        Assert.Contains("\"_isTrigger\" is now \"isTrigger\"", warning);
    }

    // The shipped content holding none is shown by ValidateCommandTests: its validation prints nothing but "validate: 0 issues".

    /// <summary>A build list of the boot scene alone, with the systems a level needs and a camera whose field is given by its old key.</summary>
    private static TinyContent SystemsOnly()
    {
        var content = new TinyContent();
        content.Write("build.json", """{"scenes": ["boot"]}""");
        content.Write("scenes/boot.json", """
            {"objects": [
              {"name": "Boot", "components": [
                {"type": "LevelManager", "id": "levels"},
                {"type": "SDKAnalyticsControl", "fields": {"man": {"ref": "levels"}}}]},
              {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
              {"name": "ActorManager", "components": [{"type": "ActorManager", "fields": {"persistAcrossScenes": true}}]},
              {"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {"FieldOfView": 50}}]}
            ]}
            """);
        return content;
    }

    private static (int Code, string[] Lines) Validate(string tree)
    {
        var output = new StringWriter();
        var environment = new HostEnvironment
        {
            CurrentDirectory = tree,
            ExecutableDirectory = HostRun.EmptyDirectory(),
            Out = output,
            Error = new StringWriter(),
            GetEnvironment = _ => null,
        };
        int code = ValidateCommand.Run([], environment);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
