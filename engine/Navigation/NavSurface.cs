namespace Engine.Navigation;

/// <summary>
/// Walkable area described in scene data: convex polygons in this object's local space. A level's
/// track is usually a chain of them, possibly spread over several surfaces; polygons whose edges
/// coincide are joined and everything else (a gap to jump over) is not.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>The walkable polygons, local to this object. Call <see cref="MarkChanged"/> after editing them at run time.</summary>
    public List<NavPolygon> Polygons = new();

    private NavMeshWorld? _module;

    /// <summary>The first broken shape rule as a message naming this object, or null when every polygon is usable.</summary>
    public string? ValidateData()
    {
        if (Polygons is null) return null;
        for (int i = 0; i < Polygons.Count; i++)
        {
            string? problem = NavPolygonCheck.Check(Polygons[i]?.Points);
            if (problem is not null) return $"{Describe()}: polygon {i} {problem}.";
        }
        return null;
    }

    /// <summary>Refuses a surface built in code with an unusable polygon.</summary>
    /// <exception cref="ArgumentException">A polygon is not convex, is degenerate or has non-finite points.</exception>
    public void Validate()
    {
        string? problem = ValidateData();
        if (problem is not null) throw new ArgumentException(problem);
    }

    /// <summary>Tells navigation that the polygons changed; the walkable area is rebuilt before its next use.</summary>
    public void MarkChanged() => _module?.MarkChanged();

    // While loading the component is not attached yet; the loader names the object itself then.
    internal string Describe() => IsAttached ? $"Navigation surface '{SceneObject.Name}'" : "Navigation surface";

    internal override void OnAttached()
    {
        _module = World.Navigation;
        _module.AddSurface(this);
    }

    internal override void OnActivityChanged(bool active) => _module?.MarkChanged();

    internal override void OnDetached()
    {
        _module?.RemoveSurface(this);
        _module = null;
    }
}
