using Engine.Scenes;

namespace Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a layer, a tag, a transform and components.
/// Create with <see cref="World.CreateObject"/>; destroy with <see cref="World.Destroy"/>.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = "Untagged";

    internal SceneObject(World world, string name, Scene scene, int componentCapacity = 4)
    {
        // A clone or a loaded object knows how many components it gets: no room to spare, none to grow.
        _components = new List<Component>(Math.Max(1, componentCapacity));
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    /// <summary>The scene that owns this object (the persistent scene once marked to persist).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's placement in the hierarchy and in space.</summary>
    public Transform Transform { get; }

    /// <summary>Creation sequence number within the world.</summary>
    public long Sequence { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active, and every ancestor active too.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer of '{Name}' must be 0 to 31, not {value}.");
            _layer = value;
        }
    }

    /// <summary>The engine tag ("Untagged" by default; cameras use "MainCamera").</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Whether the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Hidden from the in-game inspector (helper objects the SDK creates).</summary>
    public bool HiddenFromInspector { get; set; }

    /// <summary>True once <see cref="World.Persist"/> was applied to this object's root.</summary>
    public bool Persists => ReferenceEquals(Scene, World.Scenes.PersistentScene);

    /// <summary>Components in order; the transform is first. Do not modify.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the active flag; deactivating calls disable callbacks and ends the routines hosted here and below.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivity();
    }

    internal void OnParentChanged(bool wasActive)
    {
        Transform? parent = Transform.Parent;
        if (parent is not null && !ReferenceEquals(Scene, parent.SceneObject.Scene)) MoveToScene(parent.SceneObject.Scene);
        if (ActiveInHierarchy != wasActive || ActiveInHierarchy != ComputeActive()) RefreshActivity();
    }

    /// <summary>Moves this object and its descendants to a scene (parenting, persisting).</summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MoveToScene(scene);
    }

    private bool ComputeActive() => _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);

    internal void RefreshActivity()
    {
        bool now = ComputeActive();
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (IsDestroyed) return;
        if (now)
        {
            // Parent first, then children: a child's creation callback can find its parent ready.
            World.OnObjectActivated(this);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActivity();
        }
        else
        {
            World.OnObjectDeactivated(this);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActivity();
        }
    }

    internal List<Component> ComponentList => _components;

    internal void SetActiveWithoutCallbacks(bool activeSelf)
    {
        _activeSelf = activeSelf;
        ActiveInHierarchy = ComputeActive();
    }

    internal void RecomputeActiveWithoutCallbacks()
    {
        ActiveInHierarchy = ComputeActive();
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RecomputeActiveWithoutCallbacks();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
