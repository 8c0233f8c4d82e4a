/*
 * Tests how MoveableActor owns and runs its three lists of movement descriptions: common, AI and
 * player. Designer assets go into the lists, the asynchronous initialisation replaces them with
 * bound copies, and from then on the copies are ticked, swapped, drawn and finally destroyed while
 * the assets stay untouched. ProbeMove writes each call to the scene's Journal as "label:call",
 * which the tests clear just before the action they examine. Boot steps until the copies are
 * bound, so a test about the time before that boots the scene directly.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.AI;
using VorlaSDK.Movement;

namespace Sdk.Tests.Movement;

[Collection(SdkWorldCollection.Name)]
public sealed class MoveableActorTests
{
    private readonly TestWorld _scene = new();

    private Journal J => _scene.Journal;

    private World W => _scene.World;

    private ProbeMove Move(string label, bool navmesh = false, int speed = 0) => Move<ProbeMove>(label, navmesh, speed);

    /// <summary>
    /// Makes a designer asset, not something an actor ticks. The label and journal carry over to
    /// the copies, so an entry such as "A:tick" does not tell asset from copy; tests read the
    /// asset's own counters for that.
    /// </summary>
    private T Move<T>(string label, bool navmesh = false, int speed = 0) where T : ProbeMove
    {
        T move = DataAsset.Create<T>();
        move.label = label;
        move.journal = J;
        move.navmesh = navmesh;
        move.speed = speed;
        return move;
    }

    private static List<MoveDescription?> List(params MoveDescription?[] moves) => moves.ToList();

    /// <summary>
    /// The lists are assigned as given, null included, before the actor initialises. The player tag
    /// decides whether the player or the AI list runs after the common one.
    /// </summary>
    private static MoveableActor Runner(World world, string name, bool player = false, List<MoveDescription?>? common = null,
        List<MoveDescription?>? ai = null, List<MoveDescription?>? playerMoves = null)
    {
        MoveableActor actor = world.Add<MoveableActor>(name);
        actor.SceneObject.Body();
        actor.SceneObject.Box();
        if (player) actor.tags = new List<ActorTag?> { TestTags.Make("Player", isPlayer: true) };
        actor.commonMoveList = common;
        actor.AIMoveList = ai;
        actor.playerMoveList = playerMoves;
        return actor;
    }

    /// <summary>Boots a scene built by <paramref name="build"/> and steps until the copies are bound.</summary>
    private void Boot(Action<World> build)
    {
        _scene.Scene("boot", SdkBoot.Scene(build)).Boot();
        _scene.Step();
    }

    /// <summary>
    /// An absent list gives "none" and an empty one gives an empty string, so the two can be told
    /// apart in a failed comparison.
    /// </summary>
    private static string Labels(List<MoveDescription?>? list) => list is null ? "none" : string.Join(" ", list.Select(m => m is ProbeMove p ? p.label : "?"));

    private List<string> Take()
    {
        // The entries are copied before the clearing, because the journal is one shared object and
        // the result would otherwise be emptied with it.
        var taken = J.ToList();
        J.Clear();
        return taken;
    }

    [Fact]
    public void Actors_built_from_the_same_assets_tick_independent_copies()
    {
        ProbeMove asset = Move("A", speed: 3);
        asset.values.Add(1);
        var designerList = List(asset, null);
        MoveableActor one = null!, two = null!;
        Boot(w =>
        {
            one = Runner(w, "One", common: designerList);
            two = Runner(w, "Two", common: designerList);
        });

        var a1 = Assert.IsType<ProbeMove>(Assert.Single(one.commonMoveList!));
        var a2 = Assert.IsType<ProbeMove>(Assert.Single(two.commonMoveList!));
        Assert.NotSame(asset, a1);
        Assert.NotSame(a1, a2);
        Assert.Same(one, a1.actor);
        Assert.Same(two, a2.actor);
        Assert.Null(asset.actor);

        a1.speed = 99;
        // Changing the list inside one copy must not show in the other copy or in the asset. A
        // copy that shared the reference to values would pass the speed checks and fail here.
        a1.values.Add(2);
        Assert.Equal(3, a2.speed);
        Assert.Equal(3, asset.speed);
        Assert.Equal(new[] { 1 }, a2.values);
        Assert.Equal(new[] { 1 }, asset.values);
        // The count is still 2, null entry included, so the actors built new lists instead of
        // removing entries from the designer's.
        Assert.Equal(2, designerList.Count);

        _scene.Step(10);
        Assert.Equal(a1.ticks, a2.ticks);
        Assert.True(a1.ticks > 0 && a1.physicsTicks > 0);
        Assert.Equal(0, asset.ticks);
        Assert.Equal(0, asset.physicsTicks);
    }

    /// <summary>
    /// Two copies of A show that each listing gets its own copy, even of the same asset. The null
    /// is dropped, the absent AI list becomes an empty one, and binding runs common, AI, player,
    /// which gives four init entries.
    /// </summary>
    [Fact]
    public void Initialisation_copies_every_present_entry_once_per_listing_and_binds_them_in_order()
    {
        ProbeMove a = Move("A"), b = Move("B"), c = Move("C");
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner", common: List(a, null, a), ai: null, playerMoves: List(b, c)));

        Assert.Equal("A A", Labels(actor.commonMoveList));
        Assert.NotSame(actor.commonMoveList![0], actor.commonMoveList[1]);
        Assert.NotNull(actor.AIMoveList);
        Assert.Empty(actor.AIMoveList!);
        Assert.Equal("B C", Labels(actor.playerMoveList));
        Assert.Equal(new[] { "A:init:Runner", "A:init:Runner", "B:init:Runner", "C:init:Runner" }, J.Where(e => e.Contains(":init")));
    }

    [Fact]
    public void Nothing_ticks_until_the_copies_exist_and_the_designer_assets_never_tick()
    {
        ProbeMove asset = Move("A");
        MoveableActor actor = null!;
        _scene.Scene("boot", SdkBoot.Scene(w => actor = Runner(w, "Runner", common: List(asset)))).Boot();
        Assert.Same(asset, actor.commonMoveList![0]); // the copies come with the asynchronous initialisation
        // This step takes the actor through its initialisation, and still no tick of either kind
        // may have been recorded; the first ones come in the frames after it.
        _scene.Step();
        Assert.DoesNotContain("A:tick", J);
        Assert.DoesNotContain("A:physics", J);

        _scene.Step(3);
        Assert.Contains("A:tick", J);
        Assert.Equal(0, asset.ticks + asset.physicsTicks);
    }

    [Theory]
    [InlineData(true, "C P")]
    [InlineData(false, "C A")]
    public void The_common_list_ticks_for_everyone_then_the_player_or_the_AI_list(bool player, string ticking)
    {
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner", player, common: List(Move("C")), ai: List(Move("A")), playerMoves: List(Move("P"))));
        Assert.Equal(player, actor.IsPlayer);
        J.Clear();
        _scene.Step(6);

        string[] frames = ticking.Split(' ').Select(l => l + ":tick").ToArray();
        string[] steps = ticking.Split(' ').Select(l => l + ":physics").ToArray();
        // Frame ticks are compared as one full sequence, for example C, P, C, P and so on for six
        // frames, so both the order within a frame and the absence of the third list are checked.
        Assert.Equal(Enumerable.Repeat(frames, 6).SelectMany(x => x), J.Where(e => e.EndsWith(":tick")));
        Assert.Equal(steps.Length * 5, J.Count(e => e.EndsWith(":physics"))); // 6 frames of 1/60 s hold 5 steps of 0.02 s
        Assert.Equal(steps, J.Where(e => e.EndsWith(":physics")).Take(steps.Length));
    }

    [Theory]
    // frames stepped before the change, physics steps in the frame after it (1/60 s frames, 0.02 s steps)
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    public void After_SetPlayerMove_exactly_the_next_tick_of_either_kind_is_skipped(int framesBefore, int stepsNext)
    {
        MoveableActor actor = null!;
        StepCounter steps = null!;
        Boot(w =>
        {
            actor = Runner(w, "Runner", player: true, playerMoves: List(Move("Old")));
            steps = w.AddHost<StepCounter>("Steps");
        });
        // Boot has already stepped one frame. With framesBefore 5 the change comes after 6 frames,
        // at 0.1 s and 5 physics steps; the next frame reaches 0.117 s, which is still 5 whole
        // steps, so it holds none. With 1 the time goes from 0.033 s to 0.05 s, from 1 whole step
        // to 2, so it holds one.
        _scene.Step(framesBefore);
        ProbeMove replacement = Move("New");

        actor.SetPlayerMove(List(replacement));
        Assert.True(actor.mvLock);
        J.Clear();
        _scene.Step();

        Assert.Equal(stepsNext, steps.steps);
        // One flag serves both kinds of tick: whichever comes first after the change uses it up,
        // and the other kind runs normally.
        Assert.False(actor.mvLock);
        // With a physics step in the frame, that step is the skipped tick and the frame tick runs; else the frame tick is skipped.
        Assert.Equal(stepsNext == 0 ? Array.Empty<string>() : new[] { "New:tick" }, Take().Where(e => !e.Contains(":init")));

        // Take emptied the journal, so the count of 3 belongs to these frames alone: one tick
        // each, with nothing skipped any more.
        _scene.Step(3);
        Assert.Equal(3, J.Count(e => e == "New:tick"));
        Assert.Contains("New:physics", J);
        Assert.DoesNotContain(J, e => e.StartsWith("Old:"));
        Assert.Equal(0, replacement.ticks);
    }

    /// <summary>
    /// Add appends to the live list and leaves the existing copies alone, whereas Set releases the
    /// old copies before it binds new ones. That order matters to descriptions holding something on
    /// the actor, since the successor is bound only after the old one has let go.
    /// </summary>
    [Fact]
    public void SetPlayerMove_destroys_the_old_copies_first_and_Add_keeps_them_ticking_before_the_new_ones()
    {
        ProbeMove old = Move("Old"), first = Move("First"), second = Move("Second");
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner", player: true, playerMoves: List(old)));
        var oldCopy = (ProbeMove)actor.playerMoveList![0]!;
        J.Clear();

        var designer = List(first, null, first);
        actor.AddPlayerMove(designer);
        Assert.Equal(new[] { "First:init:Runner", "First:init:Runner" }, Take());
        Assert.Equal("Old First First", Labels(actor.playerMoveList));
        Assert.Same(oldCopy, actor.playerMoveList[0]);
        _scene.Step(3);
        // Three frames are stepped and only the last three ticks are read, because the first tick
        // after a list change is skipped.
        Assert.Equal(new[] { "Old:tick", "First:tick", "First:tick" }, J.Where(e => e.EndsWith(":tick")).TakeLast(3));
        J.Clear();

        // Taken as a separate list, since the old copies can no longer be reached through the
        // actor once SetPlayerMove has replaced them.
        var kept = actor.playerMoveList.ToList();
        actor.SetPlayerMove(List(second));
        Assert.Equal(new[] { "Old:destroy", "First:destroy", "First:destroy", "Second:init:Runner" }, Take());
        Assert.Equal("Second", Labels(actor.playerMoveList));
        _scene.Step();
        Assert.All(kept, m => Assert.False(m.Exists()));
        // The assets outlive their copies, and the designer's list still has its three entries:
        // the actor destroys what it made, not what it was given.
        Assert.True(old.Exists() && first.Exists() && second.Exists());
        Assert.Equal(3, designer.Count);
        Assert.Same(first, designer[0]);
        Assert.Null(first.actor);
    }

    public static TheoryData<string, bool, string, bool> AgentSwitches => new()
    {
        // change, the new list uses the navigation mesh, list kind, agent enabled afterwards
        { "Set", true, "player", true },
        { "Set", false, "player", false },
        { "Add", true, "ai", true },
        { "Add", false, "ai", false },
        { "Set", true, "common", true },
        { "Add", false, "common", false },
    };

    [Theory]
    [MemberData(nameof(AgentSwitches))]
    public void The_agent_is_enabled_exactly_when_the_changed_list_uses_the_navigation_mesh(string change, bool navmesh, string kind, bool enabled)
    {
        MoveableActor actor = null!;
        NavAgent agent = null!;
        Boot(w =>
        {
            actor = Runner(w, "Runner", playerMoves: List(Move("Ground", navmesh: true)));
            agent = actor.SceneObject.AddComponent<NavAgent>();
            actor.agent = agent;
        });
        Assert.False(agent.Enabled); // off after initialisation even though a description wants it
        // The agent starts in the opposite state, so a change that forgot to set it would fail in
        // each case.
        agent.Enabled = !enabled;

        // The player list holds a description that uses the navigation mesh throughout the AI and
        // common cases. Adding a plain one to the AI list still gives false, so the list being
        // changed decides, not the other two.
        var moves = List(Move("New", navmesh));
        switch (change + kind)
        {
            case "Setplayer": actor.SetPlayerMove(moves); break;
            case "Addai": actor.AddAIMove(moves); break;
            case "Setcommon": actor.SetCommonMove(moves); break;
            case "Addcommon": actor.AddCommonMove(moves); break;
            case "Addplayer": actor.AddPlayerMove(moves); break;
            default: actor.SetAIMove(moves); break;
        }
        Assert.Equal(enabled, agent.Enabled);
    }

    /// <summary>
    /// After an Add the whole resulting list counts, not just the new entries: "Ground" is still
    /// there, so the plain "Extra" turns the agent on. Set drops "Ground", and the agent goes off.
    /// </summary>
    [Fact]
    public void Adding_to_a_list_that_already_uses_the_navigation_mesh_keeps_the_agent_on()
    {
        MoveableActor actor = null!;
        NavAgent agent = null!;
        Boot(w =>
        {
            actor = Runner(w, "Runner", ai: List(Move("Ground", navmesh: true)));
            agent = actor.SceneObject.AddComponent<NavAgent>();
            actor.agent = agent;
        });
        actor.AddAIMove(List(Move("Extra")));
        Assert.True(agent.Enabled);
        actor.SetAIMove(List(Move("Plain")));
        Assert.False(agent.Enabled);
    }

    [Fact]
    public void Initialisation_finds_the_AI_in_the_descendants_takes_its_agent_and_the_rigid_body()
    {
        MoveableActor actor = null!;
        NavAgent agent = null!;
        ActorAI ai = null!;
        Boot(w =>
        {
            actor = Runner(w, "Runner");
            agent = actor.SceneObject.AddComponent<NavAgent>();
            SceneObject brain = w.CreateObject("Brain", actor.Transform);
            // The AI sits on a child object and actor.agent is left unassigned, so the actor has
            // to search its descendants and find the agent by itself.
            ai = brain.AddComponent<ActorAI>();
        });
        Assert.Same(ai, actor.AIComponent);
        Assert.Same(agent, actor.Agent);
        Assert.Same(ai.Agent, actor.Agent);
        Assert.False(agent.Enabled);
        Assert.Same(actor.SceneObject.GetComponent<RigidBody>(), actor.ActorRigidbody);
    }

    [Fact]
    public void Without_an_agent_AI_or_rigid_body_list_changes_still_work()
    {
        MoveableActor actor = null!;
        Boot(w =>
        {
            actor = w.Add<MoveableActor>("Plain");
            actor.commonMoveList = List(Move("C"));
        });
        Assert.Null(actor.Agent);
        Assert.Null(actor.AIComponent);
        Assert.Null(actor.ActorRigidbody);
        // The new description asks for the navigation mesh although the actor has no agent; the
        // list must change all the same, without an exception.
        actor.SetCommonMove(List(Move("N", navmesh: true)));
        Assert.Equal("N", Labels(actor.commonMoveList));
    }

    [Fact]
    public void A_description_replacing_its_own_list_during_its_tick_lets_the_walk_go_on_at_the_next_index()
    {
        MoveableActor actor = null!;
        ProbeMove switcher = Move("Switch");
        Boot(w => actor = Runner(w, "Runner", common: List(switcher)));
        var copy = (ProbeMove)actor.commonMoveList![0]!;
        // The hook is put on the actor's copy, because the asset is not the object that ticks.
        copy.onNextTick = self => self.actor!.SetCommonMove(List(Move("X"), Move("Y")));
        J.Clear();
        // The walk goes by index over whatever list the actor holds at that moment. "Switch" at
        // index 0 installs X and Y, the walk moves on to index 1 and ticks Y, and X at index 0 is
        // passed over for this frame.
        _scene.Step();

        Assert.Equal("X Y", Labels(actor.commonMoveList));
        Assert.Contains("Switch:destroy", J);
        Assert.Contains("Y:tick", J);
        Assert.DoesNotContain("X:tick", J);
        Assert.True(actor.mvLock); // still set: the skip falls on the next tick
    }

    [Fact]
    public void SetCurvePoints_reaches_every_list_only_with_a_complete_point_list()
    {
        MoveableActor actor = null!;
        Waypoint path = null!, empty = null!;
        Boot(w =>
        {
            actor = Runner(w, "Runner", common: List(Move("C")), ai: List(Move("A")), playerMoves: List(Move("P")));
            path = w.Add<Waypoint>("Path");
            for (int i = 0; i < 3; i++) w.CreateObject("P" + i, path.Transform);
            empty = w.Add<Waypoint>("Empty");
        });
        J.Clear();
        actor.SetCurvePoints(path.Points);
        Assert.Equal(new[] { "C:curve:3", "A:curve:3", "P:curve:3" }, Take());
        // The descriptions receive the waypoint's own list and not a copy, so they share it with
        // the Waypoint.
        Assert.All(actor.commonMoveList!.Concat(actor.AIMoveList!).Concat(actor.playerMoveList!), m => Assert.Same(path.Points, ((ProbeMove)m!).curve));

        // Four lists are refused in turn: an empty one, null, one with a null entry, and one whose
        // middle point has been destroyed. A refused call leaves the earlier curve in place on the
        // descriptions.
        actor.SetCurvePoints(empty.Points);
        actor.SetCurvePoints(null);
        actor.SetCurvePoints(new List<Transform?> { path.Points![0], null });
        W.Destroy(path.Points[1]!.SceneObject);
        _scene.Step();
        actor.SetCurvePoints(path.Points);
        Assert.DoesNotContain(J, e => e.Contains(":curve"));
        Assert.Same(path.Points, ((ProbeMove)actor.commonMoveList![0]!).curve);
        // Handing over a curve changes no list, so it does not cause a skipped tick as the Set and
        // Add methods do.
        Assert.False(actor.mvLock);
    }

    [Fact]
    public void SetWaypoints_makes_an_absent_list_empty()
    {
        List<MoveDescription?>? moves = null;
        MoveDescriptionExt.SetWaypoints(ref moves, null);
        Assert.NotNull(moves);
        Assert.Empty(moves!);
    }

    [Fact]
    public void GetModule_matches_exact_classes_searching_common_then_AI_then_player()
    {
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner",
            common: List(Move("C")),
            ai: List(Move<DerivedProbeMove>("AI-derived")),
            playerMoves: List(Move<DerivedProbeMove>("P-derived"), Move("P"))));

        // Matching is by exact class, so the derived probes do not answer a request for ProbeMove,
        // and the base MoveDescription finds nothing. Both the AI and the player list hold a
        // DerivedProbeMove; the AI one is returned because that list is searched earlier.
        Assert.Equal("C", actor.GetModule<ProbeMove>()!.label);
        Assert.Equal("AI-derived", actor.GetModule<DerivedProbeMove>()!.label);
        Assert.Null(actor.GetModule<MoveDescription>());
        Assert.Null(MoveDescriptionExt.GetModule<ProbeMove>(null));
        Assert.Equal("P", MoveDescriptionExt.GetModule<ProbeMove>(actor.playerMoveList)!.label);
    }

    [Fact]
    public void Clean_up_destroys_every_copy_after_its_release_and_leaves_the_lists_empty()
    {
        ProbeMove c = Move("C"), a = Move("A"), p = Move("P");
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner", common: List(c), ai: List(a), playerMoves: List(p)));
        // The copies are gathered beforehand, since the clean-up empties the three lists and they
        // could not be checked afterwards.
        var copies = actor.commonMoveList!.Concat(actor.AIMoveList!).Concat(actor.playerMoveList!).ToList();
        J.Clear();

        W.Destroy(actor.SceneObject);
        _scene.Step();
        Assert.Equal(new[] { "C:destroy", "A:destroy", "P:destroy" }, J.Where(e => e.EndsWith(":destroy")));
        Assert.All(copies, m => Assert.False(m.Exists()));
        Assert.Empty(actor.commonMoveList!);
        Assert.Empty(actor.AIMoveList!);
        Assert.Empty(actor.playerMoveList!);
        Assert.True(c.Exists() && a.Exists() && p.Exists());
    }

    [Fact]
    public void Clean_up_before_the_copies_exist_leaves_the_designer_assets_alone()
    {
        ProbeMove asset = Move("A");
        MoveableActor actor = null!;
        _scene.Scene("boot", SdkBoot.Scene(w => actor = Runner(w, "Runner", common: List(asset)))).Boot();
        // No step has run, so the list still holds the designer's asset itself. The clean-up has
        // to tell it from a copy, or it would destroy something that other actors may share.
        actor.OnCleanupActor();
        _scene.Step(3);
        Assert.True(asset.Exists());
        Assert.DoesNotContain("A:destroy", J);
    }

    [Fact]
    public void Initialising_again_binds_new_copies_and_releases_the_old_ones_first()
    {
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner", common: List(Move("C", speed: 1)), playerMoves: List(Move("P"))));
        var copy = (ProbeMove)actor.commonMoveList![0]!;
        // Changed on the copy so that its source can be recognised later: the asset says 1 and the
        // current copy says 4. The new copy must read 4, so state gathered during play survives a
        // second initialisation.
        copy.speed = 4;
        MoveDescription playerCopy = actor.playerMoveList![0]!;
        J.Clear();

        Engine.Routines.Routine again = ActorManager.Man.StartRoutine(actor.OnInitActorAsync());
        _scene.Step(2);
        Assert.True(again.IsDone);
        var fresh = Assert.IsType<ProbeMove>(Assert.Single(actor.commonMoveList!));
        Assert.NotSame(copy, fresh);
        Assert.NotSame(playerCopy, Assert.Single(actor.playerMoveList!));
        // The new copy is made from the one the actor had, and bound to the actor.
        Assert.Equal(4, fresh.speed);
        Assert.Same(actor, fresh.actor);
        // List by list, each old copy let go of what it held before its successor was bound; then it was destroyed.
        Assert.Equal(new[] { "C:destroy", "C:init:Runner", "P:destroy", "P:init:Runner" }, J.Where(e => e.Contains(":destroy") || e.Contains(":init")));
        Assert.False(copy.Exists());
        Assert.False(playerCopy.Exists());

        // One "C:tick" in the next frame shows that the old copy no longer runs beside the new
        // one. The P copy stays silent because the actor is not a player.
        J.Clear();
        _scene.Step();
        Assert.Equal(new[] { "C:tick" }, J.Where(e => e.EndsWith(":tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_persistent_actor_is_bound_again_after_a_scene_load_and_keeps_one_copy_per_description()
    {
        MoveableActor actor = null!;
        _scene.Scene("boot", SdkBoot.Scene(w =>
            {
                actor = Runner(w, "Runner", common: List(Move("C")));
                // The actor and its manager both survive the load, so the same actor is
                // initialised again in each new scene, with its lists already holding copies.
                w.Persist(actor.SceneObject);
            }, persistActorManager: true))
            .Scene("level", _ => { })
            .Scene("level 2", _ => { })
            .Boot();
        _scene.Step(3);
        // Collects each copy the actor has held. After each load the current one must be new, and
        // it must be the only one alive; two loads are made so that copies piling up would show.
        var copies = new List<MoveDescription> { actor.commonMoveList![0]! };

        foreach (int level in new[] { 1, 2 })
        {
            J.Clear();
            _scene.Load(level);
            _scene.Step(3);
            MoveDescription current = Assert.Single(actor.commonMoveList!)!;
            Assert.DoesNotContain(current, copies);
            Assert.Same(actor, ((ProbeMove)current).actor);
            Assert.Equal(new[] { "C:destroy", "C:init:Runner" }, J.Where(e => e.Contains(":destroy") || e.Contains(":init")));
            copies.Add(current);
            // Only the copy the actor holds is alive: none is left behind.
            Assert.Equal(1, copies.Count(c => c.Exists()));
        }
        J.Clear();
        _scene.Step();
        Assert.Equal(new[] { "C:tick" }, J.Where(e => e.EndsWith(":tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_cloned_actor_makes_its_own_copies_and_destroying_it_leaves_the_original_ticking()
    {
        MoveableActor original = null!;
        Boot(w => original = Runner(w, "Runner", common: List(Move("C", speed: 1))));
        var originalCopy = (ProbeMove)original.commonMoveList![0]!;
        // The asset still says 1, so the 5 read from the clone's copy must have come from the
        // original's current copy.
        originalCopy.speed = 5;

        var clone = (MoveableActor)ActorManager.CloneFObject(original);
        _scene.Step(2);
        var cloneCopy = (ProbeMove)clone.commonMoveList![0]!;
        Assert.NotSame(originalCopy, cloneCopy);
        Assert.Equal(5, cloneCopy.speed); // copied from the original's current copy
        Assert.Same(clone, cloneCopy.actor);

        ActorManager.DestroyFObject(clone);
        _scene.Step();
        Assert.False(cloneCopy.Exists());
        Assert.True(originalCopy.Exists());
        int ticks = originalCopy.ticks;
        _scene.Step(2);
        // Exactly one tick per frame: destroying the clone neither stops the original nor makes it
        // skip a tick.
        Assert.Equal(ticks + 2, originalCopy.ticks);
    }

    /// <summary>
    /// The actor calls Get to obtain what it will tick. When Get hands back the asset itself, the
    /// actor does not own the result, so replacing the list neither releases nor destroys it.
    /// </summary>
    [Fact]
    public void A_description_whose_Get_shares_the_asset_is_ticked_but_never_destroyed_by_the_actor()
    {
        SharedMove shared = Move<SharedMove>("S");
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner", common: List(shared)));
        Assert.Same(shared, actor.commonMoveList![0]);
        actor.SetCommonMove(List(Move("N")));
        _scene.Step();
        Assert.True(shared.Exists());
        Assert.DoesNotContain("S:destroy", J);
    }

    [Fact]
    public void Contacts_are_republished_with_the_contact_and_the_other_actor()
    {
        MoveableActor mover = null!, wall = null!;
        Boot(w =>
        {
            mover = Runner(w, "Mover");
            wall = Runner(w, "Wall");
            // A kinematic wall is not pushed along by the mover, so the contact ends when the
            // mover turns back.
            wall.SceneObject.GetComponent<RigidBody>()!.IsKinematic = true;
            wall.Transform.Position = new Vector3(0, 0, 3);
        });
        var heard = new List<string>();
        mover.OnStartTouching += (contact, other) => heard.Add("start:" + other.SceneObject.Name + ":" + contact.Collider.SceneObject.Name);
        mover.OnStopTouching += (contact, other) => heard.Add("stop:" + other.SceneObject.Name);
        RigidBody body = mover.SceneObject.GetComponent<RigidBody>()!;

        body.Velocity = new Vector3(0, 0, 10);
        // Thirty frames at speed 10 would cover 5 units while the wall stands 3 away, so the mover
        // is sure to reach it. The same time in reverse takes it clear again.
        _scene.Step(30);
        body.Velocity = new Vector3(0, 0, -10);
        _scene.Step(30);

        // The first "Wall" is the other actor and the second is the owner of the contact's
        // collider, so the contact describes the object that was touched. One start and one stop
        // also rule out repeated reports while the two stay in contact.
        Assert.Equal(new[] { "start:Wall:Wall", "stop:Wall" }, heard);
    }

    [Fact]
    public void Debug_drawing_covers_the_common_list_then_the_player_or_AI_list()
    {
        MoveableActor actor = null!;
        Boot(w => actor = Runner(w, "Runner", common: List(Move("C")), ai: List(Move("A")), playerMoves: List(Move("P"))));
        J.Clear();
        W.Debug.Enabled = true;
        _scene.Step();
        // The runner has no player tag, so the AI list follows the common one and the player list
        // is not drawn, the same choice as for ticking.
        Assert.Equal(new[] { "C:debug", "A:debug" }, J.Where(e => e.EndsWith(":debug")));
    }

    [Fact]
    public void Descriptions_and_the_lists_holding_them_load_from_content()
    {
        using var content = SdkContent.Folder(
            ("assets/move/probe.json", """{"type": "ProbeMove", "fields": {"label": "Loaded", "speed": 7, "values": [1, 2]}}"""),
            ("scenes/boot.json", """
                {"objects": [
                  {"name": "SystemManager", "components": [{"type": "SystemManager"}]},
                  {"name": "ActorManager", "components": [{"type": "ActorManager"}]},
                  {"name": "Runner", "components": [
                    {"type": "RigidBody", "fields": {"useGravity": false}}, {"type": "BoxCollider"},
                    {"type": "MoveableActor", "fields": {
                      "commonMoveList": [{"asset": "assets/move/probe.json"}, null, {"asset": "assets/move/probe.json"}],
                      "playerMoveList": null}}]}
                ]}
                """));
        World world = content.Boot(null, "boot");
        world.Step();
        var asset = content.Loader.LoadAsset<ProbeMove>("assets/move/probe.json");
        var actor = world.FindFirst<MoveableActor>()!;

        // The content lists three entries, two of them the same asset with a null between: the
        // null is dropped and two separate copies remain. The explicit null for the player list
        // ends as an empty list.
        Assert.Equal(2, actor.commonMoveList!.Count);
        Assert.All(actor.commonMoveList, m =>
        {
            var copy = Assert.IsType<ProbeMove>(m);
            Assert.NotSame(asset, copy);
            Assert.Equal(7, copy.speed);
            Assert.Equal(new[] { 1, 2 }, copy.values);
            // Equal contents are not enough; the copy needs a values list of its own, or a change
            // in one actor would reach the loaded asset.
            Assert.NotSame(asset.values, copy.values);
            Assert.Same(actor, copy.actor);
        });
        Assert.Empty(actor.playerMoveList!);
        world.Step(3);
        Assert.True(((ProbeMove)actor.commonMoveList[0]!).ticks > 0);
        Assert.Equal(0, asset.ticks);
    }

    /// <summary>
    /// The texts are compared word for word, so rewording a message in the library fails here even
    /// if nothing else changes.
    /// </summary>
    [Fact]
    public void The_library_messages_keep_their_texts()
    {
        Assert.Equal("Movement descriptor should be something valid!", DBMsg.noMovementDescErr);
        Assert.Equal("No element in movement descriptor list can be null!", DBMsg.noNullInMovementListErr);
        Assert.Equal("Waypoints supplied are invalid! The list might be null or it can contain null value!", DBMsg.movementPathInvalid);
        Assert.Equal("If you use ground movement by navmesh then you must set a valid AI ground movement data! It is null!", DBMsg.ai_groundMovementErr);
    }
}

/// <summary>Counts the physics steps of each frame (reset when the frame's callbacks run).</summary>
public sealed class StepCounter : Behaviour
{
    public int steps;
    private int running;

    protected override void OnFixedStep() => running++;

    protected override void OnFrame()
    {
        // Depends on a frame's physics steps running before its frame callback: the running count
        // is then complete, is published in steps and starts again from zero. A frame without a
        // physics step publishes 0.
        steps = running;
        running = 0;
    }
}
