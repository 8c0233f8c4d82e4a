using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The GPU copies of the meshes drawn so far, made on first use: the shared primitives by kind,
/// code-built meshes by reference (meshes are immutable, so a copy never goes stale). The round
/// primitives have one copy per level of <see cref="PrimitiveDetail"/>.
/// </summary>
internal sealed class MeshLibrary
{
    private readonly MeshBatch?[] _primitives = new MeshBatch?[Enum.GetValues<PrimitiveKind>().Length * PrimitiveDetail.Levels];
    private readonly Dictionary<Mesh, MeshBatch> _built = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> _all = new();

    /// <summary>
    /// Puts every primitive at every level on the GPU now: a shape a level first shows mid-play (a
    /// cone at the finish) would otherwise build and upload its levels in that frame.
    /// </summary>
    public void LoadPrimitives(Log log)
    {
        foreach (PrimitiveKind kind in Enum.GetValues<PrimitiveKind>()) CreateLevels(kind, log);
    }

    public MeshBatch Get(Mesh mesh, Log log)
    {
        if (mesh.Primitive is PrimitiveKind kind && (uint)kind * PrimitiveDetail.Levels < (uint)_primitives.Length)
        {
            int slot = (int)kind * PrimitiveDetail.Levels + mesh.Detail;
            if (_primitives[slot] is null) CreateLevels(kind, log);
            return _primitives[slot]!;
        }
        if (!_built.TryGetValue(mesh, out MeshBatch? batch))
        {
            batch = Create(mesh, log);
            _built.Add(mesh, batch);
        }
        return batch;
    }

    /// <summary>The copy of a primitive at a level of detail.</summary>
    public MeshBatch Get(PrimitiveKind kind, int detail, Log log) => Get(Mesh.Of(kind, detail), log);

    // Every level at once, on the first use of the shape: a level first needed mid-play would allocate then.
    private void CreateLevels(PrimitiveKind kind, Log log)
    {
        int levels = PrimitiveDetail.HasLevels(kind) ? PrimitiveDetail.Levels : 1;
        for (int level = 0; level < levels; level++)
        {
            int slot = (int)kind * PrimitiveDetail.Levels + level;
            _primitives[slot] ??= Create(Mesh.Of(kind, level), log);
        }
    }

    public void Release()
    {
        foreach (MeshBatch batch in _all) batch.Geometry?.Release();
        _all.Clear();
        _built.Clear();
        Array.Clear(_primitives);
    }

    private MeshBatch Create(Mesh mesh, Log log)
    {
        MeshGeometry? geometry = null;
        try
        {
            geometry = MeshGeometry.Upload(mesh);
        }
        catch (NotSupportedException e)
        {
            log.Warning(e.Message + " It is not drawn.");
        }
        var batch = new MeshBatch(geometry);
        _all.Add(batch);
        return batch;
    }
}
