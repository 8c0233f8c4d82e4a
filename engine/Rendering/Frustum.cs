using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, normals pointing inward. Built by
/// <see cref="Camera.GetFrustum"/>; a value type so that testing many boxes allocates nothing.
/// </summary>
public readonly struct Frustum
{
    /// <summary>A frustum from its six planes, normals pointing inward.</summary>
    public Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        Left = left;
        Right = right;
        Bottom = bottom;
        Top = top;
        Near = near;
        Far = far;
    }

    /// <summary>The left plane.</summary>
    public Plane Left { get; }
    /// <summary>The right plane.</summary>
    public Plane Right { get; }
    /// <summary>The bottom plane.</summary>
    public Plane Bottom { get; }
    /// <summary>The top plane.</summary>
    public Plane Top { get; }
    /// <summary>The near plane.</summary>
    public Plane Near { get; }
    /// <summary>The far plane.</summary>
    public Plane Far { get; }

    /// <summary>True when the point is inside or on the boundary.</summary>
    public bool Contains(Vector3 point)
        => Side(Left, point) >= 0f && Side(Right, point) >= 0f && Side(Bottom, point) >= 0f
        && Side(Top, point) >= 0f && Side(Near, point) >= 0f && Side(Far, point) >= 0f;

    /// <summary>
    /// True unless the box lies wholly outside one plane. Like every plane test this keeps a few
    /// boxes near the corners that are in fact outside, which only costs a draw.
    /// </summary>
    public bool Intersects(Bounds bounds)
    {
        Vector3 c = bounds.Center, e = bounds.Extents;
        return Keeps(Left, c, e) && Keeps(Right, c, e) && Keeps(Bottom, c, e)
            && Keeps(Top, c, e) && Keeps(Near, c, e) && Keeps(Far, c, e);
    }

    private static float Side(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Keeps(Plane p, Vector3 center, Vector3 extents)
    {
        float reach = Vector3.Dot(extents, Vector3.Abs(p.Normal));
        return Side(p, center) + reach >= 0f;
    }
}
