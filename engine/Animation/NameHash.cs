using System.Text;

namespace Engine.Animation;

/// <summary>
/// The 32-bit hash that names controller states and triggers: FNV-1a over the name's UTF-8 bytes.
/// It is stable across runs and machines, so hashes may be computed once and kept.
/// </summary>
public static class NameHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    /// <summary>The hash of <paramref name="name"/>; allocates nothing.</summary>
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = OffsetBasis;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune rune in name.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < count; i++)
            {
                hash ^= utf8[i];
                hash *= Prime;
            }
        }
        return unchecked((int)hash);
    }
}
