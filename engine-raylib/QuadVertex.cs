using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>One corner of a soft round quad, expanded on the CPU (attributes 0, 1 and 3).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct QuadVertex
{
    public const int Size = 36;

    /// <summary>GL world position.</summary>
    public Vector3 Position;

    /// <summary>The corner in units of the quad's half size (±1), for the round edge.</summary>
    public Vector2 Corner;

    public Vector4 Color;
}
