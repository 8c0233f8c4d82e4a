using Engine.Data;
using Engine.Physics;
using Engine.Physics2D;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

public partial class ActorManager
{
    /// <summary>Every 3D collider of the loaded scenes → the actor on it or on its nearest ancestor.</summary>
    [RuntimeOnly, CanNotEdit]
    public FOrderedDictionary<Collider, Actor>? actor_col_store;

    /// <summary>Every 2D collider of the loaded scenes → the actor on it or on its nearest ancestor.</summary>
    [RuntimeOnly, CanNotEdit]
    public FOrderedDictionary<Collider2D, Actor>? actor_col2D_store;
}
