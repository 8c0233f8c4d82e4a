using System.Numerics;
using Engine;
using Engine.Data;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.AI;

/// <summary>
/// Makes the crumb straight ahead the target, or else picks one candidate by chance among those well
/// ahead of the camera that are not the crumb chosen last; then holds the decision until the AI has
/// come within 5 units of the target or the target has left the camera's forward zone.
/// </summary>
public class BreadcrumbOutputTask : IAIOutputTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>Closer than this to its target, the AI is done with it.</summary>
    public const float ReachDistance = 5f;

    /// <summary>A candidate must lie at least this far in front of the camera plane.</summary>
    public const float CameraForwardDistance = 15f;

    [RuntimeOnly]
    public ActorAI? actorAI;

    [RuntimeOnly]
    public BreadCrumbAI? crumbAI;

    [RuntimeOnly]
    public Crumb? lastCrumb;

    [RuntimeOnly]
    public Transform? camTr;

    [RuntimeOnly]
    public Transform? actorTr;

    public Type ValidActorAIType => typeof(BreadCrumbAI);

    public void OnInitAI(ActorAI control)
    {
        camTr = control.World.MainCamera?.Transform;
        actorAI = control;
        actorTr = control.Transform;
        crumbAI = control.SceneObject.GetComponent<BreadCrumbAI>();
    }

    /// <summary>The crumb lies at least 15 units ahead of the camera plane and more than 5 units from the AI.</summary>
    public bool IsCrumbValidForCamera(Crumb? crumb)
    {
        if (!crumb.Exists() || !actorTr.Exists()) return false;
        // A camera that appears (or is replaced) after initialisation is picked up here.
        if (!camTr.Exists()) camTr = actorTr.World.MainCamera?.Transform;
        if (!camTr.Exists()) return false;
        Vector3 at = crumb.Transform.Position;
        return Vector3.Dot(at - camTr.Position, camTr.Forward) >= CameraForwardDistance
            && Vector3.Distance(actorTr.Position, at) > ReachDistance;
    }

    public void CalculateAIOutput()
    {
        BreadCrumbAIInput? input = crumbAI.Exists() ? crumbAI.BreadCrumbAIInput : null;
        if (input is null || !actorAI.Exists()) return;

        Crumb? ahead = input.AheadCrumb;
        if (ahead.Exists())
        {
            actorAI.AIOutput!.Target = ahead.Transform;
            actorAI.UnlockCondition = DoneWith(ahead);
            return;
        }

        List<Crumb>? candidates = input.AllCrumbs;
        if (candidates is null) return;
        for (int i = 0; i < candidates.Count; i++)
        {
            Crumb crumb = candidates[i];
            if (!crumb.Exists() || ReferenceEquals(crumb, lastCrumb) || !IsCrumbValidForCamera(crumb) || !crumb.ChooseCrumb()) continue;
            actorAI.UnlockCondition = DoneWith(crumb);
            lastCrumb = crumb;
            actorAI.AIOutput!.Target = crumb.Transform;
            return;
        }
    }

    // One condition per task, pointed at the crumb of the last decision: a new closure per decision
    // would allocate several times a second for every AI.
    private Crumb? doneWithCrumb;
    private GamePredicateDelegate? doneWith;

    private GamePredicateDelegate DoneWith(Crumb crumb)
    {
        doneWithCrumb = crumb;
        return doneWith ??= IsDoneWithCrumb;
    }

    // A crumb that has gone away is done with as well, so the AI looks for the next one.
    private bool IsDoneWithCrumb()
    {
        Crumb? crumb = doneWithCrumb;
        return !crumb.Exists() || !actorTr.Exists()
            || Vector3.Distance(actorTr.Position, crumb.Transform.Position) < ReachDistance
            || !IsCrumbValidForCamera(crumb);
    }

    public void OnCleanupAI(ActorAI actorAI) { }

    public void DrawDebug(Transform transform) { }
#pragma warning restore CS1591
}
