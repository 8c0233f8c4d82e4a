/*
 * Makes tag assets in memory, with one string as both asset name and tag name.
 */
using Engine;
using VorlaSDK;

namespace Sdk.Tests.Support;

public static class TestTags
{
    /// <summary>A tag asset whose asset name and tag name are <paramref name="name"/>.</summary>
    public static ActorTag Make(string name, bool isPlayer = false, params ActorTag[] children) => Make<ActorTag>(name, isPlayer, children);

    public static T Make<T>(string name, bool isPlayer = false, params ActorTag[] children) where T : ActorTag
    {
        T tag = DataAsset.Create<T>();
        tag.Name = name;
        tag.tagName = name;
        tag.isPlayer = isPlayer;
        foreach (ActorTag child in children) tag.childTags.Add(child);
        // Children go in before this call, so whatever it resolves is resolved with the full child
        // list in place.
        tag.LoadReferencesIfReq();
        return tag;
    }
}
