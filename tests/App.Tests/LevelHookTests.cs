/*
 * Boots the host headless on a tiny three-scene project and checks what it leaves behind. The
 * constructor writes the scene list, a boot scene with a LevelManager and an analytics component,
 * and the second level's scene. A test then runs the host and reads the run's output and the files
 * it wrote to the data folder. Runs within one test share that folder, so a later run sees the
 * progress stored by an earlier one.
 */
namespace App.Tests;

/// <summary>The host and the game's level manager: --level, saved progress and the analytics records.</summary>
public sealed class LevelHookTests : IDisposable
{
    private const string BootScene =
        """
        {"objects": [{"id": "boot", "name": "Boot", "components": [
          {"type": "LevelManager", "id": "levels", "fields": {}},
          {"type": "SDKAnalyticsControl", "fields": {"man": {"ref": "levels"}}}
        ]}]}
        """;

    private readonly TinyContent _content = new();

    public LevelHookTests()
    {
        _content.Write("build.json", """{"scenes": ["boot", "level_01", "level_02"]}""");
        _content.Write("scenes/boot.json", BootScene);
        _content.Write("scenes/level_02.json", TinyContent.CameraScene);
    }

    public void Dispose() => _content.Dispose();

    private string DataFile(string name) => File.ReadAllText(Path.Combine(_content.DataDir, name));

    [Fact]
    public void A_run_boots_into_the_saved_level_and_records_its_start()
    {
        var run = _content.Run("--headless --frames 3");

        Assert.Equal(ExitCodes.Success, run.ExitCode);
        Assert.Contains("scene=level_01", run.Output);
        // The stored number is one above the build index: level_01 has index 1 and is saved as 2.
        Assert.Contains("\"curRealLevelNum\": 2", DataFile("prefs.json"));
        Assert.Contains("""{"event":"gameStarted","level":"1","time":""", DataFile("analytics.jsonl"));
    }

    [Fact]
    public void Level_K_boots_normally_and_the_level_manager_starts_at_K_with_a_warning()
    {
        var run = _content.Run("--headless --frames 3 --level 2");

        Assert.Equal(ExitCodes.Success, run.ExitCode);
        Assert.Contains("scene=level_02", run.Output);
        Assert.Contains("[warn] Development start: level scene 'level_02' (build index 2)", run.Error);
        Assert.Contains("\"curRealLevelNum\": 3", DataFile("prefs.json"));
        // A single record shows that the start at level 2 was not preceded by a recorded start of
        // level 1.
        Assert.Single(File.ReadAllLines(Path.Combine(_content.DataDir, "analytics.jsonl")));

        // The next plain run resumes there.
        Assert.Contains("scene=level_02", _content.Run("--headless --frames 3").Output);
    }
}
