namespace Engine.Physics;

/// <summary>An inclusive box of grid cells.</summary>
internal record struct GridRange
{
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    /// <summary>Too many cells: the item is kept in the grid's oversized list instead.</summary>
    public bool Oversized;

    public readonly long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);
}
