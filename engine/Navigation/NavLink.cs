using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A shared edge seen from the polygon it leaves: <see cref="Neg"/> and <see cref="Pos"/> are the
/// portal ends on the traveller's negative and positive side (by the xz cross product).
/// </summary>
internal struct NavLink
{
    public int Neighbor;
    public Vector3 Neg;
    public Vector3 Pos;
}
