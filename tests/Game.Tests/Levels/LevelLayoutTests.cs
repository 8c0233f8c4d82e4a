/*
 * Boots the scenes that LevelLayout.All lists, one per test case, and measures the loaded objects
 * against fixed limits. Each test boots its own level and disposes it at the end, so none builds
 * on what another left. All but the last test judge the level without stepping it; the last one
 * taps once and steps frame by frame until the finish has taken over the rivals. The runway runs
 * along +Z with the lanes spread over X, and Stretches and Gaps hold (start, end) pairs in Z.
 * Before decides which trampolines belong to a gap, for the player's crossing and for the rivals'
 * alike.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Support;
using VorlaSDK.Pickables;

namespace Game.Tests.Levels;

/// <summary>The shipped levels after the first, loaded as the app loads them and measured against the level rules.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelLayoutTests
{
    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void A_level_prepares_and_loads_without_a_report(string scene)
    {
        using var level = LevelLayout.Boot(scene);

        // Reports is read only after the boot and this call, so the empty check covers both
        // together.
        level.Game.Content.Prepare(scene);

        Assert.Empty(level.Reports);
        Assert.True(level.Player.GetComponent<RunnerActor>()!.IsValid);
        Assert.All(level.Rivals, r => Assert.True(r.GetComponent<RunnerActor>()!.IsValid, r.SceneObject.Name));
        // Every runner knows the clip to go back to after a pad's move before it has jumped once.
        Assert.Same(level.Player.runClip, level.Player.lastClip);
        // ReferenceEquals inside Assert.True, unlike Assert.Same, leaves room for a message that
        // names the rival and the clip it would go back to.
        Assert.All(level.Rivals, r => Assert.True(ReferenceEquals(r.runClip, r.lastClip), $"{r.SceneObject.Name} goes back to {r.lastClip?.Name ?? "nothing"}"));
    }

    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void A_level_holds_150_to_240_pickups_a_kilometre_of_every_kind(string scene)
    {
        using var level = LevelLayout.Boot(scene);
        List<Pickable> pickups = level.All<Pickable>();
        // The density counts the way from the player's start to the finish, not the whole runway:
        // 1200 m gives 1.2 km, so 180 to 288 pickups pass.
        float kilometres = (level.Finish.Transform.Position.Z - level.Player.Transform.Position.Z) / 1000f;

        Assert.InRange(pickups.Count / kilometres, 150f, 240f);
        // A pickup without tasks has a null list, which counts as empty. Flattening the lists
        // means a kind of task has to occur just once anywhere in the level.
        var tasks = pickups.SelectMany(p => p.tasksOnEquip ?? []).ToList();
        // The strict signs ask for a gain and a loss; a richness of 0 satisfies neither check, nor
        // does a speed multiplier of exactly 1 below.
        Assert.Contains(tasks, t => t is ChangeRichness { richness: > 0f });
        Assert.Contains(tasks, t => t is ChangeRichness { richness: < 0f });
        Assert.Contains(tasks, t => t is ChangeMovementSpeed { speedMultiplier: > 1f });
        Assert.Contains(tasks, t => t is ChangeMovementSpeed { speedMultiplier: < 1f });
        Assert.Contains(tasks, t => t is RotateAbsorbable);
        Assert.Contains(tasks, t => t is SpawnParticle);
        // Coins count for the coin counter only.
        Assert.Contains(pickups, p => p.statsToAdd is { Count: > 0 } && !(p.tasksOnEquip ?? []).OfType<ChangeRichness>().Any());
        // Gates: good and bad side by side, many of them.
        Assert.True(pickups.Count(p => p.SceneObject.Name == "Good") >= 8, "fewer than 8 gates");
        Assert.NotEmpty(level.All<MoveablePickable>());
    }

    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void The_runway_takes_45_to_90_seconds_at_the_players_forward_speed(string scene)
    {
        using var level = LevelLayout.Boot(scene);

        float length = level.Finish.Transform.Position.Z - level.Player.Transform.Position.Z;
        // This is the plain time without speed changes or stops. At 20 m/s the allowed 45 to 90
        // seconds mean a runway of 900 to 1800 m.
        float seconds = length / level.Player.m_forwardSpeed;

        Assert.InRange(seconds, 45f, 90f);
        // The float third argument is a tolerance in metres, where an int would mean decimal
        // places. The first stretch may start up to 20 m before or after the player.
        Assert.Equal(level.Player.Transform.Position.Z, level.Stretches[0].Start, 20f);
        Assert.True(level.Stretches[^1].End >= level.Finish.Transform.Position.Z - 0.01f, "the runway stops short of the finish");
    }

    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void Side_walls_tagged_side_run_along_both_edges_of_every_stretch(string scene)
    {
        using var level = LevelLayout.Boot(scene);
        // Only solid colliders count, since a trigger would let a runner pass through the edge.
        var walls = level.All<Engine.Physics.Collider>().Where(c => c.SceneObject.CompareTag("side") && !c.IsTrigger).Select(c => c.Bounds).ToList();

        foreach (var (start, end) in level.Stretches)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The inner face of a wall decides, which is Max.X on the left and Min.X on the
                // right. A left wall from -4 to -3.5 passes; one from -4 to -3.2 reaches too far
                // into the runway and one that ends at -4.6 stands too far out.
                var edge = walls.Where(b => side < 0 ? b.Max.X <= -3.4f && b.Max.X > -4.5f : b.Min.X >= 3.4f && b.Min.X < 4.5f).ToList();
                // Samples lie one metre apart, starting half a metre in: a stretch from 0 to 10 is
                // probed at 0.5, 1.5 and so on to 9.5. Different walls may cover different
                // samples, so an edge can be built from several pieces.
                for (float z = start + 0.5f; z < end; z += 1f)
                    Assert.True(edge.Any(b => b.Min.Z <= z && b.Max.Z >= z), $"no wall at {(side < 0 ? "left" : "right")} z {z}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void Every_rival_has_a_target_pair_and_the_four_spots_face_the_camera(string scene)
    {
        using var level = LevelLayout.Boot(scene);
        EndPointControl finish = level.Finish;

        Assert.InRange(level.Rivals.Count, 3, 5);
        // The arrays may have empty slots, so the filled ones are counted instead of taking the
        // length.
        Assert.True(finish.firstTargetForAI!.Count(t => t is not null) >= level.Rivals.Count);
        Assert.True(finish.secondTargetForAI!.Count(t => t is not null) >= level.Rivals.Count);
        // Y is set to 0 after normalizing, which leaves a vector shorter than 1 when the camera is
        // higher than the finish. That is why the check below normalizes again. A camera 10 m back
        // and 10 m up gives (0, 0.71, -0.71), then (0, 0, -0.71), and finally (0, 0, -1).
        Vector3 toCamera = Vector3.Normalize(level.World.MainCamera!.Transform.Position - finish.Transform.Position) with { Y = 0f };
        foreach (Transform? spot in new[] { finish.uglyTr, finish.decentTr, finish.beautifulTr, finish.eliteTr })
        {
            Assert.NotNull(spot);
            // For unit vectors a dot product above 0.9 allows about 25 degrees away from the
            // camera's direction.
            Assert.True(Vector3.Dot(spot.Forward, Vector3.Normalize(toCamera)) > 0.9f, $"{spot.SceneObject.Name} faces {spot.Forward}");
        }
        Assert.NotNull(finish.endParticleTr);
        Assert.NotEmpty(finish.endParticleTr.SceneObject.GetComponentsInChildren<Engine.Rendering.Particles.ParticleSystem>());
        foreach (AIControl rival in level.Rivals)
        {
            Assert.NotNull(rival.startTarget);
            // A rival heads straight for this target, so it crosses the finish only if the target
            // lies behind it.
            Assert.True(rival.startTarget.Position.Z > finish.Transform.Position.Z, $"{rival.SceneObject.Name} heads for a point before the finish");
        }
    }

    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void A_fall_zone_lies_under_every_gap_and_a_player_pad_crosses_it(string scene)
    {
        using var level = LevelLayout.Boot(scene);
        var zones = level.All<FallZone>().Where(z => z.killsPlayer).Select(LevelLayout.TriggerBounds).ToList();
        // The smallest multiplier of the level gives the worst case for a jump. The appended 1
        // keeps Min from throwing when there are no speed tasks and keeps the result at normal
        // speed or below: 1.3 and 0.7 give 0.7, while 1.3 alone gives 1.
        float slowest = level.All<Pickable>().SelectMany(p => p.tasksOnEquip ?? []).OfType<ChangeMovementSpeed>()
            .Select(t => t.speedMultiplier).Append(1f).Min();
        float slowSpeed = level.Player.m_forwardSpeed * slowest;

        // Without this check a level with no gaps would pass the loop below untested.
        Assert.NotEmpty(level.Gaps);
        foreach (var (start, end) in level.Gaps)
        {
            // A single zone has to span the gap in full, both across and along, because two zones
            // that each cover half do not count. Its top stays below -1, so a runner reaches it
            // only by falling.
            Assert.True(zones.Any(b => b.Min.X <= -3.5f && b.Max.X >= 3.5f && b.Min.Z <= start && b.Max.Z >= end && b.Max.Y < -1f),
                $"no fall zone under the gap from {start} to {end}");

            // A jump pad before the gap throws even a slowed runner over it; a path pad lands beyond it.
            var jumps = level.All<JumpTrampoline>().Where(p => p.whoCanJump != JumpMode.CanJumpNPC)
                .Where(p => Before(LevelLayout.TriggerBounds(p), start)).ToList();
            // The comparison with the NPC mode drops pads for rivals alone and keeps those that
            // also serve the player. Before accepts a trigger that ends in the last 6 m ahead of
            // the edge: for a gap at 100, a Max.Z above 94 and up to 100.01.
            var paths = level.All<PathTrampoline>().Where(p => p.whoCanFollow != PathFollowMode.CanFollowNPC)
                .Where(p => Before(LevelLayout.TriggerBounds(p), start)).ToList();
            // Or a catwalk spans it, from solid runway to solid runway, on solid boards of the ground layer.
            var walks = level.All<Catwalk>().Where(w => w.Transform.Position.Z <= start + 0.5f && w.Transform.Position.Z + w.length >= end - 0.5f).ToList();
            foreach (Catwalk walk in walks)
            {
                float near = walk.Transform.Position.Z, far = near + walk.length;
                // Ground is probed 0.1 m outside both ends, so a catwalk that stops over the gap
                // fails even though the half metre of slack above let it in.
                Assert.True(level.OnGround(near - 0.1f) && level.OnGround(far + 0.1f), $"{walk.SceneObject.Name} from {near} to {far} does not join the runway on both sides");
                Assert.True(walk.endWidth >= Catwalk.MinWidth && walk.endWidth < walk.startWidth, $"{walk.SceneObject.Name} runs {walk.startWidth} to {walk.endWidth} m wide");
                // The catwalk's own object is left out, so its collider may be a trigger or on
                // another layer; the child planks may not.
                Assert.All(walk.SceneObject.GetComponentsInChildren<Collider>().Where(b => b.SceneObject != walk.SceneObject),
                    b => Assert.True(!b.IsTrigger && level.World.Physics.LayerName(b.SceneObject.Layer) == "Ground", $"{walk.SceneObject.Name}: plank {b.SceneObject.Name} is no solid ground"));
            }
            // One way over is enough, but the loops below then hold all jump and path pads found
            // here to their landing, not just the best one.
            Assert.True(jumps.Count + paths.Count + walks.Count > 0, $"no pad or catwalk for the player before the gap at {start}");
            foreach (JumpTrampoline pad in jumps)
            {
                // Take-off is the earliest contact, when the runner's front edge meets the near
                // side of the trigger, and so gives the shortest reach. With a trigger from 95.5,
                // a half width of 0.5, a flight of 1.2 s and 14 m/s, the runner comes down at 95 +
                // 16.8 = 111.8, which clears a gap ending at 110 with the required half metre.
                float takeOff = LevelLayout.TriggerBounds(pad).Min.Z - LevelLayout.RunnerHalfWidth;
                float reach = takeOff + LevelLayout.FlightSeconds(pad.player_jumpDesc) * slowSpeed;
                Assert.True(reach > end + 0.5f, $"{pad.SceneObject.Name} carries a slowed runner to {reach}, short of {end}");
            }
            foreach (PathTrampoline pad in paths)
            {
                Assert.NotNull(pad.orienterForNext);
                Vector3 landing = pad.orienterForNext.Position;
                Assert.True(landing.Z > end + 1f && level.OnGround(landing.Z, 0.5f), $"{pad.SceneObject.Name} lands at {LevelLayout.At(landing)}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void The_walkable_polygons_join_start_and_finish_except_across_gaps_bridged_for_every_rival(string scene)
    {
        using var level = LevelLayout.Boot(scene);
        NavMeshWorld nav = level.World.Navigation;
        var corners = new List<Vector3>();
        float finishZ = level.Finish.Transform.Position.Z;

        // Fewer islands than stretches would mean that walkable area joins two of them across a
        // gap; more would mean that a stretch is broken up.
        Assert.Equal(level.Stretches.Count, nav.IslandCount);
        // Each stretch is one walkable piece from end to end (the last one onto the finish).
        foreach (var (start, end) in level.Stretches)
        {
            // The ends are set 1.5 m in from the edges: a stretch from 0 to 100 is tested from 1.5
            // to 98.5. The stretch that reaches the finish is tested to 2 m beyond it instead.
            Vector3 from = new(0f, 0f, start + 1.5f), to = new(0f, 0f, end >= finishZ - 0.01f ? finishZ + 2f : end - 1.5f);
            Assert.True(nav.CalculatePath(from, to, corners), $"no path from {LevelLayout.At(from)}");
            // The last corner is compared with the goal too, so a path that stops short fails even
            // if the call returned true.
            Assert.True(Vector3.Distance(corners[^1], to) < 0.1f, $"the path from {LevelLayout.At(from)} ends at {LevelLayout.At(corners[^1])}, not {LevelLayout.At(to)}");
        }

        var pads = level.All<PathTrampoline>().Where(p => p.whoCanFollow != PathFollowMode.CanFollowPlayer).ToList();
        foreach (AIControl rival in level.Rivals)
        {
            // A rival walks a straight line to its target; each gap on that line has a pad that carries it over.
            float x = rival.Transform.Position.X;
            // The gap checks below look for pads at this one X, which holds only while the rival
            // keeps to its lane.
            Assert.True(MathF.Abs(rival.startTarget!.Position.X - x) < 0.3f, $"{rival.SceneObject.Name} runs across the lanes");
            Assert.True(nav.SamplePosition(rival.startTarget.Position, 0.5f, out _), $"{rival.SceneObject.Name}'s target is off the walkable area");
            foreach (var (start, end) in level.Gaps)
            {
                // The pad has to lie under the rival's lane as well as close to the gap, since a
                // pad in another lane would never be touched.
                PathTrampoline? pad = pads.FirstOrDefault(p => Before(LevelLayout.TriggerBounds(p), start) && LevelLayout.Covers(LevelLayout.TriggerBounds(p), x));
                Assert.True(pad is not null, $"nothing carries {rival.SceneObject.Name} over the gap at {start}");
                Vector3 landing = pad.orienterForNext!.Position;
                Assert.True(landing.Z > end && nav.SamplePosition(landing, 0.5f, out _), $"{pad.SceneObject.Name} lands at {LevelLayout.At(landing)}");
                // Landing and next target both stay within 0.3 m of the starting X. A pad that
                // shifted the rival would make the search for the next gap's pad look in the wrong
                // lane.
                Assert.True(MathF.Abs(landing.X - x) < 0.3f, $"{pad.SceneObject.Name} moves {rival.SceneObject.Name} off its line");
                Assert.NotNull(pad.targetForNext);
                Assert.True(MathF.Abs(pad.targetForNext.Position.X - x) < 0.3f && pad.targetForNext.Position.Z > finishZ, $"{pad.SceneObject.Name} sends rivals to {LevelLayout.At(pad.targetForNext.Position)}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelLayout.All), MemberType = typeof(LevelLayout))]
    public void After_the_first_tap_every_rival_crosses_the_gaps_and_is_taken_over_at_the_finish(string scene)
    {
        using var level = LevelLayout.Boot(scene);
        EndPointControl finish = level.Finish;
        // Ample time for the slowest rival (20 m/s) plus the arcs; the player's own run may end early.
        int frames = (int)((finish.Transform.Position.Z / 20f + 15f) * 60f);

        // Half a second to look, as a person (and the bot) does before the first tap.
        level.Game.Step(30);
        // The press is held over one step before the release, so that the game sees it in a frame.
        level.Game.Press();
        level.Game.Step();
        level.Game.Release();
        // Past the last gap every rival runs on its run clip again, not in the air pose of its last move.
        float lastGapEnd = level.Gaps.Last().Item2;
        var pose = new Dictionary<AIControl, string>();
        // The loop ends once the finish holds all rivals; frames is only the upper bound. A finish
        // at Z 1000 allows (50 + 15) * 60 = 3900 frames.
        for (int i = 0; i < frames && !level.Rivals.All(r => finish.processingTr!.Contains(r.Transform)); i++)
        {
            level.Game.Step();
            foreach (AIControl rival in level.Rivals)
            {
                float z = rival.Transform.Position.Z;
                // The 40 m after the last gap leave time to land and blend back into the run, and
                // the last 5 m are left out because the finish takes over there. TryAdd keeps the
                // first clip seen in that window, so a late return to the run clip is not hidden
                // by later frames.
                if (z > lastGapEnd + 40f && z < finish.Transform.Position.Z - 5f && !rival.isMovingAlongPoints && !rival.isJumping)
                    pose.TryAdd(rival, MainClip(rival));
            }
        }

        foreach (AIControl rival in level.Rivals)
        {
            // Death is checked first, so that a rival lost in a gap is reported as dead with its
            // place and not merely as stopped.
            Assert.False(rival.IsDead, $"{rival.SceneObject.Name} died at {LevelLayout.At(rival.Transform.Position)}");
            Assert.True(finish.processingTr!.Contains(rival.Transform), $"{rival.SceneObject.Name} stopped at {LevelLayout.At(rival.Transform.Position)}");
            // The name stands on both sides so that a mismatch shows which rival it was. A rival
            // never sampled in the window has no entry, and the lookup throws.
            Assert.Equal((rival.SceneObject.Name, rival.runClip!.Name), (rival.SceneObject.Name, pose[rival]));
        }
        Assert.Empty(level.Game.Errors.Entries);
    }

    // The clip of the runner's heaviest animation state.
    private static string MainClip(AIControl rival)
    {
        var anim = rival.SceneObject.GetComponentInChildren<VorlaSDK.Animation.FAnimator>()!;
        // Empty state slots are skipped. With no state left MaxBy gives null and the result is
        // "none", so the caller's comparison fails with a readable value.
        return anim.states.Where(s => s is not null).MaxBy(s => s!.weight)?.Clip?.clip?.Name ?? "none";
    }

    // A pad meant for a gap: its trigger ends within a few metres before the gap's edge.
    private static bool Before(Bounds trigger, float gapStart) => trigger.Max.Z <= gapStart + 0.01f && trigger.Max.Z > gapStart - 6f;
}
