using Engine;

namespace VorlaSDK.Pickables;

/// <summary>Names one kind of stat (a coin counter, say). Compared by identity of the asset, never by name.</summary>
[AuthoringMenu("VorlaSDK/Data/Pickable/Create pickable stat tag")]
public class PickableStatTag : DataAsset
{
    public string pName = "";

    public string PName => pName;
}
