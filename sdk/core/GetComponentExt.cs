using Engine;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>
/// Which actor a scene part belongs to (through the actor manager's stores), and hierarchy walks
/// that, unlike the engine's own searches, pass through inactive scene objects.
/// </summary>
public static partial class GetComponentExt
{
    /// <summary>The actor owning <paramref name="transform"/> as a <typeparamref name="T"/>; null when not in the store; a cast error when it is another class.</summary>
    public static T? GetActor<T>(Transform? transform) where T : Actor => GetActorInt<Transform, T>(transform, ActorManager.Man.actor_Tr_Store);

    /// <summary>The lookup behind <c>GetActor</c>: identity comparison of the key.</summary>
    public static T? GetActorInt<Key, T>(Key? key, FOrderedDictionary<Key, Actor>? store)
        where Key : class
        where T : Actor
    {
        if (key is null || store is null) return null;
        if (!store.TryGetValue(key, out Actor actor, true)) return null;
        return (T)actor;
    }

    /// <summary>The first <typeparamref name="T"/> on the component's scene object or its ancestors, inactive ones included.</summary>
    public static T? GetComponentInParentSupportsInactive<T>(Component component) where T : class
    {
        for (Transform? t = component.Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> of each object from the component's up to the root, nearest first, without duplicates.</summary>
    public static T[] GetComponentsInParentSupportsInactive<T>(Component component) where T : class
    {
        var result = new List<T>();
        for (Transform? t = component.Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null && !result.Contains(found)) result.Add(found);
        }
        return result.ToArray();
    }

    /// <summary>The transform and all its descendants, depth first in child order; empty for null.</summary>
    public static List<Transform> GetAllChildren(Transform? transform)
    {
        var result = new List<Transform>();
        if (transform is not null) AddSubtree(transform, result);
        return result;
    }

    private static void AddSubtree(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) AddSubtree(t.GetChild(i), into);
    }

    /// <summary>The first <typeparamref name="T"/> over <see cref="GetAllChildren"/>, inactive objects included.</summary>
    public static T? GetComponentInChildrenSupportsInactive<T>(Component component) where T : class
    {
        List<Transform> all = GetAllChildren(component.Transform);
        for (int i = 0; i < all.Count; i++)
        {
            T? found = all[i].SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> of each object over <see cref="GetAllChildren"/>, without duplicates.</summary>
    public static List<T> GetComponentsInChildrenSupportsInactive<T>(Component component) where T : class
    {
        var result = new List<T>();
        List<Transform> all = GetAllChildren(component.Transform);
        for (int i = 0; i < all.Count; i++)
        {
            T? found = all[i].SceneObject.GetComponent<T>();
            if (found is not null && !result.Contains(found)) result.Add(found);
        }
        return result;
    }
}
