using System.Text;
using Engine;

namespace VorlaSDK;

/// <summary>
/// Decides whether an actor or a gameplay component may run, by comparing the capabilities its
/// class declares with what its scene objects carry and with its place in the hierarchy. Every
/// problem appends one issue text, followed by a line break, to the error text (blocking) or the
/// warning text. Validation never logs and never raises.
/// </summary>
public static partial class ValidationUtil
{
    // The words the issue texts use for the engine's component kinds.
    public const string RigidBodyWord = "Rigidbody";
    public const string RigidBody2DWord = "Rigidbody2D";
    public const string ColliderWord = "Collider";
    public const string Collider2DWord = "Collider2D";
    public const string SceneObjectWord = "GameObject";

    private static readonly (Type Capability, string Text)[] CapabilityIssues =
    {
        (typeof(ITickable), "Issue--'Gameplay component has tickable but actor does not have it. Gameplay component will not run.'"),
        (typeof(ILateTickable), "Issue--'Gameplay component has lateTickable but actor does not have it. Gameplay component will not run.'"),
        (typeof(IPhysxTickable), "Issue--'Gameplay component has PhysicsTickable but actor does not have it. Gameplay component will not run.'"),
        (typeof(IAppEvents), "Issue--'Gameplay component has AppEvent but actor does not have it. Gameplay component will not run.'"),
    };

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

        AppendActorPhysicsIssues(actor, err, warn, ref valid);

        int actorsOnObject = 0;
        IReadOnlyList<Component> comps = actor.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Actor && !comps[i].IsDestroyed) actorsOnObject++;
        }
        if (actorsOnObject > 1) Block(err, ref valid, "Issue--'Multiple actors are somehow attached to the " + SceneObjectWord + ".'");

        if (actor.validTagsForInteraction is { } interaction && !interaction.IsConsistent())
        {
            Line(warn, "Issue--'The actor has inconsisten physics state(s). BUG'");
        }

        if ((actor.Owner is not null && actor.IsRootActor) || (actor.Owner is null && !actor.IsRootActor))
        {
            Block(err, ref valid, "Issue--'Owner information is not consistent with root actor information'");
        }

        errMsg = err.ToString();
        warning = warn.ToString();
        return valid;
    }

    public static bool ValidateGameplayComponent(GameplayComponent? gcom, Actor? actorThatIsOwner, out string errMsg, out string warning)
    {
        warning = "";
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

        AppendComponentBodyIssues(gcom, err, ref valid);

        for (int i = 0; i < CapabilityIssues.Length; i++)
        {
            (Type capability, string text) = CapabilityIssues[i];
            if (capability.IsInstanceOfType(gcom) && !capability.IsInstanceOfType(actorThatIsOwner)) Block(err, ref valid, text);
        }
        AppendComponentEventCapabilityIssues(gcom, actorThatIsOwner, err, ref valid);
        AppendComponentMixIssues(gcom, err, ref valid);

        if (gcom.OwnerActor is null)
        {
            Block(err, ref valid, "Issue--'Does not have any owner actor. Gameplay component must be in the ownership of an actor. They can not run standalone'");
        }

        errMsg = err.ToString();
        return valid;
    }

    // Physics checks; see ValidationUtil.Physics.cs.
    static partial void AppendActorPhysicsIssues(Actor actor, StringBuilder err, StringBuilder warn, ref bool valid);

    static partial void AppendComponentBodyIssues(GameplayComponent gcom, StringBuilder err, ref bool valid);

    static partial void AppendComponentEventCapabilityIssues(GameplayComponent gcom, Actor owner, StringBuilder err, ref bool valid);

    static partial void AppendComponentMixIssues(GameplayComponent gcom, StringBuilder err, ref bool valid);

    private static void Block(StringBuilder err, ref bool valid, string text)
    {
        Line(err, text);
        valid = false;
    }

    private static void Line(StringBuilder into, string text) => into.Append(text).Append('\n');
}
