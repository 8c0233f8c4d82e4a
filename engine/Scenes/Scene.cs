namespace Engine.Scenes;

/// <summary>A loaded scene: its name and build index. The persistent scene holds objects that survive loads.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, int handle)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Index in the build list, or -1 for the persistent scene and scenes not in the list.</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per load, so two loads of one scene differ.</summary>
    public int Handle { get; }

    /// <summary>False once the scene was unloaded by a later single load.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
