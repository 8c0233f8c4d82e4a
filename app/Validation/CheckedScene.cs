using Engine;
using Engine.Data;
using Engine.Scenes;

namespace App.Validation;

/// <summary>A loaded scene under check and the findings about it.</summary>
internal sealed class CheckedScene
{
    private readonly List<ValidationIssue> _issues;

    public CheckedScene(World world, Scene scene, string file, ProjectSettings settings, bool isLevel, List<ValidationIssue> issues)
    {
        World = world;
        Scene = scene;
        File = file;
        Settings = settings;
        IsLevel = isLevel;
        _issues = issues;
    }

    public World World { get; }

    public Scene Scene { get; }

    /// <summary>The scene's content path, e.g. "scenes/level_01.json".</summary>
    public string File { get; }

    public ProjectSettings Settings { get; }

    /// <summary>A level of the build list (not the boot scene): it must be playable to the end.</summary>
    public bool IsLevel { get; }

    /// <summary>Every component of type <typeparamref name="T"/> on an active object of this scene, in the engine's order.</summary>
    public List<T> All<T>() where T : Component
    {
        List<T> found = World.FindAll<T>();
        found.RemoveAll(c => !ReferenceEquals(c.SceneObject.Scene, Scene));
        return found;
    }

    public void Add(SceneObject obj, string text) => _issues.Add(new ValidationIssue(File, HierarchyPath.Of(obj), text));

    public void Add(Component component, string text) => Add(component.SceneObject, text);

    public void AddWhole(string text) => _issues.Add(new ValidationIssue(File, ValidationIssue.WholeScene, text));

    public string LayerName(int layer)
    {
        string name = layer >= 0 && layer < Settings.Layers.Length ? Settings.Layers[layer] : "";
        return string.IsNullOrEmpty(name) ? layer.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
    }
}
