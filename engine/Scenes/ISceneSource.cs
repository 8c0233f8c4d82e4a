namespace Engine.Scenes;

/// <summary>Reads scenes by name. Preparing may refuse a scene (bad data) without touching the world.</summary>
public interface ISceneSource
{
    /// <summary>Reads and resolves a scene completely; throws with a message naming the file and place on bad data.</summary>
    PreparedScene Prepare(string sceneName);

    /// <summary>The file a scene is read from, for messages ("scenes/level_03.json"); null when scenes are not files.</summary>
    string? FileOf(string sceneName) => null;
}
