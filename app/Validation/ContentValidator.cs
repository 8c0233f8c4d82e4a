using Engine;
using Engine.Data;

namespace App.Validation;

/// <summary>
/// Checks a content folder: the project settings and build list, every scene of the build list
/// (each loaded and initialised headless in a world of its own), then every data asset and every
/// template on its own. Findings come back in that order.
/// </summary>
public static class ContentValidator
{
    /// <summary>Checks the whole content, or only <paramref name="sceneName"/> when one is given.</summary>
    public static List<ValidationIssue> Check(string contentRoot, string? sceneName = null)
    {
        var issues = new List<ValidationIssue>();
        // The classes the game's content may name, as a run reads them.
        TypeRegistry types = RunwayRushGame.Description.CreateTypeRegistry();

        // One loader for the files read on their own; scenes get a fresh one each, as a run of the game would.
        var world = new World();
        var content = new ContentLoader(contentRoot, world.Log, types) { TemplateWorld = world };
        try
        {
            _ = content.Settings;
        }
        catch (DataException e)
        {
            issues.Add(ValidationIssue.From(e, content.Root));
            return issues;
        }

        IReadOnlyList<string> buildList;
        try
        {
            buildList = content.ReadBuildList();
        }
        catch (DataException e)
        {
            issues.Add(ValidationIssue.From(e, content.Root));
            buildList = [];
        }

        if (buildList.Count > 0 && buildList[0] != SceneRun.BootScene)
            issues.Add(new ValidationIssue("build.json", "$.scenes[0]", $"the first scene is \"{buildList[0]}\": it must be the boot scene \"{SceneRun.BootScene}\", which starts the systems and loads the saved level"));

        // Every level runs after the boot scene: a broken one is reported first and on its own,
        // and the levels are not checked behind it, since all they would show is its fault again.
        bool bootFirst = buildList.Contains(SceneRun.BootScene) || SceneExists(contentRoot, SceneRun.BootScene);
        bool bootUsable = true;
        if (bootFirst && sceneName is null)
        {
            bootUsable = SceneRun.Check(contentRoot, types, buildList, SceneRun.BootScene, issues);
        }
        else if (bootFirst && sceneName != SceneRun.BootScene)
        {
            // Only a boot scene that stops the level from being checked is worth reporting here.
            var boot = new List<ValidationIssue>();
            bootUsable = SceneRun.Check(contentRoot, types, buildList, SceneRun.BootScene, boot);
            if (!bootUsable) issues.AddRange(boot);
        }

        IEnumerable<string> scenes = sceneName is null ? buildList.Where(s => !(bootFirst && s == SceneRun.BootScene)) : [sceneName];
        foreach (string scene in scenes)
        {
            if (bootUsable || scene == SceneRun.BootScene) SceneRun.Check(contentRoot, types, buildList, scene, issues);
            else issues.Add(new ValidationIssue($"scenes/{scene}.json", ValidationIssue.WholeScene, $"not checked: it runs after the boot scene, which must first be put right (see scenes/{SceneRun.BootScene}.json)"));
        }
        if (sceneName is not null)
        {
            AddWarnings(content, issues);
            return Distinct(issues);
        }

        foreach (string path in ContentFiles(contentRoot, asset: true))
        {
            try { content.LoadAsset(path); }
            catch (DataException e) { issues.Add(ValidationIssue.From(e, content.Root)); }
        }
        foreach (string path in ContentFiles(contentRoot, asset: false))
        {
            try { content.LoadTemplate(world, path); }
            catch (DataException e) { issues.Add(ValidationIssue.From(e, content.Root)); }
        }
        world.Quit();
        AddWarnings(content, issues);
        return Distinct(issues);
    }

    /// <summary>The loader's warnings (files that load with old field keys), after the issues found with it.</summary>
    internal static void AddWarnings(ContentLoader content, List<ValidationIssue> issues)
    {
        foreach (DataWarning w in content.Warnings) issues.Add(ValidationIssue.From(w));
    }

    /// <summary>The scene names a <c>--scene</c> may name: every file under scenes/.</summary>
    public static bool SceneExists(string contentRoot, string sceneName) =>
        !sceneName.Contains('/') && !sceneName.Contains('\\') && sceneName != ".." &&
        File.Exists(Path.Combine(contentRoot, "scenes", sceneName + ".json"));

    // A template or asset refused (or warned about) while loading a scene is met again on its own: say it once.
    private static List<ValidationIssue> Distinct(List<ValidationIssue> issues)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return issues.Where(i => seen.Add(i.ToString())).ToList();
    }

    /// <summary>Content paths of the data assets (every JSON file outside scenes/ and templates/ and the two settings files) or of the templates, sorted.</summary>
    private static List<string> ContentFiles(string contentRoot, bool asset)
    {
        string root = Path.GetFullPath(contentRoot);
        var files = new List<string>();
        foreach (string full in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(root, full).Replace('\\', '/');
            bool template = path.StartsWith("templates/", StringComparison.Ordinal);
            bool other = path.StartsWith("scenes/", StringComparison.Ordinal) || !path.Contains('/');
            if (asset ? !template && !other : template) files.Add(path);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
