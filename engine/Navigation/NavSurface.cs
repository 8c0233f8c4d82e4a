using Engine.Data;

namespace Engine.Navigation;

/// <summary>
/// Walkable area described in scene data: convex polygons in this object's local space. A level's
/// track is usually a chain of them, possibly spread over several surfaces; polygons whose edges
/// coincide are joined and everything else (a gap to jump over) is not.
/// </summary>
public sealed class NavSurface : Component, IDataValidator
{
    /// <summary>The walkable polygons, local to this object. Call <see cref="MarkChanged"/> after editing them at run time.</summary>
    [DataField("polygons")] public List<NavPolygon> Polygons = new();

    private NavMeshWorld? _module;

    /// <summary>The first broken shape rule ("Polygons[2] is not convex ..."), or null when every polygon is usable.</summary>
    public string? ValidateData()
    {
        if (Polygons is null) return null;
        for (int i = 0; i < Polygons.Count; i++)
        {
            string? problem = Problem(i);
            if (problem is not null) return problem + ".";
        }
        return null;
    }

    /// <summary>Refuses a surface built in code with an unusable polygon.</summary>
    /// <exception cref="ArgumentException">A polygon is not convex, is degenerate or has non-finite points; the message names this object.</exception>
    public void Validate()
    {
        string? problem = ValidateData();
        if (problem is not null) throw new ArgumentException($"{Describe()}: {problem}");
    }

    /// <summary>Tells navigation that the polygons changed; the walkable area is rebuilt before its next use.</summary>
    public void MarkChanged() => _module?.MarkChanged();

    internal string Describe() => IsAttached ? $"Navigation surface '{SceneObject.Name}'" : "Navigation surface";

    /// <summary>What is wrong with polygon <paramref name="index"/>, or null.</summary>
    internal string? Problem(int index)
    {
        string? problem = NavPolygonCheck.Check(Polygons[index]?.Points);
        return problem is null ? null : $"polygons[{index}] {problem}";
    }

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
