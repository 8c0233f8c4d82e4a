/*
 * Checks the life of a MoveableActor2D and its three lists of move descriptions: common, AI and
 * player. Runner puts the assets on an actor while the scene is being built; initialisation then
 * replaces them with bound copies, and the tests work on those copies. The probes write to the
 * scene's one journal, so the order of events across lists, actors and components can be compared
 * as a single sequence. Tests clear the journal after set-up to leave only the events under study.
 * Two tests go round this path: one calls the MoveDescriptionExt helpers without booting, the
 * other loads the actor from JSON content.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics2D;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.AI;
using VorlaSDK.Movement;

namespace Sdk.Tests.Movement2D;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, and it creates a new
/// instance for each case, so _scene and its journal start empty.
/// </summary>
[Collection(SdkWorldCollection.Name)]
public sealed class MoveableActor2DTests
{
    private readonly TestWorld _scene = new();

    private Journal J => _scene.Journal;

    private ProbeMove2D Move(string label, bool navmesh = false) => Move<ProbeMove2D>(label, navmesh);

    /// <summary>
    /// Creates an asset, not a bound move: the actor makes copies of it, and these keep the label
    /// and the journal, so a copy's events carry the label given here.
    /// </summary>
    private T Move<T>(string label, bool navmesh = false) where T : ProbeMove2D
    {
        T move = DataAsset.Create<T>();
        move.label = label;
        move.journal = J;
        move.navmesh = navmesh;
        return move;
    }

    private static List<MoveDescription2D?> List(params MoveDescription2D?[] moves) => moves.ToList();

    /// <summary>
    /// Must be called while the scene is being built, because the lists have to be in place before
    /// the actor initialises and copies them. A list left out stays null until then. Without the
    /// player tag the actor ticks its AI list.
    /// </summary>
    private static T Runner<T>(World world, string name, bool player = false, List<MoveDescription2D?>? common = null,
        List<MoveDescription2D?>? ai = null, List<MoveDescription2D?>? playerMoves = null) where T : MoveableActor2D
    {
        T actor = world.Add<T>(name);
        actor.SceneObject.Body2D();
        actor.SceneObject.Box2D();
        if (player) actor.tags = new List<ActorTag?> { TestTags.Make("Player", isPlayer: true) };
        actor.commonMoveList = common;
        actor.AIMoveList = ai;
        actor.playerMoveList = playerMoves;
        return actor;
    }

    private static MoveableActor2D Runner(World world, string name, bool player = false, List<MoveDescription2D?>? common = null,
        List<MoveDescription2D?>? ai = null, List<MoveDescription2D?>? playerMoves = null)
        => Runner<MoveableActor2D>(world, name, player, common, ai, playerMoves);

    /// <summary>
    /// Runs one frame after booting, so the moves may already have ticked and logged when a test
    /// begins.
    /// </summary>
    private void Boot(Action<World> build)
    {
        _scene.Scene("boot", SdkBoot.Scene(build)).Boot();
        _scene.Step();
    }

    /// <summary>
    /// A null entry shows as "?", so an expected "A A" also proves that a null between the two was
    /// dropped. An empty list gives an empty string and an absent one "none".
    /// </summary>
    private static string Labels(List<MoveDescription2D?>? list) => list is null ? "none" : string.Join(" ", list.Select(m => m is ProbeMove2D p ? p.label : "?"));

    [Fact]
    public void The_copies_are_bound_in_the_synchronous_initialisation_before_the_asynchronous_one_starts()
    {
        ProbeMove2D asset = Move("A");
        Watched2DActor actor = null!;
        _scene.Scene("boot", SdkBoot.Scene(w =>
        {
            // The same asset is listed twice around a null: two separate copies must come out, and
            // the null must vanish. The absent AI list must end up empty, not null.
            actor = Runner<Watched2DActor>(w, "Runner", common: List(asset, null, asset), ai: null, playerMoves: List(Move("P")));
            actor.journal = J;
        })).Boot();

        // The asynchronous start already finds a copy with its owner set, which shows that binding
        // was complete by then. The entries also fix the binding order, common before player.
        Assert.Equal(new[] { "Runner:init", "A:init:Runner", "A:init:Runner", "P:init:Runner", "Runner:initAsync:found A bound to Runner" },
            J.Where(e => e.Contains("init")));
        Assert.Equal("A A", Labels(actor.commonMoveList));
        Assert.NotSame(actor.commonMoveList![0], actor.commonMoveList[1]);
        Assert.DoesNotContain(asset, actor.commonMoveList);
        Assert.Empty(actor.AIMoveList!);
        // Binding touches the copies alone, so the asset keeps no owner and can serve other
        // actors.
        Assert.Null(asset.actor);
        Assert.True(actor.IsValid, actor.ActorStatus);
    }

    [Fact]
    public void Clean_up_destroys_the_copies_before_the_base_actor_clean_up_reaches_the_components()
    {
        Watched2DActor actor = null!;
        Boot(w =>
        {
            actor = Runner<Watched2DActor>(w, "Runner", common: List(Move("C")), ai: List(Move("A")), playerMoves: List(Move("P")));
            actor.journal = J;
            w.Add<ProbeComponent>("Part", J, actor.Transform);
        });
        // Clean-up empties the actor's lists, so the copies are gathered first to be checked
        // afterwards.
        var copies = actor.commonMoveList!.Concat(actor.AIMoveList!).Concat(actor.playerMoveList!).ToList();
        J.Clear();

        ActorManager.DestroyFObject(actor);
        _scene.Step();

        Assert.Equal(new[] { "Runner:cleanup", "C:destroy", "A:destroy", "P:destroy", "Part/ProbeComponent:cleanup" }, J);
        Assert.All(copies, c => Assert.False(c.Exists()));
        Assert.Empty(actor.commonMoveList!);
        Assert.Empty(actor.AIMoveList!);
        Assert.Empty(actor.playerMoveList!);
    }

    [Theory]
    [InlineData(true, "C P")]
    [InlineData(false, "C A")]
    public void The_common_list_ticks_for_everyone_then_the_player_or_the_AI_list(bool player, string ticking)
    {
        MoveableActor2D actor = null!;
        Boot(w => actor = Runner(w, "Runner", player, common: List(Move("C")), ai: List(Move("A")), playerMoves: List(Move("P"))));
        J.Clear();
        _scene.Step(6);

        string[] frame = ticking.Split(' ').Select(l => l + ":tick").ToArray();
        Assert.Equal(Enumerable.Repeat(frame, 6).SelectMany(x => x), J.Where(e => e.EndsWith(":tick")));
        // The six frames hold five physics steps, so two ticking lists give 2 x 5 = 10 physics
        // entries against 2 x 6 = 12 frame ticks.
        Assert.Equal(ticking.Split(' ').Length * 5, J.Count(e => e.EndsWith(":physics")));
        Assert.DoesNotContain(J, e => e.StartsWith(player ? "A:" : "P:"));
    }

    [Fact]
    public void A_list_change_skips_the_next_tick_and_Set_destroys_what_Add_keeps()
    {
        ProbeMove2D first = Move("First");
        MoveableActor2D actor = null!;
        Boot(w => actor = Runner(w, "Runner", player: true, playerMoves: List(Move("Old"))));
        _scene.Step(5); // the next frame holds no physics step: its frame tick is the skipped one
        var old = actor.playerMoveList![0]!;
        J.Clear();

        // Adding appends a copy for each non-null entry and keeps what was there: Old, then two
        // copies of First. It also sets mvLock, which holds until the next frame has passed.
        actor.AddPlayerMove(List(first, null, first));
        Assert.True(actor.mvLock);
        Assert.Equal("Old First First", Labels(actor.playerMoveList));
        Assert.Same(old, actor.playerMoveList![0]);
        J.Clear();
        // The locked frame logs nothing and only releases the lock; ticking resumes in the frame
        // after it, in list order.
        _scene.Step();
        Assert.Empty(J);
        Assert.False(actor.mvLock);
        _scene.Step();
        Assert.Equal(new[] { "Old:tick", "First:tick", "First:tick" }, J.Where(e => e.EndsWith(":tick")));

        J.Clear();
        actor.SetPlayerMove(List(Move("New")));
        // Setting destroys the three old copies in list order before it binds the new one, all
        // within the call and with no frame in between.
        Assert.Equal(new[] { "Old:destroy", "First:destroy", "First:destroy", "New:init:Runner" }, J);
        Assert.Equal("New", Labels(actor.playerMoveList));
        _scene.Step();
        Assert.False(old.Exists());
        // The ticks were counted on the copies, so the asset's own counter stays at zero.
        Assert.Equal(0, first.ticks);
    }

    /// <summary>
    /// The agent follows only the list that was just changed. In the last case the AI list still
    /// holds Ground, which uses the navmesh, yet adding a move without navmesh to the common list
    /// leaves the agent off.
    /// </summary>
    [Theory]
    [InlineData("Set", true, true)]
    [InlineData("Set", false, false)]
    [InlineData("Add", true, true)]
    [InlineData("Add", false, false)]
    public void The_agent_is_off_after_initialisation_and_follows_the_changed_list(string change, bool navmesh, bool enabled)
    {
        MoveableActor2D actor = null!;
        NavAgent agent = null!;
        ActorAI ai = null!;
        Boot(w =>
        {
            actor = Runner(w, "Runner", ai: List(Move("Ground", navmesh: true)));
            agent = actor.SceneObject.AddComponent<NavAgent>();
            // The brain sits on a child object while the agent is on the actor's own object; the
            // actor has to find both.
            ai = w.CreateObject("Brain", actor.Transform).AddComponent<ActorAI>();
        });
        Assert.Same(ai, actor.AIComponent);
        Assert.Same(agent, actor.Agent);
        Assert.False(agent.Enabled);
        Assert.Same(actor.SceneObject.GetComponent<RigidBody2D>(), actor.ActorRigidbody2D);

        if (change == "Set") actor.SetAIMove(List(Move("New", navmesh)));
        else actor.AddCommonMove(List(Move("New", navmesh)));

        Assert.Equal(enabled, agent.Enabled);
    }

    [Fact]
    public void Path_points_reach_every_list_only_when_complete_and_GetModule_matches_exact_classes()
    {
        MoveableActor2D actor = null!;
        Boot(w => actor = Runner(w, "Runner", common: List(Move("C")), ai: List(Move<DerivedProbeMove2D>("D")), playerMoves: List(Move("P"))));
        List<Transform?> pts = Enumerable.Range(0, 3).Select(i => (Transform?)_scene.World.CreateObject("P" + i).Transform).ToList();
        J.Clear();

        // An empty list, a list with one missing point and a null list are each ignored as a
        // whole: no description receives even the valid part.
        actor.SetCurvePoints(new List<Transform?>());
        actor.SetCurvePoints(new List<Transform?> { pts[0], null });
        actor.SetCurvePoints(null);
        Assert.Empty(J);
        actor.SetCurvePoints(pts);
        Assert.Equal(new[] { "C:curve:3", "D:curve:3", "P:curve:3" }, J);

        // C and P are both of this class, and the common list is searched before the player list,
        // so C is returned.
        Assert.Equal("C", actor.GetModule<ProbeMove2D>()!.label);
        Assert.Equal("D", actor.GetModule<DerivedProbeMove2D>()!.label);
        // Only D is left now, in the AI list. It derives from ProbeMove2D and MoveDescription2D,
        // but asking for either base class returns null because the class must match exactly.
        actor.SetCommonMove(List());
        actor.SetPlayerMove(List());
        Assert.Null(actor.GetModule<ProbeMove2D>());
        Assert.Null(actor.GetModule<MoveDescription2D>());
    }

    [Fact]
    public void Initialising_again_keeps_its_copies_and_a_clone_makes_its_own()
    {
        MoveableActor2D actor = null!;
        Boot(w => actor = Runner(w, "Runner", common: List(Move("C"))));
        var copy = actor.commonMoveList![0];
        J.Clear();

        // A second initialisation must recognise its own copies. Copying them again would replace
        // the object and log another init entry.
        actor.OnInitActor();
        Assert.Same(copy, Assert.Single(actor.commonMoveList!));
        Assert.DoesNotContain(J, e => e.Contains(":init:"));

        // The clone starts from lists that already hold the first actor's copies, so it has to
        // make and bind new ones. Otherwise destroying the clone would take the first actor's
        // moves with it.
        var clone = (MoveableActor2D)ActorManager.CloneFObject(actor);
        Assert.NotSame(copy, Assert.Single(clone.commonMoveList!));
        Assert.Same(clone, ((ProbeMove2D)clone.commonMoveList![0]!).actor);
        ActorManager.DestroyFObject(clone);
        _scene.Step();
        Assert.True(copy.Exists());
        Assert.Same(actor, ((ProbeMove2D)copy).actor);
    }

    [Fact]
    public void Two_dimensional_contacts_are_republished_and_debug_drawing_never_reaches_the_descriptions()
    {
        MoveableActor2D mover = null!, wall = null!;
        Boot(w =>
        {
            mover = Runner(w, "Mover", common: List(Move("C")));
            wall = Runner(w, "Wall");
            // A kinematic body is not pushed by the impact, so the wall stays at x 3 while the
            // mover runs into it and then backs away.
            wall.SceneObject.GetComponent<RigidBody2D>()!.IsKinematic = true;
            wall.Transform.Position = new Vector3(3, 0, 0);
        });
        var heard = new List<string>();
        mover.OnStartTouching += (contact, other) => heard.Add("start:" + other.SceneObject.Name + ":" + contact.Collider.SceneObject.Name);
        mover.OnStopTouching += (_, other) => heard.Add("stop:" + other.SceneObject.Name);
        RigidBody2D body = mover.SceneObject.GetComponent<RigidBody2D>()!;
        _scene.World.Debug.Enabled = true;

        body.Velocity = new Vector2(10, 0);
        _scene.Step(30);
        body.Velocity = new Vector2(-10, 0);
        _scene.Step(30);

        Assert.Equal(new[] { "start:Wall:Wall", "stop:Wall" }, heard);
        // Debug drawing was enabled for all sixty frames, so a call to DrawDebug would have been
        // logged.
        Assert.DoesNotContain("C:debug", J);
    }

    [Fact]
    public void The_list_operations_have_2D_forms_called_like_the_3D_ones()
    {
        ProbeMove2D a = Move("A", navmesh: true), b = Move("B");
        DerivedProbeMove2D d = Move<DerivedProbeMove2D>("D");
        var gone = Move("Gone");
        _scene.World.DestroyImmediate(gone);

        // Null and destroyed entries are both skipped and the order of the rest is kept, which
        // puts B, D and A at indexes 0, 1 and 2.
        List<MoveDescription2D?> copies = MoveDescriptionExt.Clone(List(b, null, gone, d, a));
        Assert.Equal("B D A", Labels(copies));
        Assert.DoesNotContain(b, copies);
        // The cast gives the null a type, so that the 2D overload is chosen.
        Assert.Empty(MoveDescriptionExt.Clone((List<MoveDescription2D?>?)null));

        // One move that uses the navmesh is enough; here it is A, the last in the list.
        Assert.True(MoveDescriptionExt.UsesNavmesh(copies));
        Assert.False(MoveDescriptionExt.UsesNavmesh(List(b, null)));
        Assert.False(MoveDescriptionExt.UsesNavmesh((List<MoveDescription2D?>?)null));

        Assert.Same(copies[0], MoveDescriptionExt.GetModule<ProbeMove2D>(copies));
        Assert.Same(copies[1], MoveDescriptionExt.GetModule<DerivedProbeMove2D>(copies));
        Assert.Null(MoveDescriptionExt.GetModule<ProbeMove2D>((List<MoveDescription2D?>?)null));

        List<MoveDescription2D?>? none = null;
        // The list is passed by reference so that an absent one can be replaced with an empty
        // list.
        MoveDescriptionExt.SetWaypoints(ref none, null);
        Assert.NotNull(none);
        Assert.Empty(none!);
    }

    [Fact]
    public void A_2D_actor_and_its_descriptions_load_from_content()
    {
        using var content = SdkContent.Folder(
            ("scenes/boot.json", """
                {"objects": [
                  {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
                  {"name": "ActorManager", "components": [{"type": "ActorManager"}]},
                  {"name": "Runner", "components": [
                    {"type": "MoveableActor2D", "fields": {"commonMoveList": [{"asset": "move/walk.json"}, null], "AIMoveList": [{"asset": "move/walk.json"}]}},
                    {"type": "RigidBody2D", "fields": {"useGravity": false}},
                    {"type": "BoxCollider2D"}]}
                ]}
                """),
            ("move/walk.json", """{"type": "ProbeMove2D", "fields": {"label": "walk", "navmesh": true}}"""));
        World world = content.Boot(null, "boot");
        var actor = world.FindFirst<MoveableActor2D>()!;

        // The file lists a null after the asset; had it been kept, the labels would read "walk ?".
        Assert.Equal("walk", Labels(actor.commonMoveList));
        Assert.Equal("walk", Labels(actor.AIMoveList));
        // Both lists name the same asset file, yet each gets its own copy.
        Assert.NotSame(actor.commonMoveList![0], actor.AIMoveList![0]);
        Assert.Same(actor, ((ProbeMove2D)actor.commonMoveList[0]!).actor);
        world.Step(3);
        Assert.True(((ProbeMove2D)actor.AIMoveList[0]!).ticks > 0);
    }
}
