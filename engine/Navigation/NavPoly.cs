using System.Numerics;

namespace Engine.Navigation;

/// <summary>One polygon of the built walkable area, in world space, wound positively seen from above.</summary>
internal struct NavPoly
{
    public int FirstVertex;
    public int VertexCount;
    public int FirstLink;
    public int LinkCount;
    public int Island;
    /// <summary>Unit plane normal, pointing up.</summary>
    public Vector3 Normal;
    /// <summary>Plane offset: Normal · p = PlaneD on the polygon.</summary>
    public float PlaneD;
    public Vector3 Min;
    public Vector3 Max;
    public NavSurface Surface;
    public int SourceIndex;
}
