using Engine;

namespace VorlaSDK.PickableTasks;

/// <summary>Names a body part of an actor's model ("Hat"). Compared by identity of the asset, never by name.</summary>
[AuthoringMenu("VorlaSDK/Data/Pickable/Create actor body part tag")]
public class VisualTag : DataAsset
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>Default file name of a new tag in the authoring tool.</summary>
    public const string DefaultFileName = "New Actor Bodypart Tag";

    public string tName = "";

    public string TagName => tName;
#pragma warning restore CS1591
}
