/*
 * Adds the collider half of the actor stores: building maps colliders to the actor on them or on
 * their nearest ancestor, and removal drops an actor's entries from both.
 */
using Engine.Physics;
using Engine.Physics2D;

namespace VorlaSDK;

public static partial class StoreUtil
{
    static partial void CreateColliderStores(ActorManager man)
    {
        UpdateStoreWithComponents<Collider, Actor>(man.World, ref man.actor_col_store, SearchMode.OnOrParentOfKey);
        UpdateStoreWithComponents<Collider2D, Actor>(man.World, ref man.actor_col2D_store, SearchMode.OnOrParentOfKey);
    }

    static partial void RemoveActorFromColliderStores(ActorManager man, Actor actor)
    {
        RemoveValue(man.actor_col_store, actor);
        RemoveValue(man.actor_col2D_store, actor);
    }
}
