namespace Engine.Data;

/// <summary>
/// The template instances a loader keeps in one world: inactive, under a hidden persistent
/// "[Templates]" object, one per template file, for behaviours to clone.
/// </summary>
internal sealed class WorldTemplates
{
    public const string ContainerName = "[Templates]";

    private SceneObject? _container;

    public Dictionary<FilePlan, EngineObject[]> Instances { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The hidden object holding the instances, if it exists.</summary>
    public SceneObject? ExistingContainer => _container.Exists() ? _container : null;

    public Transform Container(World world)
    {
        if (_container.Exists()) return _container.Transform;
        SceneObject c = world.CreateObject(ContainerName);
        c.HiddenFromInspector = true;
        c.SetActive(false);
        world.Persist(c);
        _container = c;
        return c.Transform;
    }
}
