/*
 * Places one trampoline on a small race track, moves the player or a rival onto it and checks the
 * state its control ends up in. The pad is built in the callback given to RaceTrack and kept in a
 * local, so that a test can compare it with what the runner received. Jump tests read isJumping
 * and the jump description, while path tests mostly read through MoveOf, which gives both kinds of
 * runner the same shape. The defaults are checked on trampolines created outside a world, and the
 * drawing tests switch debug on and step a frame before reading the lines.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Pickables;
using Game.Tests.Support;
using VorlaSDK.Movement;

namespace Game.Tests.Trampolines;

/// <summary>Jump and path trampolines acting on the real player and rival controls.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TrampolineTests
{
    /// <summary>
    /// The pad and the end of the path share x and height and lie 10 units apart along z, so any
    /// change in height along a path comes from its arc.
    /// </summary>
    private static readonly Vector3 PadAt = new(0f, 0.5f, 20f);
    private static readonly Vector3 EndAt = new(0f, 0.5f, 30f);
    /// <summary>
    /// Off the track's middle line and far beyond the path's end, so a rival heading here can be
    /// told from one that merely runs straight on.
    /// </summary>
    private static readonly Vector3 NextTargetAt = new(10f, 0f, 300f);

    /// <summary>
    /// The volume has size 2 so that a runner set down half a unit to the side of PadAt, as some
    /// tests do, still enters it.
    /// </summary>
    private static T Pad<T>(World world) where T : Behaviour => TrackScene.Volume(world, typeof(T).Name, PadAt, size: 2f).AddComponent<T>();

    /// <summary>
    /// For a rival this moves the first one, whose control the tests then read through track.Rival.
    /// </summary>
    private static void Enter(RaceTrack track, bool player) => track.MoveTo(player ? track.Player : track.Rivals[0].Runner, PadAt);

    // ---- jump trampoline ----

    [Theory]
    [InlineData(JumpMode.CanJumpNPC, true, false)]
    [InlineData(JumpMode.CanJumpNPC, false, true)]
    [InlineData(JumpMode.CanJumpPlayer, true, true)]
    [InlineData(JumpMode.CanJumpPlayer, false, false)]
    [InlineData(JumpMode.CanJumpBoth, true, true)]
    [InlineData(JumpMode.CanJumpBoth, false, true)]
    public void A_jump_trampoline_throws_whom_its_mode_allows_with_their_own_description(JumpMode mode, bool player, bool jumps)
    {
        // Assigned by the callback while the track is being set up, so it is no longer null when
        // the assertions read it.
        JumpTrampoline pad = null!;
        using var track = new RaceTrack(w =>
        {
            pad = Pad<JumpTrampoline>(w);
            pad.whoCanJump = mode;
            pad.player_jumpDesc.m_initialJumpVelotity = 13f;
            pad.ai_jumpDesc.jumpInitialSpeed = 7f;
        });
        Enter(track, player);

        if (player)
        {
            // The flag must match the row both ways, so a pad that throws someone its mode
            // excludes fails too. The description is compared by reference, and only after a jump:
            // the control has to hold the pad's own object, not an equal one.
            Assert.Equal(jumps, track.PlayerControl.isJumping);
            if (jumps) Assert.Same(pad.player_jumpDesc, track.PlayerControl.jumpDesc);
        }
        else
        {
            Assert.Equal(jumps, track.Rival.isJumping);
            if (jumps) Assert.Same(pad.ai_jumpDesc, track.Rival.desc);
        }
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void Jump_trampoline_defaults()
    {
        // Created with new and never added to a world, so the values come from construction alone.
        var pad = new JumpTrampoline();
        Assert.Equal(JumpMode.CanJumpBoth, pad.whoCanJump);
        Assert.Equal(20f, pad.player_jumpDesc.InitialJumpVelocity);
        Assert.Equal(10f, pad.ai_jumpDesc.jumpInitialSpeed);
        Assert.Equal((Color.White, Color.Red), (pad.playerJumpAmountColor, pad.aiJumpAmountColor));
    }

    // ---- path trampoline ----

    private sealed class PathPad
    {
        /// <summary>
        /// BuildPath fills these in before it returns. Waypoints stays empty when none are asked
        /// for.
        /// </summary>
        public PathTrampoline Pad = null!;
        public Transform Orienter = null!;
        public Transform NextTarget = null!;
        public List<Waypoint> Waypoints = new();
    }

    // A path trampoline ending at EndAt, facing world +x there; each waypoint is a child of it
    // with two points at x = 100 + its index.
    private static PathPad BuildPath(World w, PathMode mode, int waypoints = 0, PathFollowMode who = PathFollowMode.CanFollowBoth)
    {
        var p = new PathPad();
        p.Pad = Pad<PathTrampoline>(w);
        p.Pad.pathMode = mode;
        p.Pad.whoCanFollow = who;
        p.Orienter = TrackScene.Object(w, "Orienter", EndAt).Transform;
        // Turned a quarter away from the track's direction, so that an end facing taken from the
        // orienter differs from one that just follows the path.
        p.Orienter.Rotation = Maths.Euler(0f, 90f, 0f);
        p.NextTarget = TrackScene.Object(w, "Next target", NextTargetAt).Transform;
        p.Pad.orienterForNext = p.Orienter;
        p.Pad.targetForNext = p.NextTarget;
        for (int i = 0; i < waypoints; i++)
        {
            SceneObject path = TrackScene.Object(w, "Path " + i, default, p.Pad.Transform);
            // The position is a world position although a parent is given: the pad stands at z =
            // 20, yet the tests expect this point at z = 22. Both points exist before the Waypoint
            // component is added to their parent.
            TrackScene.Object(w, "a", new Vector3(100f + i, 0.5f, 22f), path.Transform);
            TrackScene.Object(w, "b", new Vector3(100f + i, 0.5f, 28f), path.Transform);
            p.Waypoints.Add(path.AddComponent<Waypoint>());
        }
        return p;
    }

    /// <summary>
    /// Reads the same five facts from either control. The player's Next is a fixed null, so callers
    /// compare it for a rival only.
    /// </summary>
    private static (bool Moving, List<Vector3>? Points, Quaternion EndFacing, float Percentage, Transform? Next) MoveOf(RaceTrack track, bool player) => player
        ? (track.PlayerControl.isMovingAlongPoints, track.PlayerControl.curvePts, track.PlayerControl.playerQotTargetForPath, track.PlayerControl.camOrientStartPathPercentage, null)
        : (track.Rival.isMovingAlongPoints, track.Rival.curvePts, track.Rival.playerQotTargetForPath, track.Rival.camOrientStartPathPercentage, track.Rival.nextNavmeshTarget);

    [Theory]
    [InlineData(PathMode.FollowLine, true)]
    [InlineData(PathMode.FollowLine, false)]
    [InlineData(PathMode.FollowAutoCurveUp, true)]
    [InlineData(PathMode.FollowAutoCurveUp, false)]
    [InlineData(PathMode.FollowAutoCurveDown, true)]
    [InlineData(PathMode.FollowAutoCurveDown, false)]
    [InlineData(PathMode.FollowWayPoint, true)]
    [InlineData(PathMode.FollowWayPoint, false)]
    public void A_path_trampoline_sends_the_runner_on_its_kind_of_move_ending_turned_to_the_orienter(PathMode mode, bool player)
    {
        PathPad p = null!;
        using var track = new RaceTrack(w =>
        {
            p = BuildPath(w, mode, waypoints: 1);
            // Differs from the default of 0.7, so the percentage checked below must come from this
            // pad's setting.
            p.Pad.rotationFollowFraction = 0.6f;
            p.Pad.autoCurveHeight = 4f;
        });
        Enter(track, player);
        var move = MoveOf(track, player);

        Assert.True(move.Moving);
        List<Vector3> pts = move.Points!;
        switch (mode)
        {
            case PathMode.FollowLine:
                // A line is described by its end alone: the place where the runner enters is not a
                // point of the list.
                Assert.Equal(new[] { EndAt }, pts);
                break;
            case PathMode.FollowAutoCurveUp:
            case PathMode.FollowAutoCurveDown:
                // 1001 points make 1000 segments, with the pad first, the orienter last and index
                // 500 in the middle.
                Assert.Equal(1001, pts.Count);
                Assert.Equal(PadAt, pts[0]);
                Assert.Equal(EndAt, pts[^1]);
                // The arc departs from the straight line by up to about 1.15 × the height, up or down.
                float bulge = pts.Max(q => MathF.Abs(q.Y - PadAt.Y));
                // The height was set to 4, and 1.15 × 4 = 4.6, which the range encloses. The
                // absolute value lets one range serve both directions.
                Assert.InRange(bulge, 4.5f, 4.7f);
                // One equality covers both modes: the middle point must lie above the pad for the
                // upward curve and must not for the downward one.
                Assert.Equal(mode == PathMode.FollowAutoCurveUp, pts[500].Y > PadAt.Y);
                break;
            case PathMode.FollowWayPoint:
                // The points are those of the waypoint and do not include EndAt. The orienter
                // still decides the facing at the end, as checked after the switch.
                Assert.Equal(new[] { new Vector3(100f, 0.5f, 22f), new Vector3(100f, 0.5f, 28f) }, pts);
                break;
        }
        // Compared by angle and not by component, since a quaternion and its negative describe the
        // same rotation.
        Assert.True(Maths.Angle(Maths.Euler(0f, 90f, 0f), move.EndFacing) < 0.01f);
        // The fraction of 0.6 reaches the control as a percentage, 60.
        Assert.Equal(60f, move.Percentage, 3);
        if (!player) Assert.Same(p.NextTarget, move.Next);
        Assert.Empty(track.Exceptions);
    }

    [Theory]
    [InlineData(PathFollowMode.CanFollowNPC, true, false)]
    [InlineData(PathFollowMode.CanFollowNPC, false, true)]
    [InlineData(PathFollowMode.CanFollowPlayer, true, true)]
    [InlineData(PathFollowMode.CanFollowPlayer, false, false)]
    [InlineData(PathFollowMode.CanFollowBoth, true, true)]
    [InlineData(PathFollowMode.CanFollowBoth, false, true)]
    public void A_path_trampoline_sends_whom_its_mode_allows(PathFollowMode who, bool player, bool sent)
    {
        using var track = new RaceTrack(w => BuildPath(w, PathMode.FollowLine, who: who));
        Enter(track, player);
        Assert.Equal(sent, MoveOf(track, player).Moving);
    }

    [Theory]
    [InlineData(PathMode.FollowLine, true)]
    [InlineData(PathMode.FollowAutoCurveUp, false)]
    [InlineData(PathMode.FollowWayPoint, true)]
    [InlineData(PathMode.FollowWayPoint, false)]
    public void A_runner_entering_during_a_jump_is_not_sent_on_the_move(PathMode mode, bool player)
    {
        using var track = new RaceTrack(w => BuildPath(w, mode, waypoints: 2));
        // The jump is started by hand with almost no speed, so the runner counts as jumping but
        // hardly leaves its place before it is moved onto the pad.
        if (player) track.PlayerControl.MakeJump(new PlayerJumpDesc { m_initialJumpVelotity = 0.01f }, null);
        else track.Rival.MakeJump(new AIJumpDescription { jumpInitialSpeed = 0.01f }, null);
        Enter(track, player);

        (bool moving, _, _, _, _) = MoveOf(track, player);
        Assert.False(moving);
        // The pad must leave the jump under way, and the runner that stayed away must not have
        // started one.
        Assert.Equal(player, track.PlayerControl.isJumping);
        Assert.Equal(!player, track.Rival.isJumping);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_waypoints_a_waypoint_trampoline_keeps_no_choice_and_sends_nobody(bool player)
    {
        PathPad p = null!;
        using var track = new RaceTrack(w => p = BuildPath(w, PathMode.FollowWayPoint));
        // With no waypoint children the list is empty and not null, and the choice stays null.
        // Entering must then be a quiet no-op, without an exception.
        Assert.Empty(p.Pad.waypoints!);
        Assert.Null(p.Pad.selWaypoint);

        Enter(track, player);
        Assert.False(MoveOf(track, player).Moving);
        Assert.Empty(track.Exceptions);
    }

    [Theory]
    [InlineData(PathMode.FollowLine)]
    [InlineData(PathMode.FollowAutoCurveDown)]
    public void A_line_or_arc_trampoline_without_an_orienter_sends_nobody(PathMode mode)
    {
        // BuildPath sets an orienter and the assignment clears it again at once, still within the
        // set-up and before anyone enters.
        using var track = new RaceTrack(w => BuildPath(w, mode).Pad.orienterForNext = null);
        Enter(track, player: true);
        Enter(track, player: false);
        Assert.False(track.PlayerControl.isMovingAlongPoints);
        Assert.False(track.Rival.isMovingAlongPoints);
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void Each_enabling_draws_one_waypoint_with_the_worlds_random_and_every_runner_gets_it()
    {
        PathPad p = null!;
        using var track = new RaceTrack(w => p = BuildPath(w, PathMode.FollowWayPoint, waypoints: 3), rivals: 2);
        Assert.Equal(p.Waypoints, p.Pad.waypoints);
        // The actor manager initialises one actor after another; let every waypoint read its points.
        track.Step(10);

        var seen = new HashSet<Waypoint>();
        for (int seed = 1; seed <= 30; seed++)
        {
            track.World.Random.Reseed(seed);
            p.Pad.Enabled = false;
            p.Pad.Enabled = true;
            // A second source with the same seed repeats the draw, so the pad must use the first
            // number after the reseed, and with the same range. The upper bound is exclusive: 0 to
            // 2 for three waypoints.
            Assert.Same(p.Waypoints[new RandomSource(seed).Range(0, 3)], p.Pad.selWaypoint);
            seen.Add(p.Pad.selWaypoint!);
        }
        // Across the 30 seeds each of the three waypoints must have come up, so a pad stuck on one
        // choice fails.
        Assert.Equal(3, seen.Count);

        Waypoint selected = p.Pad.selWaypoint!;
        // Read before a point is moved, because the comparisons below need the old positions to
        // tell the earlier path from the new one.
        List<Vector3> chosen = selected.Positions;
        track.MoveTo(track.Player, PadAt);
        track.MoveTo(track.Rivals[0].Runner, PadAt);
        Assert.Equal(chosen, track.PlayerControl.curvePts);
        Assert.Equal(chosen, track.Rivals[0].Control.curvePts);

        // A point moved since: the next runner takes the new path, the runners on their way keep theirs.
        selected.Points![1]!.Position += new Vector3(0f, 0f, 3f);
        track.MoveTo(track.Rivals[1].Runner, PadAt + new Vector3(0.5f, 0f, 0f));
        Assert.Equal(selected.Positions, track.Rivals[1].Control.curvePts);
        Assert.NotEqual(chosen, track.Rivals[1].Control.curvePts);
        Assert.Equal(chosen, track.PlayerControl.curvePts);
        Assert.Equal(chosen, track.Rivals[0].Control.curvePts);
    }

    [Fact]
    public void After_the_move_a_rival_heads_for_the_trampolines_next_target_and_the_player_runs_on()
    {
        PathPad p = null!;
        using var track = new RaceTrack(w =>
        {
            p = BuildPath(w, PathMode.FollowLine);
            // Facing down the track, so the end turn is short.
            p.Orienter.Rotation = Quaternion.Identity;
        });
        // The tap starts play, so that the player has a run to return to once its move is over.
        track.Game.Tap();
        track.MoveTo(track.Rivals[0].Runner, PadAt);
        track.MoveTo(track.Player, PadAt + new Vector3(0.5f, 0f, 0f));
        Assert.True(track.Rival.isMovingAlongPoints);
        // The agent is off while the rival follows the points, and the end of the move has to
        // switch it on again.
        Assert.False(track.Rivals[0].Agent.Enabled);

        // The limit of 300 frames only stops an endless loop. A runner still on its way then is
        // caught by the assertions that follow.
        int frames = 0;
        while ((track.Rival.isMovingAlongPoints || track.PlayerControl.isMovingAlongPoints) && frames++ < 300) track.Step();

        Assert.False(track.Rival.isMovingAlongPoints);
        Assert.True(track.Rivals[0].Agent.Enabled);
        // Only x and z are compared, to two decimals. The height of the destination is left open.
        Assert.Equal(NextTargetAt.X, track.Rivals[0].Agent.Destination.X, 2);
        Assert.Equal(NextTargetAt.Z, track.Rivals[0].Agent.Destination.Z, 2);
        Assert.False(track.PlayerControl.isMovingAlongPoints);
        // The body must be back under physics, or the player could not run on after the path.
        Assert.False(track.PlayerControl.rgd!.IsKinematic);
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void Path_trampoline_defaults()
    {
        var pad = new PathTrampoline();
        Assert.Equal((PathFollowMode.CanFollowBoth, PathMode.FollowAutoCurveUp), (pad.whoCanFollow, pad.pathMode));
        Assert.Equal((10f, 40f, 0.7f), (pad.autoCurveHeight, pad.speed, pad.rotationFollowFraction));
        Assert.True(pad.willDebug);
    }

    // ---- debug drawing ----

    [Theory]
    [InlineData(PathMode.FollowLine, 1)]
    [InlineData(PathMode.FollowAutoCurveUp, 1000)]
    [InlineData(PathMode.FollowWayPoint, 1)]
    public void The_debug_drawing_shows_the_path_a_runner_on_the_trampoline_would_take(PathMode mode, int lines)
    {
        PathPad p = null!;
        using var track = new RaceTrack(w => p = BuildPath(w, mode, waypoints: 1));
        track.World.Debug.Enabled = true;
        track.Step();

        // Runners and other objects may draw as well, so only white lines are taken as the path.
        var drawn = track.World.Debug.Lines.Where(l => l.Color == Color.White).ToList();
        // A path has one line fewer than it has points: 1001 points of an arc give 1000 lines, and
        // the two points of a waypoint give one.
        Assert.Equal(lines, drawn.Count);
        Vector3 last = drawn[^1].To;
        Assert.Equal(mode == PathMode.FollowWayPoint ? new Vector3(100f, 0.5f, 28f) : EndAt, last);
        Assert.Equal(mode == PathMode.FollowWayPoint ? new Vector3(100f, 0.5f, 22f) : PadAt, drawn[0].From);
    }

    [Fact]
    public void The_jump_debug_drawing_shows_both_jump_strengths_as_rays()
    {
        JumpTrampoline pad = null!;
        using var track = new RaceTrack(w =>
        {
            pad = Pad<JumpTrampoline>(w);
            // Drawing is switched on for this pad explicitly, and the two colours set below let
            // each ray be found by its colour alone.
            pad.willDebug = true;
            pad.playerJumpAmountColor = Color.Green;
            pad.aiJumpAmountColor = Color.Blue;
        });
        track.World.Debug.Enabled = true;
        track.Step();

        var green = Assert.Single(track.World.Debug.Lines, l => l.Color == Color.Green);
        var blue = Assert.Single(track.World.Debug.Lines, l => l.Color == Color.Blue);
        // The ray lengths are the default strengths, 20 for the player and 10 for a rival, as the
        // test changes neither. From a pad at y = 0.5 they end at 20.5 and 10.5, with the rival's
        // ray drawn 1.3 to the side so that the two stay apart.
        Assert.Equal((PadAt, PadAt + new Vector3(0f, 20f, 0f)), (green.From, green.To));
        Assert.Equal((PadAt + new Vector3(1.3f, 0f, 0f), PadAt + new Vector3(1.3f, 10f, 0f)), (blue.From, blue.To));
    }
}
