namespace Engine.Scenes;

/// <summary>Reads scenes by name. Preparing may refuse a scene (bad data) without touching the world.</summary>
public interface ISceneSource
{
    /// <summary>Reads and resolves a scene completely; throws with a message naming the file and place on bad data.</summary>
    PreparedScene Prepare(string sceneName);
}
