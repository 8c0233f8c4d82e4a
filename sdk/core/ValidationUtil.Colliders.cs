using Engine;
using Engine.Physics;
using Engine.Physics2D;
using VorlaSDK.CoreDataLib;

namespace VorlaSDK;

public static partial class ValidationUtil
{
    /// <summary>
    /// The enabled 3D colliders of the actor's object and of its descendants reached without passing
    /// a child that carries its own actor. While the actor is active, colliders on inactive objects
    /// do not count.
    /// </summary>
    public static List<Collider> GetColliders(Actor actor) => Collect<Collider>(actor, static c => c.Enabled);

    /// <summary>The 2D form of <see cref="GetColliders"/>.</summary>
    public static List<Collider2D> GetColliders2D(Actor actor) => Collect<Collider2D>(actor, static c => c.Enabled);

    /// <summary>Whether the actor has an enabled trigger collider (see <see cref="GetColliders"/>).</summary>
    public static bool HasAnyTrigger(Actor actor) => Any(actor, GetColliders(actor), static c => c.Enabled && c.IsTrigger);

    /// <summary>Whether the actor has an enabled solid collider.</summary>
    public static bool HasAnyCollider(Actor actor) => Any(actor, GetColliders(actor), static c => c.Enabled && !c.IsTrigger);

    /// <summary>Whether the actor has an enabled 2D trigger collider.</summary>
    public static bool HasAnyTrigger2D(Actor actor) => Any(actor, GetColliders2D(actor), static c => c.Enabled && c.IsTrigger);

    /// <summary>Whether the actor has an enabled solid 2D collider.</summary>
    public static bool HasAnyCollider2D(Actor actor) => Any(actor, GetColliders2D(actor), static c => c.Enabled && !c.IsTrigger);

    private static List<T> Collect<T>(Actor actor, Func<T, bool> enabled) where T : Component
    {
        var objects = new List<SceneObject> { actor.SceneObject };
        Actor.CollectOwnedChildren(actor.Transform, objects);
        bool actorActive = actor.SceneObject.ActiveInHierarchy;
        var found = new List<T>();
        for (int o = 0; o < objects.Count; o++)
        {
            // Applied only while the actor is active. For an inactive actor its whole subtree is
            // inactive as well, and this test would drop every collider and make validation fail.
            if (actorActive && !objects[o].ActiveInHierarchy) continue;
            List<T> here = objects[o].GetComponents<T>();
            for (int i = 0; i < here.Count; i++)
            {
                if (enabled(here[i])) found.Add(here[i]);
            }
        }
        return ListExt.RemoveDuplicates(found);
    }

    private static bool Any<T>(Actor actor, List<T> colliders, Func<T, bool> test) where T : Component
    {
        bool actorActive = actor.SceneObject.ActiveInHierarchy;
        for (int i = 0; i < colliders.Count; i++)
        {
            T c = colliders[i];
            if (!c.Exists() || (actorActive && !c.SceneObject.ActiveInHierarchy)) continue;
            if (test(c)) return true;
        }
        // An empty list also ends here as false.
        return false;
    }
}
