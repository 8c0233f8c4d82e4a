using Engine;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>Tag tests and the expansion of tags into their subtrees; identity comparison throughout.</summary>
public static class TagUtil
{
    /// <summary>Whether <paramref name="tags"/> holds <paramref name="comparer"/> itself (by identity).</summary>
    public static bool ExistTag(List<ActorTag?>? tags, ActorTag? comparer)
    {
        if (tags is null) return false;
        for (int i = 0; i < tags.Count; i++)
        {
            if (ReferenceEquals(tags[i], comparer)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="m_tag"/> is <paramref name="tag"/> or lies below it.</summary>
    public static bool IsOrSubtypeOf(ActorTag? m_tag, ActorTag? tag)
    {
        if (ReferenceEquals(m_tag, tag)) return true;
        List<ActorTag?>? ancestors = m_tag?.ParentTree;
        if (ancestors is null) return false;
        for (int i = 0; i < ancestors.Count; i++)
        {
            if (ReferenceEquals(ancestors[i], tag)) return true;
        }
        return false;
    }

    /// <summary>Appends <paramref name="tag"/> and its descendants, depth first in child order, each once.</summary>
    public static void AddCollectAllChilds(ActorTag? tag, ref List<ActorTag>? tags)
    {
        tags ??= new List<ActorTag>();
        Collect(tag, tags, new List<ActorTag>());
    }

    private static void Collect(ActorTag? tag, List<ActorTag> tags, List<ActorTag> path)
    {
        // The path guard keeps a cyclic child list from recursing forever.
        if (!tag.Exists() || path.Contains(tag)) return;
        if (!tags.Contains(tag)) tags.Add(tag);
        List<ActorTag?>? children = tag.childTags;
        if (children is null) return;
        path.Add(tag);
        for (int i = 0; i < children.Count; i++) Collect(children[i], tags, path);
        path.RemoveAt(path.Count - 1);
    }

    /// <summary>A new table with every listed tag and every tag below it, each false, in collection order.</summary>
    public static void CreateFreshTagStates(List<ActorTag?>? tags, out FOrderedDictionary<ActorTag, bool> data)
    {
        data = new FOrderedDictionary<ActorTag, bool>();
        if (tags is null) return;
        for (int i = 0; i < tags.Count; i++)
        {
            List<ActorTag>? collected = null;
            AddCollectAllChilds(tags[i], ref collected);
            for (int c = 0; c < collected!.Count; c++)
            {
                ActorTag t = collected[c];
                if (t.Exists() && !data.ContainsKey(t, false)) data.AddValue(t, false, false);
            }
        }
    }
}
