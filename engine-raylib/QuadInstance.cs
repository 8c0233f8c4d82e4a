using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>A soft round quad (particle or blob shadow) to draw: centre, width and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct QuadInstance
{
    /// <summary>Centre in GL world space (xyz) and width (w).</summary>
    public Vector4 CenterSize;

    public Vector4 Color;
}
