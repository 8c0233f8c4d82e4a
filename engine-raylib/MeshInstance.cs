using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Per-instance data of a lit mesh, as the vertex shader reads it (attributes 8 to 13).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public const int Size = 96;

    /// <summary>Engine local space to GL world space.</summary>
    public Matrix4x4 Model;

    public Vector4 Color;

    /// <summary>Emission in rgb; w is 1 for an unlit material.</summary>
    public Vector4 Emission;
}
