using System.Text.RegularExpressions;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using VorlaSDK;
using Host;

namespace App.Validation;

/// <summary>
/// Loads one scene the way the game does (boot scene first, then the level through the level
/// manager) in a world of its own on a virtual clock, lets the systems make their processing
/// pass, and hands the loaded scene to the checks. Nothing is written anywhere: preferences live
/// in a store that is never saved, analytics go to memory, the log only to this run.
/// </summary>
internal static partial class SceneRun
{
    public const string BootScene = "boot";

    // Frames after the load: the pass itself, then a few frames for routines started by it.
    private const int FramesAfterLoad = 3;

    // A scene that has not arrived after this many frames is reported rather than waited for.
    private const int MaxFrames = 240;

    /// <summary>Checks one scene; its findings go to <paramref name="issues"/>.</summary>
    /// <returns>
    /// For the boot scene, whether the levels can be checked after it: it loads, holds the systems
    /// they need and hands over to a level. True for any other scene that was checked.
    /// </returns>
    public static bool Check(string contentRoot, TypeRegistry types, IReadOnlyList<string> buildList, string sceneName, List<ValidationIssue> issues)
    {
        string file = "scenes/" + sceneName + ".json";
        bool isBoot = sceneName == BootScene;

        var world = new World(new WorldOptions { Clock = new VirtualClock(HeadlessFrontEnd.FrameSeconds), Seed = 1 });
        // The boot scene's findings start with the world; a level's when it starts loading.
        var captured = new CapturedLog { Recording = isBoot };
        world.Log.AddErrorSink(captured);

        var content = new ContentLoader(contentRoot, world.Log, types) { TemplateWorld = world };
        ProjectSettings settings;
        try
        {
            settings = content.Settings;
            world.Time.FixedDeltaTime = settings.FixedDeltaTime;
            world.Physics.ApplySettings(settings);
            world.Physics2D.ApplySettings(settings);
        }
        catch (Exception e) when (e is DataException or ArgumentException)
        {
            // Reported once by the caller, which reads the settings before any scene.
            return false;
        }

        // Bad data is refused before the world is touched; the refusal names file and place.
        if (!TryPrepare(content, sceneName, issues))
        {
            ContentValidator.AddWarnings(content, issues);
            return false;
        }
        bool bootLoads = isBoot || TryPrepare(content, BootScene, null);

        var names = new List<string>(buildList);
        // The game always starts at the boot scene: put it first when the build list does not.
        if (bootLoads && (names.Count == 0 || names[0] != BootScene))
        {
            names.Remove(BootScene);
            names.Insert(0, BootScene);
        }
        if (isBoot) names.Add(ValidationSceneSource.EmptyLevel);
        else if (!names.Contains(sceneName)) names.Add(sceneName);
        int target = names.IndexOf(isBoot ? ValidationSceneSource.EmptyLevel : sceneName);

        CheckedScene? boot = null;
        bool usable = true;
        var source = new ValidationSceneSource(content);
        source.Preparing = name =>
        {
            if (isBoot && name == ValidationSceneSource.EmptyLevel)
            {
                // The boot scene's own objects go with the next load: check them now.
                captured.Recording = false;
                boot = new CheckedScene(world, world.Scenes.ActiveScene, file, settings, isLevel: false, issues);
                SceneChecks.Run(boot);
                usable = BootSystems(boot);
            }
            else if (name == sceneName)
            {
                captured.Recording = true;
            }
        };

        world.Scenes.Source = source;
        world.Scenes.SetBuildList(names);
        var preferences = new PreferenceStore(Path.Combine(Path.GetTempPath(), "runwayrush-validate", Guid.NewGuid().ToString("N"), GameSession.PreferencesFileName), world.Log);
        // A file that does not exist and is never saved: the player's progress is not touched.
        preferences.Load();
        world.Preferences = preferences;
        AnalyticsService.Attach(world, new MemoryAnalytics());

        try
        {
            if (bootLoads)
            {
                LevelManager.RequestDevelopmentStart(world, target);
                world.Boot(0);
                // Without a level manager in the boot scene the level is loaded directly, as the game does.
                if (LevelManager.TakeDevelopmentStart(world, out int untaken)) world.Scenes.LoadScene(untaken);
            }
            else
            {
                // The boot scene is reported on its own; the level is still checked without it.
                world.Boot(target);
            }

            int frames = 0;
            int arrived = -1;
            while (frames < MaxFrames)
            {
                if (arrived < 0 && world.Scenes.ActiveScene.BuildIndex == target && !world.Scenes.HasPendingLoad) arrived = frames;
                if (arrived >= 0 && frames - arrived >= FramesAfterLoad && !SystemManager.IsBusyIniting) break;
                world.Step();
                frames++;
            }

            if (isBoot)
            {
                if (boot is null)
                {
                    issues.Add(new ValidationIssue(file, ValidationIssue.WholeScene, "the boot scene never handed over to a level: its level manager loaded nothing"));
                    usable = false;
                }
            }
            else if (arrived < 0)
            {
                issues.Add(new ValidationIssue(file, ValidationIssue.WholeScene, $"the scene was not loaded within {MaxFrames} frames of the boot scene"));
            }
            else
            {
                captured.Recording = false;
                SceneChecks.Run(new CheckedScene(world, world.Scenes.ActiveScene, file, settings, isLevel: target > 0, issues));
            }
        }
        catch (SceneLoadException e)
        {
            issues.Add(new ValidationIssue(file, ValidationIssue.WholeScene, e.Message));
            usable = false;
        }
        catch (Exception e)
        {
            // A fault outside any callback still names where it came from, never a stack.
            issues.Add(new ValidationIssue(file, ValidationIssue.WholeScene, $"the check stopped: {e.GetType().Name}: {e.Message}"));
            usable = false;
        }
        finally
        {
            world.Quit();
        }

        int checks = issues.Count;
        foreach ((LogLevel level, string message) in captured.Entries)
        {
            if (level != LogLevel.Exception)
            {
                issues.Add(new ValidationIssue(file, ValidationIssue.WholeScene, message));
                continue;
            }
            (ValidationIssue issue, string raised) = FromException(world, file, message);
            // A check that already explained this fixed message in this scene says more than the exception does.
            bool told = issues.Take(checks).Any(i => i.File == file && i.Text.Contains($"\"{raised}\"", StringComparison.Ordinal));
            if (!told) issues.Add(issue);
        }
        ContentValidator.AddWarnings(content, issues);
        return usable;
    }

    /// <summary>
    /// The boot scene starts what every level relies on. Without its systems each level fails in
    /// dozens of ways that all come from here, so their absence is reported on the boot scene.
    /// </summary>
    /// <returns>False when a system the levels cannot do without is missing.</returns>
    private static bool BootSystems(CheckedScene boot)
    {
        // The boot objects may already have moved to the persistent scene: look in the whole world, which holds nothing else yet.
        World world = boot.World;
        bool usable = true;
        if (world.FindAll<SystemManager>().Count == 0)
        {
            boot.AddWhole("the boot scene has no active SystemManager: no system starts, so no actor of any level is initialised");
            usable = false;
        }
        if (world.FindAll<ActorManager>().Count == 0)
        {
            boot.AddWhole("the boot scene has no active ActorManager: no actor of any level is initialised, validated or ticked");
            usable = false;
        }
        if (world.FindAll<LevelManager>().Count == 0)
        {
            boot.AddWhole($"the boot scene has no active LevelManager: the saved level is never loaded, and every level's HUD and buttons fail with \"{LevelManager.NotInitializedMessage}\"");
            usable = false;
        }
        // Play goes on without it, unreported.
        if (world.FindAll<SDKAnalyticsControl>().Count == 0)
            boot.AddWhole("the boot scene has no active SDKAnalyticsControl: no level start or end is reported to analytics");
        return usable;
    }

    /// <summary>Reads a scene completely; a refusal becomes an issue (when <paramref name="issues"/> is given).</summary>
    private static bool TryPrepare(ContentLoader content, string sceneName, List<ValidationIssue>? issues)
    {
        try
        {
            content.Prepare(sceneName);
            return true;
        }
        catch (DataException e)
        {
            issues?.Add(ValidationIssue.From(e, content.Root));
            return false;
        }
    }

    // "<where>: <exception type>: <message>\n   at ..." where <where> names the behaviour as 'Object (Type)'.
    [GeneratedRegex(@"^(?<where>.*?): (?<type>[\w.`]+(Exception|Error)): (?<message>[^\r\n]*)", RegexOptions.Singleline)]
    private static partial Regex ExceptionText();

    [GeneratedRegex(@"'(?<name>[^']*) \((?<type>\w+)\)'")]
    private static partial Regex BehaviourName();

    /// <summary>An exception the engine caught, as the object it came from and its message, without the stack.</summary>
    private static (ValidationIssue Issue, string Message) FromException(World world, string file, string text)
    {
        Match m = ExceptionText().Match(text);
        if (!m.Success)
        {
            string firstLine = text.Split('\n')[0].TrimEnd('\r');
            return (new ValidationIssue(file, ValidationIssue.WholeScene, firstLine), firstLine);
        }
        string where = m.Groups["where"].Value;
        string message = m.Groups["message"].Value;
        string objectPath = ValidationIssue.WholeScene;
        Match b = BehaviourName().Match(where);
        if (b.Success)
        {
            objectPath = b.Groups["name"].Value;
            string type = b.Groups["type"].Value;
            // The full path when exactly one object of that name carries that kind of behaviour.
            List<SceneObject> candidates = world.Objects
                .Where(o => !o.IsDestroyed && o.Name == objectPath && o.Components.Any(c => c.GetType().Name == type))
                .ToList();
            if (candidates.Count == 1) objectPath = HierarchyPath.Of(candidates[0]);
        }
        return (new ValidationIssue(file, objectPath, $"\"{message}\" raised in {where}"), message);
    }
}
