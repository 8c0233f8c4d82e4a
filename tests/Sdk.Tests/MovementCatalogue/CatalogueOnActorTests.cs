/*
 * Runs the movement kinds inside a moveable actor's lists and checks ticking, clean-up, copying
 * and loading. Four tests build actors with Runner, boot them through SdkBoot.Scene and step the
 * world before looking at anything; the last test writes JSON files and boots from those. The
 * actor works on copies of the moves it is given, so the tests read them back through GetModule or
 * by list index instead of asking the assets they created. Each variable filled inside a scene
 * callback is usable only after Boot has returned.
 */
using Engine;
using Engine.Diagnostics;
using Sdk.Tests.Movement;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Sdk.Tests.MovementCatalogue;

/// <summary>The catalogue's kinds in moveable actors' lists, built in code and loaded from data files.</summary>
[Collection(SdkWorldCollection.Name)]
public sealed class CatalogueOnActorTests
{
    /// <summary>
    /// Only a fragment of the logged sentence, matched with Contains, so the actor's name and other
    /// wording around it do not matter.
    /// </summary>
    private const string NotImplemented = "following the spline is not implemented";

    /// <summary>
    /// The probe must stay last. Eight kinds come before it, so it sits at index 8, which the
    /// ticking test reads directly; a kind added to the list moves that index.
    /// </summary>
    private static List<MoveDescription?> EveryKind(ProbeMove probe) => new()
    {
        DataAsset.Create<SplineMovement>(), DataAsset.Create<RunnerMovement>(), DataAsset.Create<VolumeSplineMovement>(),
        DataAsset.Create<ZigzagMovement>(), DataAsset.Create<HorizontalSineWaveMovement>(), DataAsset.Create<BigJumpMovement>(),
        DataAsset.Create<NavmeshAgentMovement>(), DataAsset.Create<SidewiseCharacterMovement>(), probe,
    };

    /// <summary>
    /// The list is stored as it is passed, so two actors can be given the same instance.
    /// </summary>
    private static MoveableActor Runner(World world, string name, List<MoveDescription?> common)
    {
        MoveableActor actor = world.Add<MoveableActor>(name);
        actor.SceneObject.Body();
        actor.SceneObject.Box();
        // Written to the field while the scene is being built, so these moves are the ones the
        // actor starts with; SetCommonMove is for a change made later.
        actor.commonMoveList = common;
        return actor;
    }

    [Fact]
    public void Scaffold_kinds_never_stop_the_ticking_and_each_spline_copy_reports_once()
    {
        var scene = new TestWorld();
        ProbeMove probe = DataAsset.Create<ProbeMove>();
        // One list for both actors on purpose: if they shared the probe instead of copying it, 20
        // steps would add 40 ticks and not 20.
        List<MoveDescription?> designer = EveryKind(probe);
        MoveableActor one = null!, two = null!;
        scene.Scene("boot", SdkBoot.Scene(w =>
        {
            one = Runner(w, "One", designer);
            two = Runner(w, "Two", designer);
        })).Boot();
        // Lets start-up finish, so that the count below is a baseline and the check does not
        // depend on how many ticks start-up takes.
        scene.Step(2);
        int before = ((ProbeMove)one.commonMoveList![8]!).ticks;

        scene.Step(20);

        // Twenty steps must add exactly 20 ticks to the probe behind the eight other kinds. A kind
        // that ended the ticking, even once, would leave the count short.
        Assert.Equal(before + 20, ((ProbeMove)one.commonMoveList[8]!).ticks);
        Assert.Equal(before + 20, ((ProbeMove)two.commonMoveList![8]!).ticks);
        // Two messages after 22 steps: one for each actor, not one for each tick. The
        // VolumeSplineMovement in the same lists adds none.
        Assert.Equal(2, scene.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message.Contains(NotImplemented)));
        Assert.True(scene.Log.Contains(LogLevel.Info, "on 'One'") && scene.Log.Contains(LogLevel.Info, "on 'Two'"));
        // The copy must point at its own actor's transform, although both actors were given the
        // same source asset.
        Assert.Same(one.Transform, one.GetModule<SplineMovement>()!.transform);
        Assert.Empty(scene.Exceptions);
    }

    /// <summary>
    /// Destroying an actor must also destroy the copies in its list, including a runner movement
    /// that was never tied to an actor.
    /// </summary>
    [Fact]
    public void Copies_without_a_bound_actor_are_destroyed_with_their_list_without_error()
    {
        var scene = new TestWorld();
        MoveableActor actor = null!;
        scene.Scene("boot", SdkBoot.Scene(w => actor = Runner(w, "Runner", EveryKind(DataAsset.Create<ProbeMove>())))).Boot();
        scene.Step(2);
        // The copies are fetched before the actor is destroyed, because the list is empty
        // afterwards and could no longer supply them.
        var runner = actor.GetModule<RunnerMovement>()!;
        // Secures the premise of the test: start-up leaves this field null, so the clean-up below
        // has to cope without an actor.
        Assert.Null(runner.actor);
        var volume = actor.GetModule<VolumeSplineMovement>()!;
        var sine = actor.GetModule<HorizontalSineWaveMovement>()!;

        ActorManager.DestroyFObject(actor);
        // Gives the destruction a frame to complete before the copies are checked.
        scene.Step();

        Assert.False(runner.Exists());
        Assert.False(volume.Exists() || sine.Exists());
        // The list object remains and is emptied, so code that still holds the actor sees no dead
        // moves in it.
        Assert.Empty(actor.commonMoveList!);
        Assert.Empty(scene.Exceptions);
    }

    /// <summary>
    /// Dropping a movement that listens to the actor's contact event must not silence the other
    /// listeners.
    /// </summary>
    [Fact]
    public void A_runner_movement_bound_by_hand_leaves_the_actor_s_contact_event_to_the_others()
    {
        var scene = new TestWorld();
        MoveableActor actor = null!;
        scene.Scene("boot", SdkBoot.Scene(w => actor = Runner(w, "Runner", new() { DataAsset.Create<RunnerMovement>() }))).Boot();
        scene.Step(2);
        var runner = actor.GetModule<RunnerMovement>()!;
        // Start-up does not fill this field, so the test makes the link itself and then subscribes
        // the handler.
        runner.actor = actor;
        actor.OnStartTouching += runner.OnTouchObject;
        int heard = 0;
        // Stands for an unrelated listener, which has to survive the removal of the runner
        // movement.
        actor.OnStartTouching += (_, _) => heard++;

        // An empty list drops the runner copy. The contact is then raised by a direct call,
        // without physics, and must reach the counter exactly once.
        actor.SetCommonMove(new List<MoveDescription?>());
        actor.OnStartTouch(default, actor);

        Assert.Equal(1, heard);
        Assert.Empty(scene.Exceptions);
    }

    [Fact]
    public void A_sine_wave_copy_starts_at_index_0_and_drops_a_destroyed_button_tag()
    {
        var scene = new TestWorld();
        var kept = DataAsset.Create<ActorTag>();
        var gone = DataAsset.Create<ActorTag>();
        // The id of 4 is there to be lost: a copy has to begin at 0 whatever the asset holds.
        HorizontalSineWaveMovement Sine(ActorTag tag)
        {
            var sine = DataAsset.Create<HorizontalSineWaveMovement>();
            sine.id = 4;
            sine.buttonTag = tag;
            return sine;
        }
        MoveableActor actor = null!;
        scene.Scene("boot", SdkBoot.Scene(w => actor = Runner(w, "Runner", new() { Sine(kept), Sine(gone) }))).Boot();
        // Destroyed after boot but before the first step, so the second movement starts out with a
        // reference to a dead tag.
        scene.World.DestroyImmediate(gone);
        scene.Step(2);

        var copies = actor.commonMoveList!.Cast<HorizontalSineWaveMovement>().ToList();
        Assert.All(copies, c => Assert.Equal(0, c.id));
        Assert.Same(kept, copies[0].buttonTag);
        // Assert.Null looks at the reference itself, so the field must really be null and not
        // merely point to a destroyed tag.
        Assert.Null(copies[1].buttonTag);
    }

    [Fact]
    public void Every_kind_loads_from_its_asset_file_by_class_name_with_its_fields()
    {
        // The paths listed here are the ones the "asset" entries use, and "type" selects the
        // class. The eight moves are split over two lists, which also shows that GetModule finds
        // modules in both.
        using var content = SdkContent.Folder(
            ("scenes/boot.json", """
                {"objects": [
                  {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
                  {"name": "ActorManager", "components": [{"type": "ActorManager"}]},
                  {"name": "Runner", "components": [
                    {"type": "MoveableActor", "fields": {
                      "commonMoveList": [{"asset": "move/runner.json"}, {"asset": "move/spline.json"}, {"asset": "move/volume.json"}, {"asset": "move/zigzag.json"}],
                      "AIMoveList": [{"asset": "move/sine.json"}, {"asset": "move/jump.json"}, {"asset": "move/navmesh.json"}, {"asset": "move/sidewise.json"}]}},
                    {"type": "RigidBody", "fields": {"useGravity": false}},
                    {"type": "BoxCollider"}]}
                ]}
                """),
            ("tags/death.json", """{"type": "ActorTag", "fields": {"tagName": "Death"}}"""),
            ("move/runner.json", """{"type": "RunnerMovement", "fields": {"forwardSpeed": 8, "deathTag": {"asset": "tags/death.json"}, "is2D": true, "velocityVector": [0, 0, 8]}}"""),
            ("move/spline.json", """{"type": "SplineMovement", "fields": {"speedCurve": {"keys": [[0, 1], [1, 3]]}, "speedMultiplier": 3, "id": 2}}"""),
            ("move/volume.json", """{"type": "VolumeSplineMovement", "fields": {"posList": [[1, 2, 3]]}}"""),
            ("move/zigzag.json", """{"type": "ZigzagMovement"}"""),
            ("move/sine.json", """
                {"type": "HorizontalSineWaveMovement", "fields": {"duration": 2, "isInfinite": true, "isDamped": true, "horizontal": true,
                  "tunnelLength": 40, "movingTime": 1.5, "loop": 3, "speedMultiplier": 2, "buttonTag": {"asset": "tags/death.json"},
                  "speedCurve": {"keys": [[0, 0], [1, 2]]}, "rotationSpeedCurve": {"keys": [[0, 1]]}, "headingPointList": [[0, 0, 1]], "heading": [0, 0, 1], "id": 1}}
                """),
            ("move/jump.json", """{"type": "BigJumpMovement"}"""),
            ("move/navmesh.json", """{"type": "NavmeshAgentMovement", "fields": {"speed": {"min": 3, "max": 6}, "levelDestinationTag": {"asset": "tags/death.json"}}}"""),
            ("move/sidewise.json", """{"type": "SidewiseCharacterMovement"}"""));
        // This world is booted without a TestWorld, so the test supplies its own sink to read the
        // messages from.
        var log = new MemoryLogSink();
        World world = content.Boot(log, "boot");
        world.Step(3);
        var actor = world.FindFirst<MoveableActor>()!;

        Assert.Equal(new[] { typeof(RunnerMovement), typeof(SplineMovement), typeof(VolumeSplineMovement), typeof(ZigzagMovement) },
            actor.commonMoveList!.Select(m => m!.GetType()));
        Assert.Equal(new[] { typeof(HorizontalSineWaveMovement), typeof(BigJumpMovement), typeof(NavmeshAgentMovement), typeof(SidewiseCharacterMovement) },
            actor.AIMoveList!.Select(m => m!.GetType()));
        var runner = actor.GetModule<RunnerMovement>()!;
        Assert.Equal((8f, true, "Death"), (runner.forwardSpeed, runner.is2D, runner.deathTag!.tagName));
        var spline = actor.GetModule<SplineMovement>()!;
        // The keys are (0, 1) and (1, 3), so halfway between them the curve gives 2.
        Assert.Equal(2f, spline.speedCurve!.Evaluate(0.5f));
        // The spline file has no rotationSpeedCurve. The 0.5 at 0.5 therefore comes from the curve
        // the class starts with.
        Assert.Equal(0.5f, spline.rotationSpeedCurve!.Evaluate(0.5f));
        Assert.Equal(3f, spline.speedMultiplier);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), Assert.Single(actor.GetModule<VolumeSplineMovement>()!.posList!));
        var sine = actor.GetModule<HorizontalSineWaveMovement>()!;
        // The file sets id to 1, yet the copy reads 0, while tunnelLength and loop keep their
        // loaded values.
        Assert.Equal((40f, 3, 0), (sine.tunnelLength, sine.loop, sine.id));
        // Between the keys (0, 0) and (1, 2) the midpoint is 1.
        Assert.Equal(1f, sine.speedCurve!.Evaluate(0.5f));
        Assert.NotNull(sine.buttonTag);
        Assert.Equal((3f, 6f), (actor.GetModule<NavmeshAgentMovement>()!.speed!.min, actor.GetModule<NavmeshAgentMovement>()!.speed!.max));
        // One actor gives one message in three steps, with a spline and a volume spline both in
        // its list.
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains(NotImplemented)));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }
}
