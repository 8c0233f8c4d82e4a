using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Per-instance data of a soft round quad (particle or blob shadow): attributes 8 and 9.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct QuadInstance
{
    public const int Size = 32;

    /// <summary>Centre in GL world space (xyz) and width (w).</summary>
    public Vector4 CenterSize;

    public Vector4 Color;
}
