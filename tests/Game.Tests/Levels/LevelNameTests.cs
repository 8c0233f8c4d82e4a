/*
 * Checks the level names straight from the shipped JSON, without starting the game. The test takes
 * the scenes from the build list and has NameIn look up the HUD name override in each scene file,
 * then compares the names with each other. ContentRoot finds the content folder for both kinds of
 * file, and Parse reads them.
 */
using System.Text.Json;

namespace Game.Tests.Levels;

/// <summary>Every shipped level names itself on the home screen, each with a name of its own that fits the line.</summary>
public sealed class LevelNameTests
{
    /// <summary>About what one line of the home screen's name text holds.</summary>
    private const int LongestName = 20;

    private static string ContentRoot()
    {
        // The base directory can end in a separator, and GetDirectoryName would then only strip
        // that and return the same folder. Trimming first makes each round go up one level, until
        // null ends the loop above the root.
        for (string? d = AppContext.BaseDirectory; d is not null; d = Path.GetDirectoryName(d.TrimEnd(Path.DirectorySeparatorChar)))
        {
            if (File.Exists(Path.Combine(d, "RunwayRush.slnx"))) return Path.Combine(d, "content");
        }
        throw new InvalidOperationException("the repository (RunwayRush.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// JsonDocument rejects comments by default, so they have to be skipped explicitly. The caller
    /// disposes the result.
    /// </summary>
    private static JsonDocument Parse(string file) =>
        JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });

    // The text the scene sets on the HUD's name line, or null when it sets none.
    private static string? NameIn(string scene)
    {
        using JsonDocument doc = Parse(Path.Combine(ContentRoot(), "scenes", scene + ".json"));
        foreach (JsonElement o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.TryGetProperty("template", out JsonElement t) || t.GetString() != "templates/ui/hud.json") continue;
            if (!o.TryGetProperty("overrides", out JsonElement overrides)) return null;
            foreach (JsonElement ov in overrides.EnumerateArray())
            {
                // Path and component must both match, because one object can have overrides for
                // several components.
                if (ov.TryGetProperty("path", out JsonElement path) && path.GetString() == "Home/Content/Level name"
                    && ov.GetProperty("component").GetString() == "UIText")
                {
                    return ov.GetProperty("fields").GetProperty("text").GetString();
                }
            }
        }
        return null;
    }

    [Fact]
    public void Every_level_of_the_build_list_has_a_name_of_its_own()
    {
        using JsonDocument build = Parse(Path.Combine(ContentRoot(), "build.json"));
        // The first entry of the build list is not a level.
        List<string> levels = build.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).Skip(1).ToList();

        var names = levels.ToDictionary(l => l, NameIn);

        Assert.True(levels.Count >= 24, $"{levels.Count} levels");
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n.Value), $"{n.Key} has no name"));
        Assert.All(names, n => Assert.True(n.Value!.Length <= LongestName, $"{n.Key}'s name '{n.Value}' is longer than {LongestName}"));
        // Names that differ only in case count as the same: 24 levels with one such pair give 23
        // distinct names and fail.
        Assert.Equal(levels.Count, names.Values.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal("Night Avenue", names["level_12"]);
    }
}
