using Engine;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

/// <summary>Builds the actor manager's lookup stores by scanning the loaded scenes.</summary>
public static partial class StoreUtil
{
    /// <summary>Where the value of a key object is looked for.</summary>
    public enum SearchMode
    {
        /// <summary>Only on the key's own scene object.</summary>
        OnKey = 0,

        /// <summary>On the key's own scene object, else on its descendants.</summary>
        OnOrChildOfKey = 1,

        /// <summary>On the key's own scene object, else on its ancestors.</summary>
        OnOrParentOfKey = 2,
    }

    /// <summary>Every <typeparamref name="T"/> on the active scene objects of the loaded scenes, in the engine's order.</summary>
    public static T[] GetAllComponents<T>(World world) where T : class => world.FindAll<T>().ToArray();

    /// <summary>
    /// Replaces <paramref name="data"/> by a new store from every <typeparamref name="Key"/> component
    /// to its <typeparamref name="Value"/> component; keys without a value are left out. Meant for
    /// refreshes, not for every frame.
    /// </summary>
    public static void UpdateStoreWithComponents<Key, Value>(World world, ref FOrderedDictionary<Key, Value>? data, SearchMode mode)
        where Key : Component
        where Value : class
    {
        data = new FOrderedDictionary<Key, Value>();
        Key[] keys = GetAllComponents<Key>(world);
        for (int i = 0; i < keys.Length; i++)
        {
            Key key = keys[i];
            if (!key.Exists()) continue;
            Value? value = key.SceneObject.GetComponent<Value>();
            if (value is null)
            {
                if (mode == SearchMode.OnOrParentOfKey) value = GetComponentExt.GetComponentInParentSupportsInactive<Value>(key);
                else if (mode == SearchMode.OnOrChildOfKey) value = GetComponentExt.GetComponentInChildrenSupportsInactive<Value>(key);
            }
            if (value is null) continue;
            // The scan lists each component once, so a key compared by identity cannot be there
            // yet: the store's linear duplicate check (quadratic over a level's thousands of
            // transforms) is needed only for a key class with its own equality.
            if (IdentityKey<Key>.Value) data.content.Add(new FOrderedDictionaryPair<Key, Value> { m_key = key, m_value = value });
            else data.AddValue(key, value, false);
        }
    }

    /// <summary>Whether <typeparamref name="T"/> keeps reference equality (no Equals of its own).</summary>
    private static class IdentityKey<T>
    {
        public static readonly bool Value =
            !typeof(IEquatable<T>).IsAssignableFrom(typeof(T))
            && typeof(T).GetMethod(nameof(Equals), new[] { typeof(object) })!.DeclaringType == typeof(object);
    }

    /// <summary>
    /// Rebuilds the manager's stores: transforms and colliders to the actor on them or on their
    /// nearest ancestor. Actors removed from the manager at run time are left out.
    /// </summary>
    public static void CreateStores(ActorManager man)
    {
        UpdateStoreWithComponents(man.World, ref man.actor_Tr_Store, SearchMode.OnOrParentOfKey);
        CreateColliderStores(man);
        List<Actor> removed = man.RemovedActors;
        for (int i = 0; i < removed.Count; i++) RemoveActor(man, removed[i]);
    }

    /// <summary>Drops every entry of the manager's stores that maps to <paramref name="actor"/>.</summary>
    public static void RemoveActor(ActorManager man, Actor actor)
    {
        RemoveValue(man.actor_Tr_Store, actor);
        RemoveActorFromColliderStores(man, actor);
    }

    private static void RemoveValue<Key>(FOrderedDictionary<Key, Actor>? store, Actor actor)
    {
        if (store?.content is null) return;
        store.content.RemoveAll(p => ReferenceEquals(p.m_value, actor));
    }

    static partial void RemoveActorFromColliderStores(ActorManager man, Actor actor);

    // The 3D and 2D collider stores; see StoreUtil.Physics.cs.
    static partial void CreateColliderStores(ActorManager man);
}
