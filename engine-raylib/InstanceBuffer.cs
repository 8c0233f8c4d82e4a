using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// A growable GPU buffer of per-instance records bound to a vertex array: the records are written
/// into it before each instanced draw. Growth doubles, so a steady scene stops reallocating.
/// </summary>
internal sealed unsafe class InstanceBuffer
{
    private readonly uint _vao;
    private readonly int _stride;
    private readonly (int Components, int Offset)[] _layout;
    private uint _vbo;

    /// <param name="vao">The vertex array the instance attributes are bound to.</param>
    /// <param name="stride">Bytes per instance.</param>
    /// <param name="layout">For each attribute from <see cref="GlConstants.FirstInstanceAttribute"/> on: float count and byte offset.</param>
    /// <param name="capacity">Instances the buffer holds before it grows.</param>
    public InstanceBuffer(uint vao, int stride, (int Components, int Offset)[] layout, int capacity)
    {
        _vao = vao;
        _stride = stride;
        _layout = layout;
        Allocate(Math.Max(capacity, 16));
    }

    public int Capacity { get; private set; }

    /// <summary>Copies <paramref name="count"/> records to the GPU, growing the buffer first when needed.</summary>
    public void Upload(void* records, int count)
    {
        if (count > Capacity)
        {
            int capacity = Capacity;
            while (capacity < count) capacity *= 2;
            Rlgl.EnableVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Allocate(capacity);
        }
        Rlgl.UpdateVertexBuffer(_vbo, records, count * _stride, 0);
    }

    public void Release()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }

    private void Allocate(int capacity)
    {
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * _stride, true);
        for (int i = 0; i < _layout.Length; i++)
        {
            uint index = GlConstants.FirstInstanceAttribute + (uint)i;
            Rlgl.SetVertexAttribute(index, _layout[i].Components, GlConstants.Float, false, _stride, _layout[i].Offset);
            Rlgl.EnableVertexAttribute(index);
            Rlgl.SetVertexAttributeDivisor(index, 1);
        }
        Rlgl.DisableVertexArray();
        Capacity = capacity;
    }
}
