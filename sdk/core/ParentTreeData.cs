namespace VorlaSDK;

/// <summary>The ancestors of a tag, nearest first (parent, grandparent, …).</summary>
[Serializable]
public class ParentTreeData
{
    /// <summary>The ancestors, nearest first.</summary>
    public List<ActorTag?> tree = new();

    /// <summary>The ancestors, nearest first.</summary>
    public List<ActorTag?> Tree
    {
        get => tree;
        set => tree = value;
    }
}
