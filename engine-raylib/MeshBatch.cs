namespace Engine.Raylib;

/// <summary>The copies of one mesh that a camera draws this frame, split by winding.</summary>
internal sealed class MeshBatch
{
    private MeshInstance[] _front = new MeshInstance[16];
    private MeshInstance[] _mirrored = new MeshInstance[4];

    public MeshBatch(MeshGeometry? geometry) => Geometry = geometry;

    /// <summary>Null when the mesh cannot be drawn (too many vertices).</summary>
    public MeshGeometry? Geometry { get; }

    public int FrontCount { get; private set; }

    public int MirroredCount { get; private set; }

    /// <summary>True while it is in the camera's list of batches to draw.</summary>
    public bool Listed { get; set; }

    public ReadOnlySpan<MeshInstance> Front => _front.AsSpan(0, FrontCount);

    public ReadOnlySpan<MeshInstance> Mirrored => _mirrored.AsSpan(0, MirroredCount);

    public void Add(in MeshInstance instance, bool mirrored)
    {
        if (mirrored)
        {
            if (MirroredCount == _mirrored.Length) Array.Resize(ref _mirrored, _mirrored.Length * 2);
            _mirrored[MirroredCount++] = instance;
        }
        else
        {
            if (FrontCount == _front.Length) Array.Resize(ref _front, _front.Length * 2);
            _front[FrontCount++] = instance;
        }
    }

    public void Clear()
    {
        FrontCount = 0;
        MirroredCount = 0;
        Listed = false;
    }
}
