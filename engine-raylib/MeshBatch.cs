namespace Engine.Raylib;

/// <summary>
/// One mesh on the GPU and where its copies for the camera being drawn lie in the frame's shared
/// instance list, split by winding. The copies themselves live in that list, so a batch owns no
/// buffer that could grow mid-play.
/// </summary>
internal sealed class MeshBatch
{
    public MeshBatch(MeshGeometry? geometry) => Geometry = geometry;

    /// <summary>Null when the mesh cannot be drawn (too many vertices).</summary>
    public MeshGeometry? Geometry { get; }

    public int FrontStart { get; private set; }

    public int FrontCount { get; private set; }

    public int MirroredStart { get; private set; }

    public int MirroredCount { get; private set; }

    /// <summary>True while it is in the camera's list of batches to draw.</summary>
    public bool Listed { get; set; }

    private int _frontNext;
    private int _mirroredNext;

    /// <summary>Counts one more copy; <see cref="Place"/> then gives the copies their places.</summary>
    public void Count(bool mirrored)
    {
        if (mirrored) MirroredCount++;
        else FrontCount++;
    }

    /// <summary>Puts the counted copies at <paramref name="start"/> on (front ones first); returns the end.</summary>
    public int Place(int start)
    {
        FrontStart = _frontNext = start;
        MirroredStart = _mirroredNext = start + FrontCount;
        return MirroredStart + MirroredCount;
    }

    /// <summary>The place of the next copy of the given winding.</summary>
    public int Next(bool mirrored) => mirrored ? _mirroredNext++ : _frontNext++;

    public void Clear()
    {
        FrontCount = 0;
        MirroredCount = 0;
        Listed = false;
    }
}
