using Engine;

namespace VorlaSDK.PickableTasks;

/// <summary>Names a body part of an actor's model ("Hat"). Compared by identity of the asset, never by name.</summary>
[AuthoringMenu("VorlaSDK/Data/Pickable/Create actor body part tag")]
public class VisualTag : DataAsset
{
    /// <summary>Default file name of a new tag in the authoring tool.</summary>
    public const string DefaultFileName = "New Actor Bodypart Tag";

    public string tName = "";

    public string TagName => tName;
}
