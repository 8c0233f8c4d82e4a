using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Physics;

namespace VorlaSDK.AI;

/// <summary>
/// Looks straight ahead of the AI for a crumb; when the straight probe hits nothing, sweeps a wide
/// sphere ahead and lists the crumbs it meets as candidates.
/// </summary>
public class BreadcrumbInputTask : IAIInputTask
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public float pathWidth = 1f;
    public float pointLookupDistance = 5f;
    public LayerMask interestPointMask;
    public Color pathWidthColor = new(1f, 1f, 1f, 1f);
    public Color distanceColor = new(1f, 0f, 0f, 1f);
    public float pathWidthDebugAheadOffset = 0.2f;
    public Vector3 raycastDistanceDebugSize = new(1f, 1f, 1f);

    [RuntimeOnly]
    public RayHit[]? hits;

    [RuntimeOnly]
    public RayHit[]? aheadHit;

    [RuntimeOnly]
    public Transform? AI_transform;

    [RuntimeOnly]
    public BreadCrumbAI? crumbAI;

    private List<Crumb>? candidates;

    public Type ValidActorAIType => typeof(BreadCrumbAI);

    public void OnInitAI(ActorAI actorAI)
    {
        // One slot per crumb present now: the wide probe can never report more crumbs than exist.
        hits = new RayHit[actorAI.World.FindAll<Crumb>().Count];
        aheadHit = new RayHit[1];
        AI_transform = actorAI.Transform;
        crumbAI = actorAI.SceneObject.GetComponent<BreadCrumbAI>();
    }

    public void GetAIInput()
    {
        BreadCrumbAIInput? input = crumbAI.Exists() ? crumbAI.BreadCrumbAIInput : null;
        if (input is null || !AI_transform.Exists() || hits is null || aheadHit is null) return;
        PhysicsWorld physics = AI_transform.World.Physics;
        Vector3 origin = AI_transform.Position;
        Vector3 forward = AI_transform.Forward;

        int ahead = physics.CastRayAll(origin, forward, aheadHit, pointLookupDistance, interestPointMask);
        input.AheadCrumb = null;
        input.NearCrumbs = null;
        if (ahead > 0)
        {
            // Whatever the ray hit blocks the wide probe, crumb or not.
            input.AheadCrumb = aheadHit[0].Transform.SceneObject.GetComponent<Crumb>();
            return;
        }

        int count = physics.SweepSphereAll(origin, pathWidth, forward, hits, pointLookupDistance, interestPointMask);
        if (count == 0) return;
        // The record's list is refilled in place: a new one per probe would allocate on every tick.
        List<Crumb> crumbs = candidates ??= new List<Crumb>(hits.Length);
        crumbs.Clear();
        for (int i = 0; i < count; i++)
        {
            Crumb? crumb = hits[i].Transform.SceneObject.GetComponent<Crumb>();
            if (crumb is not null) crumbs.Add(crumb);
        }
        input.AllCrumbs = crumbs;
    }

    public void OnCleanupAI(ActorAI actorAI) { }

    public void DrawDebug(Transform transform)
    {
        Engine.Diagnostics.DebugDraw draw = transform.World.Debug;
        draw.WireSphere(transform.Position + new Vector3(0f, 0f, pathWidthDebugAheadOffset), pathWidth, pathWidthColor);
        raycastDistanceDebugSize.Z = pointLookupDistance;
        draw.WireBox(transform.Position, raycastDistanceDebugSize, distanceColor);
    }
#pragma warning restore CS1591
}
