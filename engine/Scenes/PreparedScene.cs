namespace Engine.Scenes;

/// <summary>A scene read and checked completely, ready to be created in a world.</summary>
public abstract class PreparedScene
{
    /// <summary>Creates every object of the scene. Runs inside a creation batch, so no callback runs yet.</summary>
    public abstract void Instantiate(World world, Scene scene);
}
