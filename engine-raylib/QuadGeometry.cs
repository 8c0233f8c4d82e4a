using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// A unit square (corners at ±0.5 in x and y) with an instance buffer of <see cref="QuadInstance"/>
/// records: the shader spans each copy along two axes it is given (the camera's right and up for
/// particles, the ground for shadows). Drawn without instances it is the full-screen quad of the sky.
/// </summary>
internal sealed unsafe class QuadGeometry
{
    private static readonly (int, int)[] InstanceLayout = [(4, 0), (4, 16)];

    private readonly uint _vao;
    private readonly uint _positions;
    private readonly uint _indices;
    private readonly InstanceBuffer _instances;

    public QuadGeometry()
    {
        Vector3* corners = stackalloc Vector3[4];
        corners[0] = new Vector3(-0.5f, -0.5f, 0f);
        corners[1] = new Vector3(0.5f, -0.5f, 0f);
        corners[2] = new Vector3(0.5f, 0.5f, 0f);
        corners[3] = new Vector3(-0.5f, 0.5f, 0f);
        ushort* order = stackalloc ushort[6] { 0, 1, 2, 0, 2, 3 };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _positions = Rlgl.LoadVertexBuffer(corners, 4 * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(GlConstants.PositionAttribute, 3, GlConstants.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(GlConstants.PositionAttribute);
        _indices = Rlgl.LoadVertexBufferElement(order, 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _instances = new InstanceBuffer(_vao, QuadInstance.Size, InstanceLayout, 256);
    }

    /// <summary>Draws one copy per record with the shader that is enabled now.</summary>
    public void Draw(ReadOnlySpan<QuadInstance> instances)
    {
        if (instances.IsEmpty) return;
        fixed (QuadInstance* data = instances)
        {
            _instances.Upload(data, instances.Length);
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the square once, ignoring the instance records.</summary>
    public void DrawOnce()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, 6, null);
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        _instances.Release();
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
    }
}
