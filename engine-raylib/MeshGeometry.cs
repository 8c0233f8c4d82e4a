using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// One engine <see cref="Mesh"/> on the GPU: positions and normals in the mesh's own (engine)
/// space, 16-bit indices with every triangle's winding reversed (the z mirror of <see cref="Axes"/>
/// reverses it back, so GL's counter-clockwise front faces are the mesh's fronts), and an instance
/// buffer of <see cref="MeshInstance"/> records for drawing many copies in one call.
/// </summary>
internal sealed unsafe class MeshGeometry
{
    /// <summary>Vertices addressable by 16-bit indices, the index size rlgl draws with.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private static readonly (int, int)[] InstanceLayout =
    [
        (4, 0), (4, 16), (4, 32), (4, 48), // model matrix: each row of the row-vector matrix is a column of the shader's
        (4, 64),                           // colour
        (4, 80),                           // emission, unlit flag
        (4, 96), (4, 112), (4, 128),       // normal matrix columns
    ];

    private readonly uint _vao;
    private readonly uint _positions;
    private readonly uint _normals;
    private readonly uint _indices;
    private readonly InstanceBuffer _instances;

    private MeshGeometry(uint vao, uint positions, uint normals, uint indices, int indexCount, string name)
    {
        _vao = vao;
        _positions = positions;
        _normals = normals;
        _indices = indices;
        IndexCount = indexCount;
        Name = name;
        _instances = new InstanceBuffer(vao, MeshInstance.Size, InstanceLayout, 64);
    }

    public string Name { get; }

    public int IndexCount { get; }

    /// <exception cref="NotSupportedException">The mesh has more vertices than 16-bit indices reach.</exception>
    public static MeshGeometry Upload(Mesh mesh)
    {
        if (mesh.VertexCount > MaxVertices)
            throw new NotSupportedException($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; the window draws meshes of at most {MaxVertices}.");
        ReadOnlySpan<int> source = mesh.Indices;
        ushort[] indices = new ushort[source.Length];
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            indices[i] = (ushort)source[i];
            indices[i + 1] = (ushort)source[i + 2];
            indices[i + 2] = (ushort)source[i + 1];
        }
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint positions, normals, elements;
        fixed (Vector3* p = mesh.Vertices)
        {
            positions = Rlgl.LoadVertexBuffer(p, mesh.VertexCount * sizeof(Vector3), false);
            Rlgl.SetVertexAttribute(GlConstants.PositionAttribute, 3, GlConstants.Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(GlConstants.PositionAttribute);
        }
        fixed (Vector3* n = mesh.Normals)
        {
            normals = Rlgl.LoadVertexBuffer(n, mesh.VertexCount * sizeof(Vector3), false);
            Rlgl.SetVertexAttribute(GlConstants.NormalAttribute, 3, GlConstants.Float, false, 0, 0);
            Rlgl.EnableVertexAttribute(GlConstants.NormalAttribute);
        }
        fixed (ushort* e = indices)
        {
            elements = Rlgl.LoadVertexBufferElement(e, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        return new MeshGeometry(vao, positions, normals, elements, indices.Length, mesh.Name);
    }

    /// <summary>Draws <paramref name="instances"/> with the shader that is enabled now.</summary>
    public void Draw(ReadOnlySpan<MeshInstance> instances)
    {
        if (instances.IsEmpty || IndexCount == 0) return;
        fixed (MeshInstance* data = instances)
        {
            _instances.Upload(data, instances.Length);
        }
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        _instances.Release();
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
    }
}
