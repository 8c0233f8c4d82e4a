/*
 * Keeps one static indexed square on the GPU. The constructor uploads it under a vertex array and
 * so needs a current GL context, DrawOnce draws it with whatever shader is enabled, and Release
 * frees the three GL objects.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A square with corners at ±0.5 in x and y: the full-screen quad the sky is drawn with.</summary>
internal sealed unsafe class QuadGeometry
{
    private readonly uint _vao;
    private readonly uint _positions;
    private readonly uint _indices;

    public QuadGeometry()
    {
        Vector3* corners = stackalloc Vector3[4];
        corners[0] = new Vector3(-0.5f, -0.5f, 0f);
        corners[1] = new Vector3(0.5f, -0.5f, 0f);
        corners[2] = new Vector3(0.5f, 0.5f, 0f);
        corners[3] = new Vector3(-0.5f, 0.5f, 0f);
        // Two triangles, 0-1-2 and 0-2-3, share the diagonal and both run counter-clockwise seen
        // from +z.
        ushort* order = stackalloc ushort[6] { 0, 1, 2, 0, 2, 3 };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _positions = Rlgl.LoadVertexBuffer(corners, 4 * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(GlConstants.PositionAttribute, 3, GlConstants.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(GlConstants.PositionAttribute);
        // The vertex array records this index buffer only while it is enabled, which is why
        // DrawOnce needs to enable nothing else.
        _indices = Rlgl.LoadVertexBufferElement(order, 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void DrawOnce()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, 6, null);
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
    }
}
