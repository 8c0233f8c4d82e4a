namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// A renderer on this scene object became visible to at least one enabled camera (render phase).
    /// </summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>A renderer on this scene object is no longer visible to any enabled camera (render phase).</summary>
    protected internal virtual void OnBecameInvisible() { }
}
