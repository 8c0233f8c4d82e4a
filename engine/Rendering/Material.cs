using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// How a renderer's surface looks: a base colour, a glow added on top, and whether lighting
/// applies. Shared by every renderer that names it; change a <see cref="DataAsset.Clone()"/> to
/// alter one renderer only.
/// </summary>
public sealed class Material : DataAsset
{
    /// <summary>Base colour; alpha below 1 draws it translucent.</summary>
    [DataField("color")] public Color Color = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting; black for none.</summary>
    [DataField("emission")] public Color Emission = Color.Black;

    /// <summary>Drawn in its colour as is, without lighting.</summary>
    [DataField("unlit")] public bool Unlit;

    /// <summary>Content path of a texture multiplied with the colour, or null for none.</summary>
    [DataField("texture")] public string? Texture;

    /// <summary>A run-time material of the given colour.</summary>
    public static Material Of(Color color, string? name = null)
    {
        var m = Create<Material>();
        m.Color = color;
        if (name is not null) m.Name = name;
        return m;
    }
}
