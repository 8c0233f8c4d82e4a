namespace Engine;

/// <summary>
/// Something attached to a scene object. Plain components hold data (transforms, colliders,
/// renderers); <see cref="Behaviour"/> adds callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"Component '{GetType().Name}' is not attached to a scene object.");

    /// <summary>The transform of the owning scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the owning scene object lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>Creation sequence number, unique per world; ties in execution order break on it.</summary>
    public long Sequence { get; internal set; }

    /// <summary>Tag of the owning scene object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Hidden from the in-game inspector (helper behaviours the SDK adds); a clone keeps the mark.</summary>
    public bool HiddenFromInspector { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal bool IsAttached => _sceneObject is not null;

    /// <summary>Called after the component was attached, before any callback; lets engine components register.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component's effective activity (object active and, for behaviours, enabled) changes.</summary>
    internal virtual void OnActivityChanged(bool active) { }

    /// <summary>Called when destruction takes effect, after behaviour callbacks.</summary>
    internal virtual void OnDetached() { }

    /// <summary>The first component of type <typeparamref name="T"/> on this component's scene object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <inheritdoc/>
    public override string ToString() => _sceneObject is null ? $"({GetType().Name})" : $"{_sceneObject.Name} ({GetType().Name})";
}
