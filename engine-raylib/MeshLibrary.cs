using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The GPU copies of the meshes drawn so far, made on first use: the shared primitives by kind,
/// code-built meshes by reference (meshes are immutable, so a copy never goes stale).
/// </summary>
internal sealed class MeshLibrary
{
    private readonly MeshBatch?[] _primitives = new MeshBatch?[Enum.GetValues<PrimitiveKind>().Length];
    private readonly Dictionary<Mesh, MeshBatch> _built = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> _all = new();

    public MeshBatch Get(Mesh mesh, Log log)
    {
        if (mesh.Primitive is PrimitiveKind kind && (uint)kind < (uint)_primitives.Length)
            return _primitives[(int)kind] ??= Create(mesh, log);
        if (!_built.TryGetValue(mesh, out MeshBatch? batch))
        {
            batch = Create(mesh, log);
            _built.Add(mesh, batch);
        }
        return batch;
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
