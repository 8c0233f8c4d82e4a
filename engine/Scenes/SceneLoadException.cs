namespace Engine.Scenes;

/// <summary>A scene could not be read or resolved; the current scene stays.</summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>A scene could not be prepared or loaded.</summary>
    public SceneLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
