using Engine;
using VorlaSDK;

namespace CoinCollector;

/// <summary>
/// Tags: actor tags are data assets arranged in a tree (content/assets/tags/: coin, gem and clock are
/// children of pickup; player is a player tag). The actor manager's queries match a tag and every tag
/// below it, so one query for "pickup" finds every kind. Pickups also filter who may touch them by
/// tag, and crabs pinch only actors with a player tag.
/// </summary>
public static class PickupsLeft
{
    /// <summary>The pickups tagged <paramref name="pickupTag"/> (or below it) not collected yet.</summary>
    public static int Count(ActorTag? pickupTag)
    {
        if (pickupTag is null) return 0;
        // The query makes a list: call it when something changed, not every frame.
        List<Actor> tagged = ActorManager.GetActorsByTag(pickupTag);
        int left = 0;
        foreach (Actor actor in tagged)
        {
            if (actor.Exists() && actor.SceneObject.ActiveInHierarchy && actor is not Pickup { Collected: true }) left++;
        }
        return left;
    }
}
