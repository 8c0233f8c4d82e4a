namespace Engine.Scenes;

/// <summary>A scene read and checked completely, ready to be created in a world.</summary>
public abstract class PreparedScene
{
    /// <summary>Creates every object of the scene. Runs inside a creation batch, so no callback runs yet.</summary>
    public abstract void Instantiate(World world, Scene scene);

    /// <summary>
    /// Whether the scene's own data checks are still to run, on its real objects: the scene manager
    /// then calls <see cref="BeginCheckedCreation"/> before it leaves the current scene.
    /// </summary>
    internal virtual bool ChecksOnCreation => false;

    /// <summary>Makes the scene's objects in <paramref name="world"/> and checks them; nothing is attached yet.</summary>
    /// <exception cref="Data.DataException">The checks refused the scene; nothing of it is left in the world.</exception>
    internal virtual ICheckedCreation BeginCheckedCreation(World world, Scene scene) => throw new NotSupportedException("This scene has no checks left for its creation.");
}
