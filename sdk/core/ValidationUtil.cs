/*
 * Both entry points first turn away null arguments, then run their checks to the end without
 * stopping at the first failure, so one call reports the problems together. Each check goes
 * through Block, which adds a line and clears the result, or through Line on the warning builder,
 * which leaves the result alone. Colliders come from the other half of this partial class, which
 * searches the actor's object and its owned children, while bodies are looked up on single
 * objects. No state is kept between calls; the caller acts on the returned bool and the two texts.
 */
using System.Text;
using Engine;
using Engine.Physics;
using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>
/// Decides whether an actor or a gameplay component may run, by comparing the capabilities its
/// class declares with what its scene objects carry (rigid bodies and colliders, 3D or 2D,
/// trigger or solid) and with its place in the hierarchy. Every problem appends one issue text,
/// followed by a line break, to the error text (blocking) or the warning text. Validation never
/// logs and never raises.
/// </summary>
public static partial class ValidationUtil
{
    // The words the issue texts use for the engine's component kinds.
    /// <summary>The word issue texts use for a rigid body.</summary>
    public const string RigidBodyWord = "Rigidbody";
    /// <summary>The word issue texts use for a 2D rigid body.</summary>
    public const string RigidBody2DWord = "Rigidbody2D";
    /// <summary>The word issue texts use for a collider.</summary>
    public const string ColliderWord = "Collider";
    /// <summary>The word issue texts use for a 2D collider.</summary>
    public const string Collider2DWord = "Collider2D";
    /// <summary>The word issue texts use for a scene object.</summary>
    public const string SceneObjectWord = "GameObject";

    /// <summary>
    /// Reads "Rigidbody with Rigidbody2D or Collider with Collider2D" once joined; both mixing
    /// messages embed it.
    /// </summary>
    private const string MixPairs = RigidBodyWord + " with " + RigidBody2DWord + " or " + ColliderWord + " with " + Collider2DWord;

    /// <summary>
    /// The two missing-body texts go to the warning builder only, so an actor with colliders but no
    /// body can still pass.
    /// </summary>
    private const string NoRigidBodyWarning3D = "Issue --'Uses 3D physics but it does not have a rigidbody. So the object that will interact with this one must have one. Carefull!Physics engine performance issue.'";
    private const string NoRigidBodyWarning2D = "Issue --'Uses 2D physics but it does not have a " + RigidBody2DWord + ". So the object that will interact with this one must have one. Carefull!Physics engine performance issue.'";
    private const string InconsistentStates = "Issue--'The actor has inconsisten physics state(s). BUG'";

    /// <summary>
    /// Each row pairs an interface with the text added when the component implements it and its
    /// owner does not. Row order is the order of the messages. A new capability needs a row here,
    /// or a mismatch on it passes unnoticed.
    /// </summary>
    private static readonly (Type Capability, string Text)[] CapabilityIssues =
    {
        (typeof(ITickable), "Issue--'Gameplay component has tickable but actor does not have it. Gameplay component will not run.'"),
        (typeof(ILateTickable), "Issue--'Gameplay component has lateTickable but actor does not have it. Gameplay component will not run.'"),
        (typeof(IPhysxTickable), "Issue--'Gameplay component has PhysicsTickable but actor does not have it. Gameplay component will not run.'"),
        (typeof(IAppEvents), "Issue--'Gameplay component has AppEvent but actor does not have it. Gameplay component will not run.'"),
        (typeof(IColliderEvent), "Issue--'Gameplay component has Collider Event but actor does not have it. Gameplay component will not run.'"),
        (typeof(IColliderStayEvent), "Issue--'Gameplay component has Collider Stay Event but actor does not have it. Gameplay component will not run.'"),
        (typeof(ICollider2DEvent), "Issue--'Gameplay component has Collider 2D Event but actor does not have it. Gameplay component will not run.'"),
        (typeof(ICollider2DStayEvent), "Issue--'Gameplay component has Collider 2D Stay Event but actor does not have it. Gameplay component will not run.'"),
        (typeof(ITriggerEvent), "Issue--'Gameplay component has Trigger Event but actor does not have it. Gameplay component will not run.'"),
        (typeof(ITriggerStayEvent), "Issue--'Gameplay component has Trigger Stay Event but actor does not have it. Gameplay component will not run.'"),
        (typeof(ITrigger2DEvent), "Issue--'Gameplay component has 2D Trigger Event but actor does not have it. Gameplay component will not run.'"),
        (typeof(ITrigger2DStayEvent), "Issue--'Gameplay component has 2D Trigger Stay Event but actor does not have it. Gameplay component will not run.'"),
    };

    /// <summary>Whether <paramref name="actor"/> may run; blocking issues go to <paramref name="errMsg"/>, the others to
    /// <paramref name="warning"/>.</summary>
    public static bool ValidateActor(Actor? actor, out string errMsg, out string warning)
    {
        warning = "";
        if (actor is null)
        {
            errMsg = "No actor! BUG!";
            return false;
        }
        var err = new StringBuilder();
        var warn = new StringBuilder();
        bool valid = true;

        // The flags from here down to the collider counts are gathered once, before any check,
        // because several checks combine them.
        bool declares3D = actor.Declares3DEvents;
        bool declares2D = actor.Declares2DEvents;
        bool collision3D = actor is IColliderEvent or IColliderStayEvent;
        bool trigger3D = actor is ITriggerEvent or ITriggerStayEvent;
        bool collision2D = actor is ICollider2DEvent or ICollider2DStayEvent;
        bool trigger2D = actor is ITrigger2DEvent or ITrigger2DStayEvent;
        bool physicsTick = actor is IPhysxTickable;
        // A physics tick counts as a physics feature without choosing 3D or 2D, so the tick checks
        // below accept a body or collider of either kind.
        bool physicsFeatures = declares3D || declares2D || physicsTick;
        // Only the actor's own object is searched for bodies. A body on a child does not satisfy
        // these checks, whereas a collider on an owned child does.
        bool body3D = actor.SceneObject.GetComponent<RigidBody>() is not null;
        bool body2D = actor.SceneObject.GetComponent<RigidBody2D>() is not null;
        // GetColliders leaves out disabled colliders, so an actor whose colliders are all disabled
        // is treated as having none.
        bool colliders3D = GetColliders(actor).Count > 0;
        bool colliders2D = GetColliders2D(actor).Count > 0;

        // This does not end the validation. An actor with only a physics tick and no body or
        // collider gets three lines: this one and both tick issues below.
        if (physicsFeatures && !body3D && !body2D && !colliders3D && !colliders2D)
        {
            Block(err, ref valid, "Issue--'Has physics features yet it does not have any " + RigidBodyWord + " or " + RigidBody2DWord + " or " + ColliderWord + " or " + Collider2DWord + ". This is not supported. Actor will not run.'");
        }
        // Declared events are not compared with the components here. An actor with 3D events and
        // only 2D colliders passes this test and is blocked below for having no 3D collider.
        if ((declares3D && declares2D) || (body3D && body2D) || (colliders3D && colliders2D) || (body3D && colliders2D) || (body2D && colliders3D))
        {
            Block(err, ref valid, "Issue--'Has both physics 2D and 3D funcitonality mixed up. This is not supported. Use either 2D or 3D interface in your actor class.And do not mix " + MixPairs + " for a single actor. You can have mixing among multiple actors but not in the same actor.' ");
        }
        if (physicsTick && !body3D && !body2D)
        {
            Block(err, ref valid, "Issue--'Have physics tick yet it does not have " + RigidBodyWord + " or " + RigidBody2DWord + ". This is not supported. Actor will not run.'");
        }
        if (physicsTick && !colliders3D && !colliders2D)
        {
            Block(err, ref valid, "Issue--'Have physics tick yet it does not have " + ColliderWord + " or " + Collider2DWord + ". This is not supported. Actor will not run.'");
        }
        if (declares3D && !colliders3D) Block(err, ref valid, "Issue--'Uses 3D physics but does not have any collider.'");
        if (declares3D && !body3D) Line(warn, NoRigidBodyWarning3D);
        // Having some collider is not enough: an actor with trigger events and one solid collider
        // passes the general collider check and is blocked here. With no collider at all, both
        // lines appear.
        if (trigger3D && !HasAnyTrigger(actor)) Block(err, ref valid, "Issue--'Uses 3D trigger events but does not have any collider set as trigger.'");
        if (collision3D && !HasAnyCollider(actor)) Block(err, ref valid, "Issue--'Uses 3D collider events but does not have any collider that is NOT set as trigger.'");
        if (declares2D && !colliders2D) Block(err, ref valid, "Issue--'Uses 2D physics but does not have any " + Collider2DWord + ".'");
        if (declares2D && !body2D) Line(warn, NoRigidBodyWarning2D);
        if (trigger2D && !HasAnyTrigger2D(actor)) Block(err, ref valid, "Issue--'Uses 2D trigger events but does not have any " + Collider2DWord + " set as trigger.'");
        if (collision2D && !HasAnyCollider2D(actor)) Block(err, ref valid, "Issue--'Uses 2D collider events but does not have any " + Collider2DWord + " that is NOT set as trigger.'");

        // The count includes the actor being validated, so 1 is the normal result.
        if (CountActors(actor.SceneObject) > 1) Block(err, ref valid, "Issue--'Multiple actors are somehow attached to the " + SceneObjectWord + ".'");
        // An actor without interaction tags skips this check, and inconsistent tags only warn.
        if (actor.validTagsForInteraction is { } interaction && !interaction.IsConsistent()) Line(warn, InconsistentStates);
        // An actor must have no owner exactly when it is a root. The two halves catch an owned
        // root and an ownerless non-root.
        if ((actor.Owner is not null && actor.IsRootActor) || (actor.Owner is null && !actor.IsRootActor))
        {
            Block(err, ref valid, "Issue--'Owner information is not consistent with root actor information'");
        }

        errMsg = err.ToString();
        warning = warn.ToString();
        return valid;
    }

    /// <summary>Whether <paramref name="gcom"/> may run under <paramref name="actorThatIsOwner"/>; issues as for
    /// <see cref="ValidateActor"/>.</summary>
    public static bool ValidateGameplayComponent(GameplayComponent? gcom, Actor? actorThatIsOwner, out string errMsg, out string warning)
    {
        // Nothing below adds to it, so the warning is empty on every return from this method.
        warning = "";
        // The owner is tested first, so when both arguments are null the text is "No owner
        // actor!".
        if (actorThatIsOwner is null)
        {
            errMsg = "No owner actor!";
            return false;
        }
        if (gcom is null)
        {
            errMsg = "No Component! BUG!";
            return false;
        }
        var err = new StringBuilder();
        bool valid = true;
        SceneObject own = gcom.SceneObject;
        bool ownHasActor = CountActors(own) > 0;
        bool body3D = own.GetComponent<RigidBody>() is not null;
        bool body2D = own.GetComponent<RigidBody2D>() is not null;

        // A body is accepted on the component's own object only when a live actor sits on that
        // same object.
        if ((body3D || body2D) && !ownHasActor)
        {
            Block(err, ref valid, "Issue--'Gameplay component can not have rigidbody. Only actor and non gameplay component " + SceneObjectWord + "s can have rigidbody or " + RigidBody2DWord + ". Gameplay component will not run'");
        }
        // The walk starts at the component's own object and climbs to the root, past the owner,
        // without stopping at a hit. Each offending level adds a line, so a 3D body on the
        // component's own actorless object is reported here as well as above.
        for (Transform? t = gcom.Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (o.GetComponent<RigidBody>() is not null && CountActors(o) == 0)
            {
                Block(err, ref valid, "Issue--'This gameplay component or 'someone else above' has rigidbody but it doesn not have any actor. Only actors and non-gameplay components can have rigidbody. Gameplay component will not run'");
            }
        }
        // A second walk keeps the 2D issues after all the 3D ones; an actorless object with both
        // bodies is reported by each walk.
        for (Transform? t = gcom.Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (o.GetComponent<RigidBody2D>() is not null && CountActors(o) == 0)
            {
                Block(err, ref valid, "Issue--'This gameplay component or 'someone else above' has " + RigidBody2DWord + " but it doesn not have any actor. Only actors and non-gameplay components can have rigidbody. Gameplay component will not run'");
            }
        }

        for (int i = 0; i < CapabilityIssues.Length; i++)
        {
            (Type capability, string text) = CapabilityIssues[i];
            // The test runs one way: an owner may have capabilities the component lacks. A
            // component with ITickable and ITriggerEvent under an owner with only ITickable gets
            // one line, for the trigger event.
            if (capability.IsInstanceOfType(gcom) && !capability.IsInstanceOfType(actorThatIsOwner)) Block(err, ref valid, text);
        }

        bool declares3D = gcom is IColliderEvent or IColliderStayEvent or ITriggerEvent or ITriggerStayEvent;
        bool declares2D = gcom is ICollider2DEvent or ICollider2DStayEvent or ITrigger2DEvent or ITrigger2DStayEvent;
        // Only the component's own object is looked at, with no test of Enabled, unlike the
        // collider search used for actors. Lacking a collider is not an issue in itself here.
        bool colliders3D = own.GetComponent<Collider>() is not null;
        bool colliders2D = own.GetComponent<Collider2D>() is not null;
        if ((declares3D && declares2D) || (body3D && body2D) || (colliders3D && colliders2D) || (body3D && colliders2D) || (body2D && colliders3D))
        {
            Block(err, ref valid, "Issue--'Has both physics 2D and 3D funcitonality mixed up. This is not supported. Use either 2D or 3D interface in your gameplay component class.And do not mix " + MixPairs + " for gameplay component.' ");
        }

        // This reads the component's own OwnerActor, not the actor passed in, and the two are not
        // compared.
        if (gcom.OwnerActor is null)
        {
            Block(err, ref valid, "Issue--'Does not have any owner actor. Gameplay component must be in the ownership of an actor. They can not run standalone'");
        }

        errMsg = err.ToString();
        return valid;
    }

    /// <summary>
    /// Counts live actors on this one object, not on its children. Classes derived from Actor count
    /// too, and destroyed ones still in the component list are skipped.
    /// </summary>
    private static int CountActors(SceneObject obj)
    {
        int n = 0;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Actor && !comps[i].IsDestroyed) n++;
        }
        return n;
    }

    /// <summary>
    /// The flag is only ever cleared, so a later passing check cannot undo an earlier failure, and
    /// past the null checks the error text is empty exactly when the result is true.
    /// </summary>
    private static void Block(StringBuilder err, ref bool valid, string text)
    {
        Line(err, text);
        valid = false;
    }

    /// <summary>
    /// Each text ends with a line feed on every platform, the last one included.
    /// </summary>
    private static void Line(StringBuilder into, string text) => into.Append(text).Append('\n');
}
