using Engine;

namespace VorlaSDK;

/// <summary>
/// A designer-authored kind of actor. Tags form a tree through their child lists; each tag knows
/// its parent and its chain of ancestors, so a query for a tag matches every tag below it.
/// </summary>
[AuthoringMenu("VorlaSDK/Data/Create New Actor Tag")]
public class ActorTag : DataAsset
{
    /// <summary>Ancestors beyond this many mean a cycle or a broken tree.</summary>
    public const int MaxAncestors = 40;

    private const string DepthError = "Can not support parent-child level greater than 40 or there is cyclic relation! Error generated from: ";

    /// <summary>The tag's name, for designers and messages.</summary>
    public string tagName = "";
    /// <summary>Whether actors with this tag (or a tag below it) are players.</summary>
    public bool isPlayer;
    /// <summary>The tags directly below this one.</summary>
    public List<ActorTag?> childTags = new();

    /// <summary>Set by the parent's refresh; never cleared by this tag's own refresh.</summary>
    [CanNotEdit]
    public ActorTag? parentTag;

    /// <summary>The tag's ancestors, nearest first; rebuilt by the refresh.</summary>
    [CanNotEdit]
    public ParentTreeData parentsInfo = new();

    // Marks tags whose refresh is under way, so a cycle in child lists cannot recurse forever.
    private bool refreshing;

    /// <summary>The tag's name.</summary>
    public string TagName => tagName;

    /// <summary>Whether this tag itself is a player tag.</summary>
    public bool IsPlayer => isPlayer;

    /// <summary>The tags directly below this one.</summary>
    public List<ActorTag?> ChildTags => childTags;

    /// <summary>The tag directly above this one, or null.</summary>
    public ActorTag? ParentTag => parentTag;

    /// <summary>The tag's ancestors, nearest first.</summary>
    public List<ActorTag?>? ParentTree => parentsInfo?.tree;

    /// <inheritdoc/>
    protected override void OnCreate() => LoadReferencesIfReq();

    /// <summary>Points every child at this tag and refreshes the whole subtree, then rebuilds the ancestor list.</summary>
    public void LoadReferencesIfReq()
    {
        refreshing = true;
        try
        {
            if (childTags is not null)
            {
                for (int i = 0; i < childTags.Count; i++)
                {
                    ActorTag? child = childTags[i];
                    if (!child.Exists())
                    {
                        childTags[i] = null;
                        continue;
                    }
                    if (child.refreshing)
                    {
                        // The child is this tag or one of its ancestors in the refresh: cut the cycle here.
                        ReportTreeError();
                        childTags[i] = null;
                        continue;
                    }
                    child.parentTag = this;
                    child.LoadReferencesIfReq();
                }
            }
        }
        finally
        {
            refreshing = false;
        }
        LoadParentTree();
    }

    // The world that loaded the tag hears of it; a tag made in code tells the SDK's current world, or
    // the next one the SDK enters when there is none yet.
    private void ReportTreeError() => SdkSession.ReportError(LoadLog, DepthError + Name);

    /// <summary>Rebuilds the ancestor list from the parent links; deep or cyclic chains clear this tag's links.</summary>
    public void LoadParentTree()
    {
        if (!parentTag.Exists()) return;
        var tree = new List<ActorTag?> { parentTag };
        ActorTag? current = parentTag;
        bool reachedTop = false;
        for (int step = 0; step <= MaxAncestors; step++)
        {
            if (!current.Exists())
            {
                reachedTop = true;
                break;
            }
            current = current.parentTag;
            if (current.Exists() && !tree.Contains(current)) tree.Add(current);
        }
        parentsInfo ??= new ParentTreeData();
        if (reachedTop)
        {
            parentsInfo.tree = tree;
            return;
        }
        ReportTreeError();
        parentsInfo.tree = new List<ActorTag?>();
        childTags = new List<ActorTag?>();
        parentTag = null;
    }
}
