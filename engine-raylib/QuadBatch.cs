using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Soft round quads (particles, blob shadows) expanded into one vertex stream on the CPU and drawn
/// in as few calls as 16-bit indices allow. Thousands of tiny quads draw far faster this way than
/// as instances, which software GL processes one by one.
/// </summary>
internal sealed unsafe class QuadBatch
{
    /// <summary>Quads per draw call: the most that 16-bit indices address.</summary>
    public const int QuadsPerDraw = 16384;

    private readonly uint _vao;
    private readonly uint _indices;
    private uint _vertices;
    private int _capacity;
    private QuadVertex[] _stream = new QuadVertex[4 * 256];

    public QuadBatch()
    {
        ushort[] order = new ushort[QuadsPerDraw * 6];
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            int v = q * 4, i = q * 6;
            order[i] = (ushort)v;
            order[i + 1] = (ushort)(v + 1);
            order[i + 2] = (ushort)(v + 2);
            order[i + 3] = (ushort)v;
            order[i + 4] = (ushort)(v + 2);
            order[i + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* e = order) _indices = Rlgl.LoadVertexBufferElement(e, order.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Allocate(1024);
    }

    /// <summary>Draws each record as a square spanned by <paramref name="axisX"/> and <paramref name="axisY"/> (GL space), with the shader enabled now.</summary>
    public void Draw(ReadOnlySpan<QuadInstance> quads, Vector3 axisX, Vector3 axisY)
    {
        if (quads.IsEmpty) return;
        if (_stream.Length < quads.Length * 4) Array.Resize(ref _stream, Math.Max(quads.Length * 4, _stream.Length * 2));
        for (int i = 0; i < quads.Length; i++)
        {
            Vector4 cs = quads[i].CenterSize;
            var center = new Vector3(cs.X, cs.Y, cs.Z);
            Vector3 x = axisX * (0.5f * cs.W), y = axisY * (0.5f * cs.W);
            Vector4 color = quads[i].Color;
            int v = i * 4;
            _stream[v] = new QuadVertex { Position = center - x - y, Corner = new Vector2(-1f, -1f), Color = color };
            _stream[v + 1] = new QuadVertex { Position = center + x - y, Corner = new Vector2(1f, -1f), Color = color };
            _stream[v + 2] = new QuadVertex { Position = center + x + y, Corner = new Vector2(1f, 1f), Color = color };
            _stream[v + 3] = new QuadVertex { Position = center - x + y, Corner = new Vector2(-1f, 1f), Color = color };
        }
        if (quads.Length > _capacity)
        {
            int capacity = _capacity;
            while (capacity < quads.Length) capacity *= 2;
            Rlgl.UnloadVertexBuffer(_vertices);
            Allocate(capacity);
        }
        fixed (QuadVertex* data = _stream) Rlgl.UpdateVertexBuffer(_vertices, data, quads.Length * 4 * QuadVertex.Size, 0);
        Rlgl.EnableVertexArray(_vao);
        for (int start = 0; start < quads.Length; start += QuadsPerDraw)
        {
            int count = Math.Min(QuadsPerDraw, quads.Length - start);
            if (start > 0) Bind(start * 4 * QuadVertex.Size);
            Rlgl.DrawVertexArrayElements(0, count * 6, null);
        }
        if (quads.Length > QuadsPerDraw) Bind(0);
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        Rlgl.UnloadVertexBuffer(_vertices);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
    }

    private void Allocate(int quads)
    {
        Rlgl.EnableVertexArray(_vao);
        _vertices = Rlgl.LoadVertexBuffer(null, quads * 4 * QuadVertex.Size, true);
        Bind(0);
        Rlgl.DisableVertexArray();
        _capacity = quads;
    }

    /// <summary>Points the attributes at the stream from <paramref name="offset"/> bytes on (later chunks of a large batch).</summary>
    private void Bind(int offset)
    {
        Rlgl.EnableVertexBuffer(_vertices);
        Rlgl.SetVertexAttribute(GlConstants.PositionAttribute, 3, GlConstants.Float, false, QuadVertex.Size, offset);
        Rlgl.EnableVertexAttribute(GlConstants.PositionAttribute);
        Rlgl.SetVertexAttribute(GlConstants.CornerAttribute, 2, GlConstants.Float, false, QuadVertex.Size, offset + 12);
        Rlgl.EnableVertexAttribute(GlConstants.CornerAttribute);
        Rlgl.SetVertexAttribute(GlConstants.ColorAttribute, 4, GlConstants.Float, false, QuadVertex.Size, offset + 20);
        Rlgl.EnableVertexAttribute(GlConstants.ColorAttribute);
    }
}
