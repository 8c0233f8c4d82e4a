namespace Engine.Rendering;

/// <summary>
/// The blob shadows of one world (<see cref="World.BlobShadows"/>): every attached shadow, drawn or
/// not, until its destruction takes effect. The window draws those that are <see cref="BlobShadow.IsDrawn"/>.
/// </summary>
public sealed class BlobShadowList
{
    private readonly List<BlobShadow> _shadows = new();

    internal BlobShadowList() { }

    /// <summary>Every attached shadow; order changes as shadows are removed. Do not modify.</summary>
    public IReadOnlyList<BlobShadow> All => _shadows;

    internal void Add(BlobShadow shadow)
    {
        if (shadow.RegistryIndex >= 0) return;
        shadow.RegistryIndex = _shadows.Count;
        _shadows.Add(shadow);
    }

    internal void Remove(BlobShadow shadow)
    {
        int index = shadow.RegistryIndex;
        if (index < 0) return;
        // Swap with the last so removal is constant-time; drawing needs no order.
        int last = _shadows.Count - 1;
        BlobShadow moved = _shadows[last];
        _shadows[index] = moved;
        moved.RegistryIndex = index;
        _shadows.RemoveAt(last);
        shadow.RegistryIndex = -1;
    }
}
