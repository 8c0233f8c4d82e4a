/*
 * Describes one dressing rule for ChangeVisualByName, which applies the first rule whose part name
 * fits; the properties only forward to the public fields.
 */
using Engine.Rendering;

namespace VorlaSDK.PickableTasks;

/// <summary>How to dress the renderers whose scene-object name contains <see cref="PartName"/>.</summary>
[Serializable]
public class BodyPartVisual
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>
    /// A null name is skipped. Since the first match wins, "Arm" listed before "ArmBand" also takes
    /// the object "ArmBand_01".
    /// </summary>
    public string? pName;
    public Material? mat;
    public bool visible = true;
    public bool changeMaterial = true;

    public string? PartName
    {
        get => pName;
        set => pName = value;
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
