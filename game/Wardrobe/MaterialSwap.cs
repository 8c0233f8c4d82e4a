using Engine.Data;
using Engine.Rendering;

/// <summary>
/// One material of the player's model replaced by another: every part drawn with <see cref="from"/>
/// (and carrying <see cref="bodyPartTag"/>, when one is given) is drawn with <see cref="to"/>.
/// </summary>
public class MaterialSwap : IDataValidator
{
    /// <summary>A material of the player's model as it is in its template.</summary>
    public Material? from;

    /// <summary>What those parts wear instead.</summary>
    public Material? to;

    /// <summary>Only parts with this body-part tag ("Hair" keeps the brows out of a hair colour); empty for every part.</summary>
    public string bodyPartTag = "";

    public string? ValidateData()
    {
        if (from is null) return "a material swap needs 'from', the model's material it replaces";
        if (to is null) return "a material swap needs 'to', the material it puts in its place";
        return null;
    }
}
