/*
 * Describes one dressing rule for ChangeVisualByBodyTag, which compares tags by reference and
 * applies the first rule that matches. The properties only forward to the public fields.
 */
using Engine.Rendering;

namespace VorlaSDK.PickableTasks;

/// <summary>How to dress the renderers marked with the body-part tag <see cref="Tag"/>.</summary>
[Serializable]
public class BodyPartTagedVisual
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public VisualTag? tag;
    public Material? mat;
    public bool visible = true;
    /// <summary>
    /// False leaves the renderer's material alone while visible still applies; true assigns mat
    /// even when it is null.
    /// </summary>
    public bool changeMaterial = true;

    public VisualTag? Tag
    {
        get => tag;
        set => tag = value;
    }

    public Material? Material
    {
        get => mat;
        set => mat = value;
    }

    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    public bool ChangeMaterial
    {
        get => changeMaterial;
        set => changeMaterial = value;
    }
#pragma warning restore CS1591
}
