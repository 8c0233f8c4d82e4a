using Engine;

namespace VorlaSDK.Pickables;

/// <summary>Names one kind of stat (a coin counter, say). Compared by identity of the asset, never by name.</summary>
[AuthoringMenu("VorlaSDK/Data/Pickable/Create pickable stat tag")]
public class PickableStatTag : DataAsset
{
    /// <summary>The stat's name, for designers and messages.</summary>
    public string pName = "";

    /// <summary>The stat's name.</summary>
    public string PName => pName;
}
