namespace Engine.Physics;

/// <summary>
/// A set of the 32 layers, one bit each. In data it is a list of layer names (["Default", "Ground"])
/// or the integer value.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Bit n set means layer n is in the mask.</summary>
    public int Value;

    /// <summary>A mask of the layers whose bits are set in <paramref name="value"/>.</summary>
    public LayerMask(int value) => Value = value;

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>A mask of the given layer indices (0 to 31).</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        int value = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {layer} is outside 0 to 31.");
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>True when the layer (0 to 31) is in the mask; false for any other number.</summary>
    public readonly bool Contains(int layer) => (uint)layer <= 31u && (Value & (1 << layer)) != 0;

    /// <summary>Whether both masks select the same layers.</summary>
    public readonly bool Equals(LayerMask other) => Value == other.Value;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => Value;

    /// <summary>Whether both masks select the same layers.</summary>
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    /// <summary>Whether the masks select different layers.</summary>
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    /// <inheritdoc/>
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
