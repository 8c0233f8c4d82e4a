using Engine;
using VorlaSDK;

namespace Vorla.Testing;

/// <summary>Actor tags made in code, as a designer's tag assets would be.</summary>
public static class TestTags
{
    /// <summary>A tag asset whose asset name and tag name are <paramref name="name"/>, with <paramref name="children"/> below it.</summary>
    public static ActorTag Make(string name, bool isPlayer = false, params ActorTag[] children) => Make<ActorTag>(name, isPlayer, children);

    /// <summary>A tag asset of a tag subclass.</summary>
    public static T Make<T>(string name, bool isPlayer = false, params ActorTag[] children) where T : ActorTag
    {
        ArgumentNullException.ThrowIfNull(children);
        T tag = DataAsset.Create<T>();
        tag.Name = name;
        tag.tagName = name;
        tag.isPlayer = isPlayer;
        foreach (ActorTag child in children) tag.childTags.Add(child);
        tag.LoadReferencesIfReq();
        return tag;
    }
}
