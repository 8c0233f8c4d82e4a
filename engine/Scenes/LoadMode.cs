namespace Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadMode
{
    /// <summary>Everything that does not persist is destroyed first.</summary>
    Single,
    /// <summary>The scene is added beside the loaded ones.</summary>
    Additive,
}
