using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Per-instance data of a lit mesh, as the vertex shader reads it (attributes 4 to 12).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public const int Size = 144;

    /// <summary>Engine local space to GL world space.</summary>
    public Matrix4x4 Model;

    public Vector4 Color;

    /// <summary>Emission in rgb; w is 1 for an unlit material.</summary>
    public Vector4 Emission;

    /// <summary>Columns of the normal matrix (the inverse transpose of the model's linear part, up to scale), one per vector; w unused.</summary>
    public Vector4 Normal0;

    public Vector4 Normal1;

    public Vector4 Normal2;

    /// <summary>Fills the normal matrix from <see cref="Model"/>: its cofactor matrix, sign-corrected, which keeps normals upright on unevenly scaled boxes.</summary>
    public void ComputeNormalMatrix()
    {
        // Columns a, b, c of the column-vector matrix are the rows of the row-vector one.
        var a = new Vector3(Model.M11, Model.M12, Model.M13);
        var b = new Vector3(Model.M21, Model.M22, Model.M23);
        var c = new Vector3(Model.M31, Model.M32, Model.M33);
        Vector3 bc = Vector3.Cross(b, c), ca = Vector3.Cross(c, a), ab = Vector3.Cross(a, b);
        float sign = Vector3.Dot(a, bc) < 0f ? -1f : 1f;
        Normal0 = new Vector4(bc * sign, 0f);
        Normal1 = new Vector4(ca * sign, 0f);
        Normal2 = new Vector4(ab * sign, 0f);
    }
}
