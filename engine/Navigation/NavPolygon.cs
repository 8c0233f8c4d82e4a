using System.Numerics;
using Engine.Data;

namespace Engine.Navigation;

/// <summary>
/// One convex walkable polygon of a <see cref="NavSurface"/>: its corner points in the surface
/// object's local space, in either winding. Polygons of a surface (or of several surfaces) whose
/// edges coincide are joined; anything else is a gap.
/// </summary>
public sealed class NavPolygon
{
    /// <summary>Corner points in order around the outline (at least three, convex, flat).</summary>
    [DataField("points")] public List<Vector3> Points = new();

    /// <summary>An empty polygon, for the loader.</summary>
    public NavPolygon() { }

    /// <summary>A polygon through <paramref name="points"/>, in order.</summary>
    public NavPolygon(params Vector3[] points) => Points = new List<Vector3>(points);
}
