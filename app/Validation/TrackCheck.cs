using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;

namespace App.Validation;

/// <summary>
/// Can the level be run from start to finish, and does every gap kill whoever falls into it?
/// The walkable polygons make islands; a path pad joins the island it stands on to the island of
/// its landing (and, for rivals, of its <c>targetForNext</c>), a jump pad to the next island ahead
/// within the longest jump it could make. Each runner must get from its start to the end point
/// over the pads it may use. A gap is open ground between two islands (no ground collider under
/// it); everything that falls there must land in a fall zone before it lands on anything solid.
/// </summary>
internal static class TrackCheck
{
    // Spacing of the samples along polygon edges and across gaps, in metres.
    private const float EdgeStep = 1f;
    private const float GapStep = 0.5f;
    private const float JumpStep = 0.25f;

    // How far past an edge a runner stands in the gap, and how wide a gap can be before it is the end of the world.
    private const float Probe = 0.3f;
    private const float MaxGap = 60f;

    // How far before and past a catwalk its ends must find walkable area (the polygons stop short of an edge).
    private const float CatwalkStep = 1f;

    // Ground counts when its top lies within a metre under the walkable height.
    private const float GroundProbe = 1.5f;
    /// <summary>
    /// The ray starts half a metre above the sample, so a fall zone is found down to 199.5 m below
    /// it.
    /// </summary>
    private const float FallDepth = 200f;

    /// <summary>
    /// Flags, because one pad can serve both kinds; a link is open to a runner when the two values
    /// share a bit.
    /// </summary>
    [Flags]
    private enum Kind
    {
        Player = 1,
        Rival = 2,
    }

    private sealed record Link(int From, int To, Kind Who);

    public static void Run(CheckedScene scene)
    {
        WalkableArea area = WalkableArea.Build(scene);
        if (area.Polygons.Count == 0)
        {
            scene.AddWhole("the level has no walkable polygons (NavSurface): the rivals cannot run and the track cannot be checked");
            return;
        }

        LayerMask ground = GroundMask(scene);
        var links = new List<Link>();
        PathPadLinks(scene, area, links);
        JumpPadLinks(scene, area, ground, links);
        CatwalkLinks(scene, area, links);
        Reachability(scene, area, links);
        Gaps(scene, area, ground);
    }

    private static LayerMask GroundMask(CheckedScene scene)
    {
        // Union of the layers players and rivals stand on, so one ray answers for both. If no
        // runner names a layer, the one called Ground is used, and without that layer everything
        // counts.
        int mask = 0;
        foreach (PlayerControl p in scene.All<PlayerControl>()) mask |= p.m_groundMask.Value;
        foreach (AIControl a in scene.All<AIControl>()) mask |= a.m_groundMask.Value;
        if (mask != 0) return new LayerMask(mask);
        int layer = scene.Settings.LayerIndex("Ground");
        return layer >= 0 ? LayerMask.FromLayers(layer) : LayerMask.Everything;
    }

    private static void PathPadLinks(CheckedScene scene, WalkableArea area, List<Link> links)
    {
        foreach (PathTrampoline pad in scene.All<PathTrampoline>())
        {
            if (!pad.Enabled) continue;
            Kind who = pad.whoCanFollow switch
            {
                PathFollowMode.CanFollowPlayer => Kind.Player,
                PathFollowMode.CanFollowNPC => Kind.Rival,
                _ => Kind.Player | Kind.Rival,
            };
            WalkableArea.Island? from = area.IslandAt(pad.Transform.Position);
            if (from is null)
            {
                scene.Add(pad, $"the pad at {WalkableArea.Describe(pad.Transform.Position)} is not over the walkable area: runners cannot reach it");
                continue;
            }

            var landings = new List<(string Name, Vector3 At)>();
            if (pad.pathMode == PathMode.FollowWayPoint)
            {
                foreach (VorlaSDK.Movement.Waypoint w in pad.SceneObject.GetComponentsInChildren<VorlaSDK.Movement.Waypoint>())
                {
                    // The last child of each waypoint is taken as its landing; a waypoint without
                    // children gives none.
                    if (w.Transform.ChildCount > 0) landings.Add((w.Transform.PathFrom(pad.Transform) + "'s last point", w.Transform.GetChild(w.Transform.ChildCount - 1).Position));
                }
            }
            else if (pad.orienterForNext.Exists())
            {
                landings.Add(($"landing '{NameOf(pad.orienterForNext, pad.Transform)}'", pad.orienterForNext.Position));
            }

            foreach ((string name, Vector3 at) in landings)
            {
                WalkableArea.Island? to = area.IslandAt(at);
                if (to is null) scene.Add(pad, $"its {name} at {WalkableArea.Describe(at)} is not over the walkable area: runners land in the gap");
                else links.Add(new Link(from.Id, to.Id, who));
            }

            // This adds a second way out for rivals only. A target off the walkable area adds no
            // link and, unlike a landing, raises no issue.
            if ((who & Kind.Rival) != 0 && pad.targetForNext.Exists())
            {
                WalkableArea.Island? next = area.IslandAt(pad.targetForNext.Position);
                if (next is not null) links.Add(new Link(from.Id, next.Id, Kind.Rival));
            }
        }
    }

    /// <summary>
    /// A catwalk joins the island its near end stands on to the island of its far end, for the
    /// player: the rivals' agents keep to the walkable polygons and need pads of their own.
    /// </summary>
    private static void CatwalkLinks(CheckedScene scene, WalkableArea area, List<Link> links)
    {
        foreach (Catwalk walk in scene.All<Catwalk>())
        {
            if (!walk.Enabled || !(walk.length > 0f)) continue;
            Transform t = walk.Transform;
            Vector3 near = t.TransformPoint(new Vector3(0f, 0f, -CatwalkStep));
            Vector3 far = t.TransformPoint(new Vector3(0f, 0f, walk.length + CatwalkStep));
            WalkableArea.Island? from = area.IslandAt(near), to = area.IslandAt(far);
            if (from is null) scene.Add(walk, $"the catwalk's near end at {WalkableArea.Describe(near)} is not over the walkable area: runners cannot step onto it");
            if (to is null) scene.Add(walk, $"the catwalk's far end at {WalkableArea.Describe(far)} is not over the walkable area: runners step off it into the gap");
            if (from is null || to is null) continue;
            if (from.Id == to.Id)
            {
                scene.Add(walk, $"the catwalk from {WalkableArea.Describe(near)} to {WalkableArea.Describe(far)} crosses no gap: both ends lie on the walkable area at {from}; expected it over the open ground between two stretches");
                continue;
            }
            links.Add(new Link(from.Id, to.Id, Kind.Player));
        }
    }

    private static string NameOf(Transform t, Transform pad) => t.IsChildOf(pad) ? t.PathFrom(pad) : HierarchyPath.Of(t.SceneObject);

    private static void JumpPadLinks(CheckedScene scene, WalkableArea area, LayerMask ground, List<Link> links)
    {
        float gravity = scene.Settings.Gravity.Length();
        // Best case, so that a possible jump is not missed: speed 8 with multiplier 0.5 counts as
        // 8 * 1, and a 1.5 pickup makes it 12 m/s, or 24 m in a 2 s flight. Without a player it is
        // 0.
        float runSpeed = scene.All<PlayerControl>().Select(p => p.m_forwardSpeed * Math.Max(p.movementSpeedMultiplier, 1f)).DefaultIfEmpty(0f).Max() * FastestSpeedUp(scene);
        foreach (JumpTrampoline pad in scene.All<JumpTrampoline>())
        {
            if (!pad.Enabled) continue;
            WalkableArea.Island? from = area.IslandAt(pad.Transform.Position);
            if (from is null)
            {
                scene.Add(pad, $"the pad at {WalkableArea.Describe(pad.Transform.Position)} is not over the walkable area: runners cannot reach it");
                continue;
            }
            // A mode that is neither of the two exclusive ones passes both tests and can add two
            // links, each searched with its own reach.
            if (pad.whoCanJump != JumpMode.CanJumpNPC)
            {
                float reach = MathF.Min(MaxGap, runSpeed * LongestFlight(pad.player_jumpDesc, gravity));
                if (NextIslandAhead(area, pad.Transform, from.Id, reach) is int to) links.Add(new Link(from.Id, to, Kind.Player));
            }
            if (pad.whoCanJump != JumpMode.CanJumpPlayer)
            {
                // A rival's jump carries it further the further it is from its start: only the gap's width bounds it.
                if (NextIslandAhead(area, pad.Transform, from.Id, MaxGap) is int to) links.Add(new Link(from.Id, to, Kind.Rival));
            }
        }
    }

    /// <summary>The largest speed factor a pickup of the scene can give (1 without speed-ups).</summary>
    private static float FastestSpeedUp(CheckedScene scene)
    {
        float fastest = 1f;
        foreach (Pickable p in scene.All<Pickable>())
        {
            foreach (ChangeMovementSpeed task in p.tasksOnEquip?.OfType<ChangeMovementSpeed>() ?? [])
                fastest = MathF.Max(fastest, task.speedMultiplier);
        }
        return fastest;
    }

    /// <summary>
    /// Seconds in the air at most: the rise under the world's gravity alone (the jump's own
    /// slowing only shortens it), then the fall from that height at the landing rule.
    /// </summary>
    internal static float LongestFlight(PlayerJumpDesc d, float gravity)
    {
        // Without a downward pull the flight has no end; the caller cuts the reach to MaxGap. The
        // negated test catches NaN as well.
        if (!(gravity > 0f)) return float.PositiveInfinity;
        float v = MathF.Max(d.m_initialJumpVelotity, 0f);
        // With v 10 and gravity 10, the rise under gravity takes 1 s and reaches 100 / 20 = 5 m; a
        // constant jump time of 0.5 s gives 10 * 0.5 = 5 m.
        float rise = d.m_useGravityForJump ? v / gravity : MathF.Max(d.m_constantJumpTime, 0f);
        float height = d.m_useGravityForJump ? v * v / (2f * gravity) : v * rise;
        // From 5 m at gravity 10 this is sqrt(2 * 5 / 10) = 1 s. A landing speed cap of 5 adds 5 /
        // 5 = 1 s for the whole drop at that speed. The sum is an upper bound, since a capped fall
        // takes no longer than both parts together.
        float free = MathF.Sqrt(2f * height / gravity);
        float fall = d.m_useGravityForLanding
            ? free + (d.m_useSpeedCapForLanding && d.m_minLandingSpeed > 0f ? height / d.m_minLandingSpeed : 0f)
            : d.m_constantLandingSpeed > 0f ? height / d.m_constantLandingSpeed : float.PositiveInfinity;
        return rise + fall;
    }

    /// <summary>The first other island straight ahead of the pad, past open ground, within <paramref name="reach"/> metres.</summary>
    private static int? NextIslandAhead(WalkableArea area, Transform pad, int own, float reach)
    {
        Vector3 forward = Maths.SafeNormalize(WalkableArea.Flat(pad.Forward));
        // A pad whose forward is vertical has no horizontal heading, so +Z is used to keep the
        // samples moving.
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        // Set at the first sample off the area. Until then walkable samples are skipped, so ground
        // reached without crossing a gap is not taken for a landing.
        bool left = false;
        for (float d = 0f; d <= reach; d += JumpStep)
        {
            Vector3 p = pad.Position + forward * d;
            if (!area.Over(p))
            {
                left = true;
                continue;
            }
            if (!left) continue;
            WalkableArea.Island? island = area.IslandAt(p);
            if (island is not null && island.Id != own) return island.Id;
            // Coming back to the pad's own island ends the search without a link.
            if (island is not null) return null;
        }
        return null;
    }

    private static void Reachability(CheckedScene scene, WalkableArea area, List<Link> links)
    {
        List<EndPointControl> ends = scene.All<EndPointControl>();
        if (ends.Count == 0) return;
        // Keyed by island and keeping the first end point on each, because reaching any one of
        // these islands is enough for a runner.
        var endIslands = new Dictionary<int, EndPointControl>();
        foreach (EndPointControl end in ends)
        {
            WalkableArea.Island? island = area.IslandAt(end.Transform.Position);
            if (island is null) scene.Add(end, $"the end point at {WalkableArea.Describe(end.Transform.Position)} is not over the walkable area");
            else endIslands.TryAdd(island.Id, end);
        }
        // The end points are all off the area here and already reported, so the runners are not
        // checked.
        if (endIslands.Count == 0) return;

        var runners = new List<(SceneObject Runner, Kind Who)>();
        foreach (PlayerControl p in scene.All<PlayerControl>()) runners.Add((p.SceneObject, Kind.Player));
        foreach (AIControl a in scene.All<AIControl>()) runners.Add((a.SceneObject, Kind.Rival));

        foreach ((SceneObject runner, Kind who) in runners)
        {
            Vector3 at = runner.Transform.Position;
            WalkableArea.Island? start = area.IslandAt(at);
            if (start is null)
            {
                scene.Add(runner, $"starts at {WalkableArea.Describe(at)}, {SceneChecks.Num(area.DistanceTo(at))} m off the walkable area");
                continue;
            }
            HashSet<int> reached = Reach(start.Id, links, who);
            if (reached.Overlaps(endIslands.Keys)) continue;

            EndPointControl end = endIslands.Values.First();
            string reachable = string.Join(" and ", reached.OrderBy(i => i).Select(i => area.Islands[i].ToString()));
            string target = string.Join(" or ", endIslands.Keys.Select(i => area.Islands[i].ToString()));
            string pads = who == Kind.Player ? "the player" : "rivals";
            scene.Add(runner, $"cannot reach the end point '{HierarchyPath.Of(end.SceneObject)}': it can run on the walkable area at {reachable}, but no trampoline that {pads} may use joins that to the end point's area at {target}");
        }
    }

    private static HashSet<int> Reach(int start, List<Link> links, Kind who)
    {
        // Breadth-first search along the links' direction. With 0 to 1 for the player and 1 to 2
        // for both, the player reaches 0, 1 and 2 from 0, while a rival stays on 0. An island is
        // queued only when newly added, so loops of pads end.
        var reached = new HashSet<int> { start };
        var todo = new Queue<int>();
        todo.Enqueue(start);
        while (todo.Count > 0)
        {
            int island = todo.Dequeue();
            foreach (Link link in links)
            {
                if (link.From == island && (link.Who & who) != 0 && reached.Add(link.To)) todo.Enqueue(link.To);
            }
        }
        return reached;
    }

    /// <summary>Open ground between islands: every sample of it must drop into a fall zone before anything solid.</summary>
    private static void Gaps(CheckedScene scene, WalkableArea area, LayerMask ground)
    {
        PhysicsWorld physics = scene.World.Physics;
        int side = scene.All<PlayerControl>().Aggregate(0, (m, p) => m | p.sideObstacleMask.Value);
        // One entry per pair of islands, which becomes one issue: Where bounds the failing
        // samples, Gap the open strips they lie in, Solid is set once a sample hit something
        // solid, and Edge is the polygon that opened the entry.
        var uncovered = new Dictionary<(int, int), (Bounds Where, Bounds Gap, bool Solid, WalkableArea.Polygon Edge)>();
        var hits = new RayHit[32];

        foreach (WalkableArea.Polygon polygon in area.Polygons)
        {
            Vector3[] pts = polygon.Points;
            for (int e = 0; e < pts.Length; e++)
            {
                Vector3 a = pts[e], b = pts[(e + 1) % pts.Length];
                Vector3 along = WalkableArea.Flat(b - a);
                float length = along.Length();
                if (length < 1e-3f) continue;
                // A quarter turn of the edge on the ground plane, such as (0, 0, 1) to (1, 0, 0).
                // The points may run either way round, so the result is flipped when it faces the
                // polygon's centre.
                Vector3 outward = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
                if (Vector3.Dot(outward, WalkableArea.Flat((a + b) * 0.5f - polygon.Centre)) < 0f) outward = -outward;

                // Samples sit in the middle of equal parts: an edge of 2.4 m gets 3, at 0.4, 1.2
                // and 2 m.
                int samples = Math.Max(1, (int)MathF.Ceiling(length / EdgeStep));
                for (int k = 0; k < samples; k++)
                {
                    Vector3 p = Vector3.Lerp(a, b, (k + 0.5f) / samples);
                    // Walkable area just past the edge means another polygon carries on there, so
                    // no gap starts here.
                    if (area.Over(p + outward * Probe)) continue;

                    // Past the edge: a gap when walkable area lies across it, the edge of the world otherwise.
                    float across = -1f;
                    // The probe point was just found open, so the point one step before the first
                    // walkable one is open too; the halving below relies on that.
                    for (float d = Probe + GapStep; d <= MaxGap; d += GapStep)
                    {
                        if (area.Over(p + outward * d))
                        {
                            across = d;
                            break;
                        }
                    }
                    if (across < 0f) continue;
                    // A side obstacle between the two edges closes this line across the gap, so no
                    // fall is tested on it.
                    if (side != 0 && physics.CastRay(p + Vector3.UnitY * 0.5f, outward, out _, across, new LayerMask(side), QueryTriggers.Ignore)) continue;
                    Vector3 far = p + outward * across;
                    int farIsland = area.IslandAt(far)?.Id ?? -1;
                    // The far edge lies within the last step: halve it down to a centimetre.
                    float lo = across - GapStep, hi = across;
                    // lo stays open and hi stays walkable, so hi ends within a centimetre past the
                    // far edge; half a metre takes six halvings.
                    while (hi - lo > 0.01f)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (area.Over(p + outward * mid)) hi = mid;
                        else lo = mid;
                    }
                    // Each sample stands for half a step of edge to either side, so the boxes of
                    // neighbouring samples meet.
                    Vector3 halfStep = along / samples * 0.5f;
                    var gap = Bounds.FromMinMax(Vector3.Min(p - halfStep, p + halfStep), Vector3.Max(p - halfStep, p + halfStep));
                    gap.Encapsulate(p + outward * hi + halfStep);
                    gap.Encapsulate(p + outward * hi - halfStep);

                    for (float d = Probe; d < across; d += GapStep)
                    {
                        Vector3 s = p + outward * d;
                        // A ground collider outside the walkable polygons still holds a runner up,
                        // so this sample is not open.
                        if (HasGround(physics, s, ground)) continue;
                        FallResult fall = Fall(physics, s, hits);
                        if (fall == FallResult.FallZone) continue;
                        // Ordered, so a gap seen from both sides shares one entry: 2 facing 0 and
                        // 0 facing 2 both give (0, 2). Equal ids mean a gap within one island.
                        var key = (Math.Min(polygon.Island, farIsland), Math.Max(polygon.Island, farIsland));
                        if (uncovered.TryGetValue(key, out var found))
                        {
                            found.Where.Encapsulate(s);
                            found.Gap.Encapsulate(gap);
                            // The tuple read out is a copy, so the grown boxes must be written
                            // back.
                            uncovered[key] = (found.Where, found.Gap, found.Solid || fall == FallResult.Solid, found.Edge);
                        }
                        else
                        {
                            uncovered[key] = (Bounds.FromMinMax(s, s), gap, fall == FallResult.Solid, polygon);
                        }
                    }
                }
            }
        }

        foreach (var (where, gap, solid, edge) in uncovered.Values)
        {
            string why = solid
                ? "a runner who falls there lands on something solid before any fall zone and never dies"
                : "a runner who falls there never dies";
            scene.Add(edge.Surface, $"the gap at {WalkableArea.Describe(gap)} has no fall zone under it at {WalkableArea.Describe(where)}: {why}");
        }
    }

    private static bool HasGround(PhysicsWorld physics, Vector3 at, LayerMask ground) =>
        physics.CastRay(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out _, GroundProbe, ground, QueryTriggers.Ignore);

    /// <summary>
    /// Only FallZone covers a sample; the other two both raise an issue and differ in its wording.
    /// </summary>
    private enum FallResult
    {
        FallZone,
        Solid,
        Nothing,
    }

    private static FallResult Fall(PhysicsWorld physics, Vector3 at, RayHit[] hits)
    {
        // Triggers are included because fall zones are looked for among them, and all hits are
        // collected because the nearest may be one to pass through.
        int n = physics.CastRayAll(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, hits, FallDepth, LayerMask.Everything, QueryTriggers.Include);
        // Nearest first, so a floor above a fall zone decides the result. Only the first n entries
        // belong to this cast, as the samples share the buffer.
        Array.Sort(hits, 0, n, Comparer<RayHit>.Create((x, y) => x.Distance.CompareTo(y.Distance)));
        for (int i = 0; i < n; i++)
        {
            Collider c = hits[i].Collider;
            if (c.IsTrigger)
            {
                // A trigger without an enabled fall zone stops nobody, so the search goes on below
                // it.
                FallZone? zone = c.SceneObject.GetComponent<FallZone>();
                if (zone is not null && zone.Enabled) return FallResult.FallZone;
                continue;
            }
            // A runner's own body is no floor.
            if (c.SceneObject.GetComponentInParent<RunnerActor>() is not null) continue;
            return FallResult.Solid;
        }
        return FallResult.Nothing;
    }
}
