using System.Text.Json;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests.Levels;

/// <summary>
/// What follows the last shipped level, with the shipped build list and the level manager's fields
/// as the shipped boot scene sets them: no draw, the play goes on at the first level of the second
/// stretch (level 9, the first by the sea) and runs through level 24 again, the shown number
/// counting on.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShippedLevelLoopTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string Content(string relative)
    {
        for (string? d = AppContext.BaseDirectory; d is not null; d = Path.GetDirectoryName(d.TrimEnd(Path.DirectorySeparatorChar)))
        {
            if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return File.ReadAllText(Path.Combine(d, "content", relative));
        }
        throw new InvalidOperationException("the repository (RunwayRush.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static JsonDocument Parse(string text) => JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });

    private static string[] ShippedBuildList()
    {
        using JsonDocument doc = Parse(Content("build.json"));
        return doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray();
    }

    // The LevelManager's fields in the shipped boot scene.
    private static (int StartAfterAllDone, bool Randomly) ShippedLoop()
    {
        using JsonDocument doc = Parse(Content("scenes/boot.json"));
        JsonElement fields = doc.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.TryGetProperty("components", out JsonElement c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Single(c => c.GetProperty("type").GetString() == "LevelManager").GetProperty("fields");
        return (fields.GetProperty("levelStartNumAfterAllDone").GetInt32(), fields.GetProperty("loadRandomlyAfterDone").GetBoolean());
    }

    [Fact]
    public void After_level_24_the_play_goes_on_at_level_9_and_runs_to_24_again()
    {
        string[] scenes = ShippedBuildList();
        var (startAfter, randomly) = ShippedLoop();
        Assert.Equal(25, scenes.Length);
        Assert.False(randomly);
        // A real number is a build index + 1: 10 is level_09.
        Assert.Equal("level_09", scenes[startAfter - 1]);

        string prefs = _dir.File("prefs.json");
        LevelWorld.Save(prefs, (LevelManager.CurLevelNumKey, 23), (LevelManager.CurRealLevelNumKey, 24),
            (LevelManager.NextLevelNumKey, 24), (LevelManager.NextRealLevelNumKey, 25));
        var game = new LevelWorld(prefs, scenes, configure: m =>
        {
            m.levelStartNumAfterAllDone = startAfter;
            m.loadRandomlyAfterDone = randomly;
        }).Launch();
        Assert.Equal("level_23", game.Active.Name);

        game.Next();
        Assert.Equal("level_24", game.Active.Name);
        Assert.Equal(new[] { 24, 25, 25, 10 }, LevelWorld.Numbers());

        var played = new List<string>();
        for (int i = 0; i < 17; i++) played.Add(game.Next().Active.Name);
        Assert.Equal(Enumerable.Range(9, 16).Select(n => $"level_{n:00}").Append("level_09"), played);
        Assert.Equal(new[] { 41, 10, 42, 11 }, LevelWorld.Numbers());
        Assert.Equal(new int?[] { 41, 10, 42, 11 }, game.StoredKeys());
        Assert.Empty(game.Errors.Entries);
    }
}
