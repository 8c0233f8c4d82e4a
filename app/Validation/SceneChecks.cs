/*
 * Inspects one loaded scene and reports each broken rule as text, without returning a result. Run
 * is the entry point and calls one private check per subject. Each check fetches its components
 * through CheckedScene.All, which yields those on active objects of this scene, and files its
 * findings with Add or AddWhole into the issue list the scene carries. The class keeps no mutable
 * state and no check reads another's findings, so their order decides just the order of the
 * report. The input hub is the exception to the scene-bound lookup, since it comes from the static
 * VInput.instance. The small helpers at the end of each section turn numbers, ranges, scales and
 * layer masks into message text.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using VorlaSDK;
using VorlaSDK.AI;
using VorlaSDK.InputLib;
using VorlaSDK.Movement;

namespace App.Validation;

/// <summary>
/// The rules a loaded scene must keep for the game to run it: the SDK's validation texts, and the
/// data the game's behaviours take on trust (end point targets, dress bands, the input module the
/// drag movement needs, waypoint pads, crumbs the rivals can see, the runners' make-up, and a track
/// that can be run from start to finish).
/// </summary>
internal static class SceneChecks
{
    /// <summary>The name of the model's object under which every runner renderer of the body lies.</summary>
    public const string BodyObjectName = "Body";

    // The end point has a spot for dress levels 0 to 3 only.
    private const int EndPointSpots = 4;

    /// <summary>
    /// Findings are appended in call order, so moving a call reorders the report. The track check
    /// comes last and is skipped for a scene that is not a level, such as the boot scene, which
    /// needs no track to run.
    /// </summary>
    public static void Run(CheckedScene scene)
    {
        Statuses(scene);
        Triggers(scene);
        DressBands(scene);
        Runners(scene);
        EndPoints(scene);
        DragMovement(scene);
        PathTrampolines(scene);
        Crumbs(scene);
        Hazards(scene);
        Scales(scene);
        if (scene.IsLevel) TrackCheck.Run(scene);
    }

    /// <summary>The SDK's validation of actors and components: blocking texts and warnings, one issue per text.</summary>
    private static void Statuses(CheckedScene scene)
    {
        foreach (Actor actor in scene.All<Actor>())
        {
            // The fresh errors are only a fallback for an empty stored status, while the fresh
            // warnings are reported in either case.
            ValidationUtil.ValidateActor(actor, out string errors, out string warnings);
            // The status the pass stored wins; a fresh check covers actors the pass never reached.
            string status = actor.ActorStatus.Length > 0 ? actor.ActorStatus : errors;
            foreach (string line in Lines(status + warnings)) scene.Add(actor, $"{actor.GetType().Name}: {line}");
        }
        // Components get no fresh check here: this loop just reads the status each one already
        // holds, and an empty status yields no lines and so no finding.
        foreach (GameplayComponent component in scene.All<GameplayComponent>())
        {
            foreach (string line in Lines(component.ComponentStatus)) scene.Add(component, $"{component.GetType().Name}: {line}");
        }
    }

    /// <summary>
    /// Splits a status into trimmed, non-empty lines and drops repeats, so "a\n\n a \nb" gives "a"
    /// and "b". Trimming first is what makes " a " and "a" count as the same text.
    /// </summary>
    private static IEnumerable<string> Lines(string text) =>
        text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).Distinct();

    /// <summary>Trigger behaviours hear only the trigger volumes on their own object.</summary>
    private static void Triggers(CheckedScene scene)
    {
        // Reports a behaviour whose own object lacks an enabled trigger collider. Colliders on
        // children are deliberately not searched, as they would not set it off.
        void Need(Behaviour b)
        {
            // The scene lookup filters on active objects, not on enabled components, so a
            // behaviour that is switched off still arrives here and is skipped.
            if (!b.Enabled) return;
            bool has = b.SceneObject.GetComponents<Collider>().Any(c => c.Enabled && c.IsTrigger);
            if (!has) scene.Add(b, $"{b.GetType().Name} has no enabled trigger collider on its own object: no runner ever sets it off");
        }
        foreach (PathTrampoline t in scene.All<PathTrampoline>()) Need(t);
        foreach (JumpTrampoline t in scene.All<JumpTrampoline>()) Need(t);
        foreach (EndPointControl e in scene.All<EndPointControl>()) Need(e);
        foreach (FallZone f in scene.All<FallZone>()) Need(f);
        foreach (WindMachine w in scene.All<WindMachine>()) Need(w);
    }

    /// <summary>Moving hazards, catwalks and wind machines: the numbers they run on must make a hazard a runner can get past.</summary>
    private static void Hazards(CheckedScene scene)
    {
        // The number checks below are written as negated comparisons, such as !(x >= 0), because
        // every ordered comparison with NaN is false: a NaN is then reported, whereas x < 0 would
        // let it through.
        foreach (MovingHazard h in scene.All<MovingHazard>())
        {
            // The path tests form one chain, so a hazard gets at most one finding about its path.
            // The missing path must be tested first, because the later branches read the path's
            // transform and object.
            if (!h.path.Exists())
            {
                scene.Add(h, "MovingHazard has no path: expected a Waypoint whose children are the points it moves along; it stands still");
            }
            else if (h.path.Transform.ChildCount < 2)
            {
                scene.Add(h, $"MovingHazard's path '{HierarchyPath.Of(h.path.SceneObject)}' has {h.path.Transform.ChildCount} point(s): expected at least 2 child objects to move between");
            }
            else if (h.path.Transform.IsChildOf(h.Transform))
            {
                scene.Add(h, $"MovingHazard's path '{HierarchyPath.Of(h.path.SceneObject)}' lies under the hazard itself: it moves with the hazard; expected it beside the hazard");
            }
            // One ShuttleMovement in any of the three lists is enough. A null list counts as
            // having none.
            bool shuttle = new[] { h.commonMoveList, h.AIMoveList, h.playerMoveList }.Any(l => l?.Any(m => m is ShuttleMovement) ?? false);
            if (!shuttle) scene.Add(h, "MovingHazard has no ShuttleMovement in its movement lists: expected one to move it along its path; it stands still");
            // Positive infinity passes the >= 0 test, hence the separate finite test. Zero is
            // valid and stands for the speed in the movement description.
            if (!(h.speed >= 0f) || !float.IsFinite(h.speed)) scene.Add(h, $"MovingHazard speed is {Num(h.speed)}: expected 0 (the description's own) or more metres per second");
            // Both ends are allowed, so 0 and 1 pass. The upper bound already rules out infinity,
            // so no finite test is needed.
            if (!(h.startPhase >= 0f && h.startPhase <= 1f)) scene.Add(h, $"MovingHazard startPhase is {Num(h.startPhase)}: expected a share of one round from 0 to 1");
            if (!(h.rehitDelay >= 0f)) scene.Add(h, $"MovingHazard rehitDelay is {Num(h.rehitDelay)}: expected 0 or more seconds");
            // A hit has to cost richness, so a sum of exactly 0 is reported as well as a gain.
            float perHit = h.RichnessPerHit();
            if (!(perHit < 0f)) scene.Add(h, $"MovingHazard's tasksOnContact change richness by {Num(perHit)} a contact: expected a ChangeRichness task with a negative richness, or touching it costs nothing");
            if (!h.SceneObject.GetComponents<Collider>().Any(c => c.Enabled && c.IsTrigger))
                scene.Add(h, "MovingHazard has no enabled trigger collider on its own object: no runner ever touches it");
        }
        foreach (Catwalk w in scene.All<Catwalk>())
        {
            if (!(w.length > 0f)) scene.Add(w, $"Catwalk length is {Num(w.length)}: expected a length above 0 m");
            // The narrowing test runs only when both widths are above 0, so a zero width is not
            // reported twice. Equal widths are also a finding: 2 m to 2 m does not narrow.
            if (!(w.startWidth > 0f) || !(w.endWidth > 0f)) scene.Add(w, $"Catwalk widths are {Num(w.startWidth)} to {Num(w.endWidth)} m: expected both above 0");
            else if (!(w.endWidth < w.startWidth)) scene.Add(w, $"Catwalk does not narrow: startWidth {Num(w.startWidth)} m, endWidth {Num(w.endWidth)} m; expected endWidth below startWidth");
            // Stands apart from the chain above, so one catwalk can be reported both for not
            // narrowing and for ending too narrow. The > 0 test leaves zero and negative widths to
            // the finding above.
            if (w.endWidth > 0f && w.endWidth < Catwalk.MinWidth) scene.Add(w, $"Catwalk endWidth {Num(w.endWidth)} m is narrower than a runner can cross: expected {Num(Catwalk.MinWidth)} m or more");
            if (w.PlankCount == 0) scene.Add(w, "Catwalk has no planks: expected child objects with a collider on the ground layer to lay along it");
            foreach (Transform plank in Enumerable.Range(0, w.Transform.ChildCount).Select(w.Transform.GetChild))
            {
                // The pattern fails both for no collider and for a trigger, and either way the
                // plank cannot carry a runner. The finding names the plank, not the catwalk. Only
                // direct children are looked at.
                if (plank.SceneObject.GetComponent<Collider>() is not { IsTrigger: false })
                    scene.Add(plank.SceneObject, "Catwalk plank has no solid collider: expected one, or runners fall through it");
            }
        }
        // The wind check needs the lowest side speed among the scene's players, so it is gathered
        // before the wind machines are visited. Infinity is the starting value that any real speed
        // undercuts.
        int players = 0;
        float slowest = float.PositiveInfinity;
        foreach (PlayerControl p in scene.All<PlayerControl>())
        {
            players++;
            slowest = MathF.Min(slowest, p.m_sideSpeed);
        }
        foreach (WindMachine w in scene.All<WindMachine>())
        {
            // A scene without players skips the steering test. Otherwise the push must stay under
            // three quarters of the slowest side speed: at 4 m/s the limit is 3 m/s, so a push of
            // 3 is reported and 2.9 passes.
            if (!(w.pushSpeed > 0f) || !float.IsFinite(w.pushSpeed)) scene.Add(w, $"WindMachine pushSpeed is {Num(w.pushSpeed)}: expected above 0 metres per second");
            else if (players > 0 && w.pushSpeed >= slowest * 0.75f)
                scene.Add(w, $"WindMachine pushSpeed {Num(w.pushSpeed)} m/s leaves the player too little steering against it (side speed {Num(slowest)} m/s): expected under {Num(slowest * 0.75f)} m/s");
        }
    }

    /// <summary>Every richness from 0 to the runner's maximum must fall in a band, listed from the top down.</summary>
    private static void DressBands(CheckedScene scene)
    {
        foreach (DressChanger changer in scene.All<DressChanger>())
        {
            // The actor set on the changer takes precedence, and the one on the same object is the
            // fallback. Without either there is no maximum or starting richness to test the bands
            // against, so the changer is left after one finding.
            RunnerActor? actor = changer.actor.Exists() ? changer.actor : changer.SceneObject.GetComponent<RunnerActor>();
            if (!actor.Exists())
            {
                scene.Add(changer, $"DressChanger has no RunnerActor on its object: it refuses to start (\"{DressChanger.InvalidInspectorDataError}\")");
                continue;
            }
            if (changer.dressChangeData?.constraints is not { } constraints)
            {
                scene.Add(changer, $"DressChanger has no dress bands: it refuses to start (\"{DressChanger.InvalidDressDataError}\")");
                continue;
            }
            // Null entries are dropped but each band keeps its position in the list, so messages
            // point at the entry a designer sees. A list of A, null, B gives bands 0 and 2.
            var bands = new List<(int Index, DressData Band)>();
            for (int i = 0; i < constraints.Count; i++)
            {
                if (constraints[i] is { } band) bands.Add((i, band));
            }

            // An empty list of bands is not caught earlier. It shows up here as gaps at 0 and over
            // the whole range up to a positive maximum, and again below as a starting richness in
            // no band.
            foreach (string gap in Uncovered(bands.Select(b => b.Band).ToList(), actor.maxRichness))
                scene.Add(changer, $"dress bands leave richness {gap} in no band: the runner's state there is Invalid, and a player arriving so at the end point gets \"{EndPointControl.InvalidLevelMessage}\"");

            // Compares the upper ends of neighbouring bands, where equal ends pass. It stops at
            // the first pair out of order, since one misplaced band would otherwise cause several
            // findings about the same list.
            for (int k = 1; k < bands.Count; k++)
            {
                DressData above = bands[k - 1].Band, below = bands[k].Band;
                if (below.maxRichness > above.maxRichness)
                {
                    scene.Add(changer, $"dress bands are not listed from the highest to the lowest: band {bands[k].Index} {Range(below)} comes after band {bands[k - 1].Index} {Range(above)}, so the dress levels come out the wrong way round");
                    break;
                }
            }

            // Levels count from 0, so five bands reach level 4 while the end point's last spot is
            // level 3.
            if (bands.Count > EndPointSpots)
                scene.Add(changer, $"{bands.Count} dress bands make dress levels up to {bands.Count - 1}, but the end point has spots for levels 0 to {EndPointSpots - 1}: a player arriving in a higher band gets \"{EndPointControl.InvalidLevelMessage}\"");

            // Filed under the actor rather than the changer, because the starting richness is the
            // actor's own value.
            if (!bands.Any(b => b.Band.IsThisRichnessValid(actor.richness)))
                scene.Add(actor, $"starts with richness {Num(actor.richness)}, which lies in no dress band");
        }
    }

    /// <summary>The parts of [0, max] that no band holds, as texts like "(3, 4]".</summary>
    internal static List<string> Uncovered(List<DressData> bands, float max)
    {
        var gaps = new List<string>();
        // Zero needs a test of its own, because the walk below deals in ranges that exclude their
        // lower end and so never looks at 0 itself.
        if (!bands.Any(b => b.IsThisRichnessValid(0f))) gaps.Add("0");
        // Bands hold (min, max]: walk up from 0, always taking the band that reaches furthest.
        float reached = 0f;
        // Every turn raises reached, which is what ends the loop: a chosen band must end above it,
        // and a gap ends either at a band starting above it or at max. A max of 0 or less skips
        // the walk. With bands (0, 3] and (4, 10] and max 10, it goes from 0 to 3, finds no band
        // holding on from there, notes "(3, 4]", resumes at 4 and ends at 10.
        while (reached < max)
        {
            // A band continues the cover if it starts at or below the point reached and ends above
            // it, so touching and overlapping bands leave no gap. NaN marks that there is no such
            // band.
            float next = bands.Where(b => b.minRichness <= reached && b.maxRichness > reached).Select(b => b.maxRichness).DefaultIfEmpty(float.NaN).Max();
            if (!float.IsNaN(next))
            {
                reached = next;
                continue;
            }
            // Finds where cover begins again. Bands whose end is not above their start hold
            // nothing and are passed over, as they would close the gap too early.
            float resume = bands.Where(b => b.minRichness > reached && b.maxRichness > b.minRichness).Select(b => b.minRichness).DefaultIfEmpty(max).Min();
            // Cuts the gap at max: with bands (0, 3] and (12, 20] and max 10, the gap reads "(3,
            // 10]", not "(3, 12]".
            resume = MathF.Min(resume, max);
            gaps.Add($"({Num(reached)}, {Num(resume)}]");
            reached = resume;
        }
        return gaps;
    }

    private static string Range(DressData band) => $"({Num(band.minRichness)}, {Num(band.maxRichness)}]";

    /// <summary>
    /// Keeps at most three decimals and uses a point whatever the machine's culture, so reports
    /// read the same everywhere. Very small values lose their digits: 0.0004 prints as "0".
    /// </summary>
    internal static string Num(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Runners: the controls and triggers expect the collider on the runner's own object, and size their probes from the body.</summary>
    private static void Runners(CheckedScene scene)
    {
        foreach (RunnerActor runner in scene.All<RunnerActor>())
        {
            SceneObject obj = runner.SceneObject;
            if (!obj.GetComponents<Collider>().Any(c => c.Enabled))
            {
                // Searched only to make the message more useful, by telling a misplaced collider
                // from a missing one.
                Collider? below = obj.GetComponentInChildren<Collider>();
                string where = below is null ? "it has no collider at all" : $"its collider is on '{below.Transform.PathFrom(obj.Transform)}'";
                scene.Add(runner, $"the runner's collider is not on its root object ({where}): pickups, trampolines, fall zones and the end point look for the runner's controls on the object whose collider enters them");
            }

            // The order of the hierarchy matters here: a prop's renderer that is found before the
            // body's would give the probes its bounds, even though the body has a renderer too.
            Renderer? first = obj.GetComponentInChildren<Renderer>();
            if (first is null)
            {
                scene.Add(runner, "the runner has no renderer: its controls size their ground and side probes from the first renderer's bounds");
            }
            else if (!UnderBody(first.Transform, obj.Transform))
            {
                scene.Add(runner, $"the runner's first renderer is '{first.Transform.PathFrom(obj.Transform)}' ({first.GetType().Name}), not part of its body (under '{BodyObjectName}'): its controls size their ground and side probes from that renderer's bounds");
            }

            // The chain gives at most one finding about who controls the runner. The tag is
            // compared only when exactly one control is present, since with both or neither there
            // is no right tag to expect.
            bool player = obj.GetComponent<PlayerControl>() is not null;
            bool rival = obj.GetComponent<AIControl>() is not null;
            if (player && rival) scene.Add(runner, "the runner has both a PlayerControl and an AIControl");
            else if (!player && !rival) scene.Add(runner, "the runner has neither a PlayerControl nor an AIControl on its object: nothing moves it");
            else if (player && !runner.IsPlayer) scene.Add(runner, "the runner has a PlayerControl but no player tag: trampolines and pickups take it for a rival");
            else if (rival && runner.IsPlayer) scene.Add(runner, "the runner has an AIControl but a player tag: trampolines and pickups take it for the player");
            // Outside the chain, so a rival with a wrong tag is still checked for its first
            // target.
            if (rival && !obj.GetComponent<AIControl>()!.startTarget.Exists()) scene.Add(runner, "the rival's AIControl has no startTarget: it never sets off");
        }
    }

    /// <summary>
    /// Climbs from the renderer's object towards the runner and stops before the runner itself. The
    /// renderer's own object may be the body, but a runner that happens to be named "Body" does not
    /// make all its renderers count. Case is ignored.
    /// </summary>
    private static bool UnderBody(Transform t, Transform runner)
    {
        for (Transform? p = t; p is not null && !ReferenceEquals(p, runner); p = p.Parent)
        {
            if (string.Equals(p.SceneObject.Name, BodyObjectName, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>The finish: a spot for every dress level the player can arrive in and a target pair per rival.</summary>
    private static void EndPoints(CheckedScene scene)
    {
        List<EndPointControl> ends = scene.All<EndPointControl>();
        List<AIControl> rivals = scene.All<AIControl>();
        // Only a level must have a finish and a player. Any end point that does exist is checked
        // below in other scenes too.
        if (scene.IsLevel && ends.Count == 0) scene.AddWhole("the level has no end point (EndPointControl): it can never be won");
        if (scene.IsLevel && scene.All<PlayerControl>().Count == 0) scene.AddWhole("the level has no player (a runner with PlayerControl)");

        foreach (EndPointControl end in ends)
        {
            // Counts the targets that are really set, so empty slots do not count and a null list
            // counts as 0. A rival needs one of each kind, which makes the shorter list the limit:
            // 3 first and 2 second targets make 2 pairs, and with 3 rivals the message says the
            // third one stops.
            int first = end.firstTargetForAI?.Count(t => t.Exists()) ?? 0;
            int second = end.secondTargetForAI?.Count(t => t.Exists()) ?? 0;
            int pairs = Math.Min(first, second);
            if (pairs < rivals.Count)
            {
                string lists = first == second ? $"{pairs} AI target pair{(pairs == 1 ? "" : "s")}" : $"{first} first and {second} second AI targets, so {pairs} pair{(pairs == 1 ? "" : "s")},";
                string who = pairs == 0 ? "every rival that arrives stops" : $"the {Ordinal(pairs + 1)} rival to arrive and any after it stop";
                scene.Add(end, $"{lists} for {rivals.Count} rivals: {who} there with \"{EndPointControl.TargetNullMessage}\"");
            }

            // The position in both arrays is the dress level, so they must keep the same order,
            // with EndPointSpots entries each.
            Transform?[] spots = [end.uglyTr, end.decentTr, end.beautifulTr, end.eliteTr];
            string[] spotNames = ["uglyTr", "decentTr", "beautifulTr", "eliteTr"];
            // Collects the levels that players can arrive in. A set avoids reporting one missing
            // spot once per player, and its sorting lists the findings from the lowest level up.
            var needed = new SortedSet<int>();
            foreach (PlayerControl player in scene.All<PlayerControl>())
            {
                DressChanger? changer = player.SceneObject.GetComponent<DressChanger>();
                int count = changer?.dressChangeData?.constraints?.Count ?? 0;
                // A player without a DressChanger needs the spot for level 1 only.
                if (changer is null) needed.Add(1);
                // Two bands need levels 0 and 1. The cap keeps the level within the spots array,
                // and the bands beyond it are reported by DressBands.
                for (int level = 0; level < Math.Min(count, EndPointSpots); level++) needed.Add(level);
            }
            foreach (int level in needed)
            {
                if (!spots[level].Exists()) scene.Add(end, $"{spotNames[level]} is not set: a player arriving at dress level {level} has no spot to walk to");
            }
        }
    }

    private static string Ordinal(int n) => n switch
    {
        1 => "first",
        2 => "second",
        3 => "third",
        _ => n.ToString(CultureInfo.InvariantCulture) + "th",
    };

    /// <summary>The drag movement model finds its input module in the hub when it starts.</summary>
    private static void DragMovement(CheckedScene scene)
    {
        // Asks for the exact type, so a class derived from RunnerInputModule does not count. The
        // hub is whichever one VInput.instance holds when the check runs, not necessarily an
        // object of this scene, so this depends on what was loaded before.
        bool hubHasModule = VInput.instance.Exists() && (VInput.instance.inputs?.Any(m => m.Exists() && m.GetType() == typeof(RunnerInputModule)) ?? false);
        if (hubHasModule) return;
        foreach (MoveableActor actor in scene.All<MoveableActor>())
        {
            (string Name, List<MoveDescription?>? List)[] lists = [("commonMoveList", actor.commonMoveList), ("playerMoveList", actor.playerMoveList), ("AIMoveList", actor.AIMoveList)];
            foreach ((string name, List<MoveDescription?>? list) in lists)
            {
                // Unlike the hub's module, a derived ChampionMovementModule does count here. Each
                // list holding one gives its own finding, so an actor can be reported up to three
                // times.
                if (list is null || !list.Any(d => d is ChampionMovementModule)) continue;
                string hub = VInput.instance.Exists() ? "the input hub (VInput) has no RunnerInputModule" : "there is no input hub (VInput)";
                scene.Add(actor, $"{name} holds a ChampionMovementModule but {hub}: it stops with \"{ChampionMovementModule.SeriousBugMessage}\"");
            }
        }
    }

    /// <summary>Path pads need somewhere to send runners.</summary>
    private static void PathTrampolines(CheckedScene scene)
    {
        foreach (PathTrampoline pad in scene.All<PathTrampoline>())
        {
            if (pad.pathMode == PathMode.FollowWayPoint)
            {
                // Waypoints are looked for on the pad and below it. With none found, the loop over
                // empty ones has nothing to do, so the pad gets a single finding.
                List<Waypoint> waypoints = pad.SceneObject.GetComponentsInChildren<Waypoint>();
                if (waypoints.Count == 0)
                    scene.Add(pad, "PathTrampoline follows a waypoint (FollowWayPoint) but has no Waypoint in its hierarchy: it sends nobody");
                // Every empty waypoint is reported, even beside good ones, because the pad may
                // pick any of them. The finding goes to the waypoint, where the points have to be
                // added.
                foreach (Waypoint w in waypoints.Where(w => w.Transform.ChildCount == 0))
                    scene.Add(w, "Waypoint has no points (child objects): the pad that picks it sends nobody");
            }
            else if (!pad.orienterForNext.Exists())
            {
                scene.Add(pad, $"PathTrampoline ({pad.pathMode}) has no orienterForNext: its move has no end, so it sends nobody");
            }
        }
    }

    /// <summary>The breadcrumb probes see only crumbs whose collider lies in their layer mask.</summary>
    private static void Crumbs(CheckedScene scene)
    {
        // Works in two passes: first the actors that can see no crumb at all, then the single
        // crumbs that some remaining actor misses.
        List<Crumb> crumbs = scene.All<Crumb>();
        var seers = new List<(ActorAI Ai, LayerMask Mask)>();
        foreach (ActorAI ai in scene.All<ActorAI>())
        {
            foreach (BreadcrumbInputTask task in ai.description?.inputTasks?.OfType<BreadcrumbInputTask>() ?? [])
            {
                // An actor blind to all crumbs is reported once and kept out of seers. Otherwise
                // the second pass would blame every crumb for what is wrong with one mask. With no
                // crumbs in the scene, nothing is reported.
                if (crumbs.Count > 0 && !crumbs.Any(c => Visible(c, task.interestPointMask)))
                    scene.Add(ai, $"{ai.GetType().Name}: none of the scene's {crumbs.Count} crumbs lies in its BreadcrumbInputTask's interestPointMask ({Layers(scene, task.interestPointMask)}): it never finds one");
                else
                    seers.Add((ai, task.interestPointMask));
            }
        }
        foreach (Crumb crumb in crumbs)
        {
            // Without an enabled collider the layer makes no difference, so the crumb gets this
            // one finding and the mask test is skipped.
            Collider? collider = crumb.SceneObject.GetComponents<Collider>().FirstOrDefault(c => c.Enabled);
            if (collider is null)
            {
                scene.Add(crumb, "Crumb has no enabled collider on its object: the breadcrumb probes can never hit it");
                continue;
            }
            foreach ((ActorAI ai, LayerMask mask) in seers)
            {
                // The layer that counts is that of the crumb's object. The loop stops at the first
                // actor that misses the crumb, so a crumb outside three masks is reported once,
                // naming one actor.
                if (mask.Contains(crumb.SceneObject.Layer)) continue;
                scene.Add(crumb, $"Crumb is on layer '{scene.LayerName(crumb.SceneObject.Layer)}', outside the interestPointMask of '{HierarchyPath.Of(ai.SceneObject)}' ({Layers(scene, mask)}): its probes never see it");
                break;
            }
        }
    }

    /// <summary>
    /// Runners, colliders and trampolines need a positive scale on every axis in the world: a zero
    /// or negative one turns them over or flat (a runner flips upside down and falls through the
    /// ground), and their triggers and probes meet runners on the wrong side or not at all.
    /// </summary>
    private static void Scales(CheckedScene scene)
    {
        // Groups the component names by object, so an object with a runner and a collider gets one
        // finding naming both. The separate list keeps the order in which objects were first met,
        // which a dictionary does not promise.
        var kinds = new Dictionary<SceneObject, List<string>>();
        var order = new List<SceneObject>();
        void Note(Component c)
        {
            if (!kinds.TryGetValue(c.SceneObject, out List<string>? list))
            {
                kinds[c.SceneObject] = list = [];
                order.Add(c.SceneObject);
            }
            string name = c.GetType().Name;
            // Two colliders of the same type on one object are named once.
            if (!list.Contains(name)) list.Add(name);
        }
        // The order of these loops sets the order of the names in a message, with the runner and
        // trampolines ahead of their colliders.
        foreach (RunnerActor r in scene.All<RunnerActor>()) Note(r);
        foreach (JumpTrampoline t in scene.All<JumpTrampoline>()) Note(t);
        foreach (PathTrampoline t in scene.All<PathTrampoline>()) Note(t);
        foreach (Collider c in scene.All<Collider>()) Note(c);
        foreach (Engine.Physics2D.Collider2D c in scene.All<Engine.Physics2D.Collider2D>()) Note(c);

        foreach (SceneObject obj in order)
        {
            Vector3 world = obj.Transform.LossyScale;
            // All three axes must be above 0, so a scale of 0 or NaN on a single axis is enough
            // for a finding.
            if (world.X > 0 && world.Y > 0 && world.Z > 0) continue;
            // Name the object whose own scale does it, nearest first.
            Transform from = obj.Transform;
            // Climbs from the object to the root and stops at the first one whose own scale is not
            // positive. For an object at (1, 1, 1) under a parent at (1, -1, 1), that is the
            // parent, which is where the designer has to change it. If no object qualifies, the
            // object itself stays named.
            for (Transform? t = obj.Transform; t is not null; t = t.Parent)
            {
                Vector3 own = t.LocalScale;
                if (!(own.X > 0 && own.Y > 0 && own.Z > 0))
                {
                    from = t;
                    break;
                }
            }
            string source = ReferenceEquals(from, obj.Transform)
                ? $"its own scale is {Scale(from.LocalScale)}"
                : $"'{HierarchyPath.Of(from.SceneObject)}' above it has the scale {Scale(from.LocalScale)}";
            scene.Add(obj, $"{string.Join(", ", kinds[obj])} with the scale {Scale(world)} in the world ({source}): a zero or negative scale turns it over or flat, so a runner flips upside down and falls, and colliders and trampolines meet runners on the wrong side or not at all; use positive scales, and a rotation to turn it");
        }
    }

    private static string Scale(Vector3 s) => $"({Num(s.X)}, {Num(s.Y)}, {Num(s.Z)})";

    /// <summary>
    /// Both conditions are needed: a crumb on the right layer with its collider switched off still
    /// cannot be hit by a probe.
    /// </summary>
    private static bool Visible(Crumb crumb, LayerMask mask) =>
        mask.Contains(crumb.SceneObject.Layer) && crumb.SceneObject.GetComponents<Collider>().Any(c => c.Enabled);

    /// <summary>
    /// Tests each of the 32 layers a mask can hold, in ascending order. Layers without a name in
    /// the settings appear as their number, and an empty mask reads "no layers", so the message
    /// never shows empty brackets.
    /// </summary>
    private static string Layers(CheckedScene scene, LayerMask mask)
    {
        var names = new List<string>();
        for (int i = 0; i < 32; i++)
        {
            if (mask.Contains(i)) names.Add(scene.LayerName(i));
        }
        return names.Count == 0 ? "no layers" : string.Join(", ", names);
    }
}
