namespace Engine.Scenes;

/// <summary>
/// A scene whose objects are made and checked but not attached yet (see
/// <see cref="PreparedScene.ChecksOnCreation"/>): complete it inside the creation batch once the
/// current scene is left, or drop it to leave the world as it was.
/// </summary>
internal interface ICheckedCreation
{
    /// <summary>Attaches every component made, in creation order; call inside a creation batch.</summary>
    void Complete();

    /// <summary>Removes everything made; no callback runs.</summary>
    void Drop();
}
