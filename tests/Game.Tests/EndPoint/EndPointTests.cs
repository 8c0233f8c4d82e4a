/*
 * Runs whole finishes on a RaceTrack: BuildFinish adds the finish volume, spots, AI targets and
 * HUD while the track's world is being built, and each test then moves runners into the volume and
 * steps frames. On entry a runner is taken from its own control, walks to its spot, dances and
 * turns its model to the spot's heading; for the player, the success panel opens after a delay.
 * Dress sets the richness that decides the player's spot, and StepUntil with Turned waits for the
 * end of a turn. Failures inside the game are read from track.Exceptions.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Engine.UI;
using Game.Tests.Pickables;
using Game.Tests.Support;

namespace Game.Tests.EndPoint;

/// <summary>The finish line taking over the real player and rivals, and the success panel that follows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EndPointTests
{
    private static readonly Vector3 FinishAt = new(0f, 0.5f, 50f);

    /// <summary>
    /// Handles to all that BuildFinish creates, so that tests can move a spot or read a clip
    /// without searching the world. The null! fields are filled by BuildFinish, before a test reads
    /// them.
    /// </summary>
    private sealed class Finish
    {
        public EndPointControl End = null!;
        public Transform Ugly = null!, Decent = null!, Beautiful = null!, Elite = null!;
        public readonly List<Transform> Firsts = new(), Seconds = new();
        public GameUI UI = null!;
        public SceneObject Success = null!;
        public UIImage Bar = null!;
        public ParticleSystem Fx = null!;
        public SceneObject Mark = null!;
        public readonly AnimationClip Walk = RunnerGame.Clip("walk");
        public readonly AnimationClip Dance = RunnerGame.Clip("dance");
    }

    /// <summary>
    /// The yaw counts as much as the place, since the runner's model has to end up with the spot's
    /// heading.
    /// </summary>
    private static Transform Spot(World w, string name, Vector3 at, float yaw)
    {
        Transform t = TrackScene.Object(w, name, at).Transform;
        t.Rotation = Maths.Euler(0f, yaw, 0f);
        return t;
    }

    // The finish at z = 50; the four dress spots at z = 60 facing back down the track; AI target
    // pairs at x = 10, 12, … (first stops at z = 55, final spots at z = 65 facing +x); a HUD whose
    // bar measures toward the finish.
    private static Finish BuildFinish(World w, int pairs = 0, Action<Finish>? edit = null)
    {
        var f = new Finish();
        SceneObject fx = TrackScene.Object(w, "Confetti", FinishAt + new Vector3(0f, 5f, 0f));
        f.Fx = fx.AddComponent<ParticleSystem>();
        f.End = TrackScene.Volume(w, "Finish", FinishAt, size: 4f).AddComponent<EndPointControl>();
        f.Ugly = Spot(w, "Ugly spot", new Vector3(-6f, 0.5f, 60f), 180f);
        f.Decent = Spot(w, "Decent spot", new Vector3(-2f, 0.5f, 60f), 180f);
        f.Beautiful = Spot(w, "Beautiful spot", new Vector3(2f, 0.5f, 60f), 180f);
        f.Elite = Spot(w, "Elite spot", new Vector3(6f, 0.5f, 60f), 180f);
        for (int i = 0; i < pairs; i++)
        {
            f.Firsts.Add(Spot(w, "First " + i, new Vector3(10f + 2f * i, 0.5f, 55f), 0f));
            f.Seconds.Add(Spot(w, "Second " + i, new Vector3(10f + 2f * i, 0.5f, 65f), 90f));
        }
        f.End.uglyTr = f.Ugly;
        f.End.decentTr = f.Decent;
        f.End.beautifulTr = f.Beautiful;
        f.End.eliteTr = f.Elite;
        // The component gets new lists over the same transforms. A test can insert nulls into them
        // and still index f.Firsts and f.Seconds, while moving a transform in f.Firsts moves the
        // component's target too.
        f.End.firstTargetForAI = f.Firsts.Select(t => (Transform?)t).ToList();
        f.End.secondTargetForAI = f.Seconds.Select(t => (Transform?)t).ToList();
        f.End.walkClip = f.Walk;
        f.End.danceClip = f.Dance;
        f.End.endParticleTr = fx.Transform;
        // Left showing, as a designer might: the end point hides it until the player comes.
        f.Mark = TrackScene.Object(w, "Player mark", FinishAt);
        f.End.playerSpotMark = f.Mark.Transform;

        SceneObject hud = TrackScene.Object(w, "HUD");
        f.Success = TrackScene.Object(w, "Success", default, hud.Transform);
        f.Bar = TrackScene.Object(w, "Bar", default, hud.Transform).AddComponent<UIImage>();
        f.UI = hud.AddComponent<GameUI>();
        f.UI.levelSuccess = f.Success;
        f.UI.levelFailed = TrackScene.Object(w, "Failed", default, hud.Transform);
        f.UI.progressSlider = f.Bar;
        f.UI.endPoint = f.End;
        // The edit comes last, so it can override any of the wiring above, and still runs within
        // the building of the world.
        edit?.Invoke(f);
        return f;
    }

    // Four bands listed from the top: PARTYMODE (4, 5], BEAUTIFUL (3, 4], DECENT (1, 3], UGLY (0, 1].
    private static void Dress(RunnerActor runner, float richness, bool gapAtTop = false)
    {
        // The callback may be handed other runners as well; they are left without a dress changer.
        if (runner.SceneObject.Name != "Player") return;
        runner.richness = richness;
        var data = new DressChangeData();
        (float Min, float Max)[] bands = [(4f, 5f), (3f, 4f), (1f, 3f), (0f, 1f)];
        foreach ((float min, float max) in bands)
        {
            // Leaving out the top band opens a hole at (4, 5], so a richness of 4.5 matches no
            // band at all.
            if (gapAtTop && max == 5f) continue;
            data.constraints!.Add(new DressData { minRichness = min, maxRichness = max, isLowest = min == 0f });
        }
        runner.SceneObject.AddComponent<DressChanger>().dressChangeData = data;
    }

    /// <summary>
    /// The absolute value accepts q and -q as the same rotation. The bound allows a half angle of
    /// about 0.0014 rad, so the model counts as turned within about 0.16 degrees.
    /// </summary>
    private static bool Turned(Transform model, Transform spot) =>
        MathF.Abs(Quaternion.Dot(model.LocalRotation, Maths.LookRotation(spot.Forward, Maths.Up))) > 1f - 1e-6f;

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="max"/> frames; the frames taken.</summary>
    private static int StepUntil(RaceTrack track, Func<bool> done, int max = 900)
    {
        // The condition is tested before each step, so one that already holds costs no frames and
        // returns 0.
        int frames = 0;
        while (!done() && frames < max)
        {
            track.Step();
            frames++;
        }
        // Running out of frames fails the test here, so a caller can rely on the condition once
        // the method has returned.
        Assert.True(done(), $"not reached within {max} frames");
        return frames;
    }

    /// <summary>
    /// A richness of 5 sits on the inclusive upper edge of the top band and still leads to the
    /// elite spot. The null row leaves the player without a dress changer, where the decent spot is
    /// the fallback.
    /// </summary>
    public static TheoryData<float?, string> SpotsByDress => new()
    {
        { 0.5f, "Ugly spot" },
        { 2f, "Decent spot" },
        { 3.5f, "Beautiful spot" },
        { 5f, "Elite spot" },
        { null, "Decent spot" }, // no dress changer
    };

    [Theory]
    [MemberData(nameof(SpotsByDress))]
    public void The_player_walks_to_the_spot_of_its_dress_level_dances_and_turns_to_it(float? richness, string spotName)
    {
        // The builder callback assigns f while the track is being constructed, so it is set by the
        // time the constructor returns.
        Finish f = null!;
        using var track = new RaceTrack(w => f = BuildFinish(w), editRunner: r =>
        {
            if (richness is { } value) Dress(r, value);
        });
        // The state before anyone arrives; without it, the checks after entry could pass on values
        // that had been there from the start.
        Assert.False(f.Fx.IsPlaying);
        Assert.False(f.End.PlayerReached);
        Assert.False(f.Mark.ActiveSelf);

        track.MoveTo(track.Player, FinishAt);
        Assert.True(f.End.PlayerReached);
        Transform spot = track.World.FindObject(spotName)!.Transform;
        // The mark shows the spot from the moment of entry, before the walk.
        Assert.True(f.Mark.ActiveSelf);
        Assert.Equal(spot.Position, f.Mark.Transform.Position);
        track.Step();
        // One frame after entry the bar is full, although the player still has the walk to the
        // spot ahead.
        Assert.Equal(1f, f.Bar.FillAmount);
        // The body must stand still and be kinematic, so that physics does not work against the
        // scripted walk.
        Assert.True(track.PlayerControl.rgd!.IsKinematic);
        Assert.Equal(Vector3.Zero, track.PlayerControl.rgd.Velocity);
        Assert.Equal(Engine.Physics.CollisionDetection.Discrete, track.PlayerControl.rgd.CollisionDetection);
        Assert.Same(f.Walk, track.Player.anim!.CurrentState?.Clip?.clip);
        Assert.True(f.Fx.IsPlaying);

        // The walk moves the runner's own transform and the turn rotates its first child, the
        // model. Position is therefore checked on the parent and rotation on the child.
        Transform model = track.Player.Transform.GetChild(0);
        StepUntil(track, () => Turned(model, spot));
        Assert.Equal(spot.Position, track.Player.Transform.Position);
        Assert.False(track.PlayerControl.rotate);
        Assert.Same(f.Dance, track.Player.anim!.CurrentState?.Clip?.clip);
        Assert.Single(f.End.processingTr!);
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void The_success_panel_opens_the_ui_delay_after_the_player_has_turned_fully_whatever_the_rivals_do()
    {
        Finish f = null!;
        using var track = new RaceTrack(w => f = BuildFinish(w, pairs: 1, edit: f =>
        {
            // The rival's first stop lies far off: it is still walking when the player is done.
            f.Firsts[0].Position = new Vector3(80f, 0.5f, 55f);
            // One second after arrival lies before the opening of the panel, which waits two
            // seconds from the end of the turn, so the effects must be off by the final check.
            f.End.stopParticleAfter = 1f;
        }));
        Assert.Equal(2f, GameUI.LevelCompleteUIDelayAtEnd);

        // The rival enters first and the mark stays hidden; the player's entry is what shows it,
        // at the decent spot, because this player has no dress changer.
        track.MoveTo(track.Rivals[0].Runner, FinishAt);
        Assert.False(f.Mark.ActiveSelf);
        track.MoveTo(track.Player, FinishAt + new Vector3(0.5f, 0f, 0f));
        Assert.Equal(f.Decent.Position, f.Mark.Transform.Position);
        Transform model = track.Player.Transform.GetChild(0);
        // Arrival and the end of the turn are timed apart, because the panel's delay counts from
        // the turn and not from the arrival.
        StepUntil(track, () => track.Player.Transform.Position == f.Decent.Position);
        double arrived = track.World.Time.Time;
        StepUntil(track, () => Turned(model, f.Decent));
        double turned = track.World.Time.Time;
        Assert.True(turned > arrived);
        Assert.False(f.Success.ActiveSelf);

        StepUntil(track, () => f.Success.ActiveSelf);
        double opened = track.World.Time.Time;
        // Times are read once per frame, so the two-second delay may appear up to one frame short
        // or two frames long.
        Assert.InRange(opened - turned, 2.0 - 1.0 / 60, 2.0 + 2.0 / 60);
        // The rival has not reached its final spot yet, which shows that the panel did not wait
        // for it.
        Assert.NotEqual(f.Seconds[0].Position, track.Rivals[0].Runner.Transform.Position);

        // The finish effects stop their delay after the player's arrival at the spot.
        Assert.False(f.Fx.IsPlaying);
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void Rivals_take_the_target_pairs_in_arrival_order_and_one_too_many_gets_target_null()
    {
        Finish f = null!;
        using var track = new RaceTrack(w => f = BuildFinish(w, pairs: 2, edit: f =>
        {
            // Absent entries are dropped before pairing.
            f.End.firstTargetForAI!.Insert(1, null);
            // The lists now read first 0, null, first 1 and second 0, second 1, null. Pairing by
            // raw index would match first 1 with a null; once the gaps are dropped, it goes with
            // second 1.
            f.End.secondTargetForAI!.Add(null);
        }), rivals: 3);
        track.Game.Tap();
        track.Step(5);
        // The agents must be running here, or finding them disabled after the finish would prove
        // nothing.
        Assert.All(track.Rivals, r => Assert.True(r.Agent.Enabled));

        // The order of arrival, rivals 2, 0 and 1, differs from their order in the list, so
        // handing out pairs by list position would fail the position checks below.
        var (early, _, earlyAgent) = track.Rivals[2];
        var (middle, _, _) = track.Rivals[0];
        var (late, _, lateAgent) = track.Rivals[1];
        track.MoveTo(early, FinishAt);
        track.MoveTo(middle, FinishAt + new Vector3(1f, 0f, 0f));
        Assert.Empty(track.Exceptions);
        track.MoveTo(late, FinishAt + new Vector3(-1f, 0f, 0f));

        // The third rival finds both pairs taken. The exception comes after it has been stopped:
        // its agent is off and its body kinematic, so it stays where it entered.
        Assert.Contains("InvalidOperationException: " + EndPointControl.TargetNullMessage, Assert.Single(track.Exceptions));
        Assert.False(earlyAgent.Enabled);
        Assert.False(lateAgent.Enabled);
        Assert.True(late.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.IsKinematic);
        Vector3 stoppedAt = late.Transform.Position;

        StepUntil(track, () => Turned(early.Transform.GetChild(0), f.Seconds[0]) && Turned(middle.Transform.GetChild(0), f.Seconds[1]));
        Assert.Equal(f.Seconds[0].Position, early.Transform.Position);
        Assert.Equal(f.Seconds[1].Position, middle.Transform.Position);
        Assert.False(track.Rivals[2].Control.rotate);
        Assert.Same(f.Dance, early.anim!.CurrentState?.Clip?.clip);
        Assert.Equal(stoppedAt, late.Transform.Position);
        // The rival without a target is counted too, so the list holds the runners taken over and
        // not just those that got a spot.
        Assert.Equal(3, f.End.processingTr!.Count);
        // Rivals never win the level.
        track.StepSeconds(3f);
        // Three seconds is longer than the two-second delay of the panel, so a win triggered by a
        // rival would have shown by now.
        Assert.False(f.Success.ActiveSelf);
    }

    [Fact]
    public void A_player_entering_again_is_taken_over_once()
    {
        Finish f = null!;
        using var track = new RaceTrack(w => f = BuildFinish(w));
        track.MoveTo(track.Player, FinishAt);
        // Ten units back takes the player out of the finish volume, so the next move is a true
        // second entry.
        track.MoveTo(track.Player, FinishAt + new Vector3(0f, 0f, -10f));
        track.MoveTo(track.Player, FinishAt);

        // The second entry adds nothing to the list, and the walk begun by the first still ends at
        // the spot and opens the panel.
        Assert.Single(f.End.processingTr!);
        StepUntil(track, () => f.Success.ActiveSelf);
        Assert.Equal(f.Decent.Position, track.Player.Transform.Position);
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void A_model_rotation_stored_with_the_opposite_sign_still_settles_and_completes_the_level()
    {
        // q and -q are one rotation; the turn heads for whichever is nearer, so the end test must
        // not insist on one sign.
        Finish f = null!;
        using var track = new RaceTrack(w => f = BuildFinish(w, edit: f => f.Decent.Rotation = Maths.Euler(0f, 10f, 0f)));
        Transform model = track.Player.Transform.GetChild(0);
        // This is the identity with its sign flipped. Its dot product with the target of 10
        // degrees about y is about -0.996, so the nearer way ends at the negated target.
        model.LocalRotation = new Quaternion(0f, 0f, 0f, -1f);
        track.MoveTo(track.Player, FinishAt);

        StepUntil(track, () => f.Success.ActiveSelf, max: 600);
        Assert.True(Maths.Angle(Maths.Euler(0f, 10f, 0f), model.LocalRotation) < 0.2f);
    }

    [Fact]
    public void A_player_whose_richness_lies_in_no_band_is_refused_a_spot_and_the_level_does_not_complete()
    {
        Finish f = null!;
        using var track = new RaceTrack(w => f = BuildFinish(w), editRunner: r => Dress(r, 4.5f, gapAtTop: true));
        track.MoveTo(track.Player, FinishAt);
        Vector3 at = track.Player.Transform.Position;
        // Four seconds is twice the delay of the panel, enough for a wrongly completed level to
        // show, and the player must not have moved meanwhile.
        track.StepSeconds(4f);

        Assert.Contains("InvalidOperationException: " + EndPointControl.InvalidLevelMessage, Assert.Single(track.Exceptions));
        Assert.Equal(at, track.Player.Transform.Position);
        // The arrival is recorded even though no spot is found, whereas the mark stays hidden
        // because it has no place to show.
        Assert.True(f.End.PlayerReached);
        Assert.False(f.Success.ActiveSelf);
        Assert.False(f.Mark.ActiveSelf);
    }

    [Fact]
    public void A_missing_spot_for_the_players_level_is_reported_by_name_instead_of_failing_mid_walk()
    {
        Finish f = null!;
        // Richness 5 calls for the elite spot, the one reference taken away, so the other three
        // spots cannot hide the gap.
        using var track = new RaceTrack(w => f = BuildFinish(w, edit: f => f.End.eliteTr = null), editRunner: r => Dress(r, 5f));
        track.MoveTo(track.Player, FinishAt);

        // One single error names both the finish object and the empty field, so a level designer
        // can tell what to assign.
        string error = Assert.Single(track.Exceptions);
        Assert.Contains("'Finish'", error);
        Assert.Contains("eliteTr", error);
        track.StepSeconds(4f);
        Assert.False(f.Success.ActiveSelf);
    }

    [Fact]
    public void Defaults_and_target_copies()
    {
        // Created outside any world: the defaults and CopyTargets do not depend on a scene object.
        var end = new EndPointControl();
        Assert.Equal((10f, 10f, 7f), (end.followSpeed, end.endRotationLerpSpeed, end.stopParticleAfter));
        Assert.Empty(end.firstTargetForAI!);

        World w = new(new Engine.WorldOptions { Clock = new Engine.Timing.VirtualClock(1.0 / 60.0) });
        Transform a = w.CreateObject("a").Transform, b = w.CreateObject("b").Transform, gone = w.CreateObject("gone").Transform;
        // The reference in gone is not null, but its object has been destroyed. CopyTargets must
        // drop it just as it drops null, and keep the rest in order.
        w.DestroyImmediate(gone.SceneObject);
        end.CopyTargets(new List<Transform?> { a, null, gone, b }, out List<Transform> copy);
        Assert.Equal(new[] { a, b }, copy);
        // A missing source list gives an empty copy, not null, so callers can loop over the result
        // without a check.
        end.CopyTargets(null, out copy);
        Assert.Empty(copy);
    }
}
