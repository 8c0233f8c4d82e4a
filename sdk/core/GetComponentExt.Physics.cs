using Engine.Physics;
using Engine.Physics2D;

namespace VorlaSDK;

public static partial class GetComponentExt
{
    /// <summary>The actor owning a 3D collider, as a <typeparamref name="T"/>; null when not in the store.</summary>
    public static T? GetActor<T>(Collider? collider) where T : Actor => GetActorInt<Collider, T>(collider, ActorManager.Man.actor_col_store);

    /// <summary>The actor owning a 2D collider, as a <typeparamref name="T"/>; null when not in the store.</summary>
    public static T? GetActor<T>(Collider2D? collider) where T : Actor => GetActorInt<Collider2D, T>(collider, ActorManager.Man.actor_col2D_store);
}
