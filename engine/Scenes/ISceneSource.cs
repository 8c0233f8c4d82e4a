namespace Engine.Scenes;

/// <summary>Reads scenes by name. Preparing may refuse a scene (bad data) without touching the world.</summary>
public interface ISceneSource
{
    /// <summary>Reads and resolves a scene completely; throws with a message naming the file and place on bad data.</summary>
    PreparedScene Prepare(string sceneName);

    /// <summary>
    /// Like <see cref="Prepare"/>, for a load that creates the scene straight away (the scene
    /// manager's): a source may leave the scene file's own data checks to that creation, which runs
    /// them on the real objects before any of them is attached and before the current scene is left,
    /// and refuses the load as <see cref="Prepare"/> would. By default the same as <see cref="Prepare"/>.
    /// </summary>
    PreparedScene PrepareToCreate(string sceneName) => Prepare(sceneName);

    /// <summary>The file a scene is read from, for messages ("scenes/level_03.json"); null when scenes are not files.</summary>
    string? FileOf(string sceneName) => null;
}
