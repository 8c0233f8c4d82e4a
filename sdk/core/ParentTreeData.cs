namespace VorlaSDK;

/// <summary>The ancestors of a tag, nearest first (parent, grandparent, …).</summary>
[Serializable]
public class ParentTreeData
{
    public List<ActorTag?> tree = new();

    public List<ActorTag?> Tree
    {
        get => tree;
        set => tree = value;
    }
}
