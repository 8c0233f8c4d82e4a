/*
 * Checks which actors the ActorManager drives and how cloning, registering, removing, destroying
 * and loading a level change its actor list and lookup stores. A test boots a scene, usually
 * through BootWith, whose probe actors write their hooks to the shared journal as object:hook, or
 * object/component:hook for components. It then clears the journal, steps the world and reads what
 * was written. ActorManager and SystemManager are reached through static members, so a test needs
 * its own boot before it uses them.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the manager
/// and the pause state are reached through statics.
/// </summary>
[Collection(SdkWorldCollection.Name)]
public sealed class ActorManagerTests
{
    private readonly TestWorld _scene = new();

    private Journal J => _scene.Journal;

    /// <summary>
    /// Boots a scene with the given content, followed by an empty "level" scene. With persist set,
    /// the actor manager is made to outlive its scene.
    /// </summary>
    private void BootWith(Action<World> content, bool persist = false)
    {
        _scene.Scene("boot", SdkBoot.Scene(content, persist)).Scene("level", _ => { }).Boot();
    }

    private int Count(string entry) => J.CountOf(entry);

    /// <summary>A physics-ticking actor with the body and collider it needs.</summary>
    private SceneObject PhysicsRunner(World w)
    {
        SceneObject obj = w.Add<PhysicsTickActor>("Runner", J).SceneObject;
        obj.Body(kinematic: true);
        obj.Box();
        return obj;
    }

    [Fact]
    public void Valid_enabled_actors_and_their_components_get_every_hook_actor_first()
    {
        BootWith(w =>
        {
            var runner = w.Add<TickActor>("Runner", J);
            runner.SceneObject.Add<TickComponent>(J);
        });
        // Drops what booting wrote, so that only the hooks of the next step are compared.
        J.Clear();
        _scene.Step();
        Assert.Equal(new[] { "Runner:tick", "Runner/TickComponent:tick" }, J.Where(e => e.EndsWith(":tick", StringComparison.Ordinal)));
        Assert.Equal(new[] { "Runner:late", "Runner/TickComponent:late" }, J.Where(e => e.EndsWith(":late", StringComparison.Ordinal)));

        // No step is made here, and the whole journal is compared. So the three application events
        // must reach the actor and its component directly, with no other hook in between.
        J.Clear();
        _scene.World.SetApplicationFocus(false);
        _scene.World.SetApplicationPaused(true);
        _scene.World.Quit();
        Assert.Equal(new[]
        {
            "Runner:focus:False", "Runner/TickComponent:focus:False",
            "Runner:appPause:True", "Runner/TickComponent:appPause:True",
            "Runner:quit", "Runner/TickComponent:quit",
        }, J);
    }

    [Fact]
    public void Physics_ticks_follow_the_fixed_steps()
    {
        BootWith(w => PhysicsRunner(w).Add<PhysicsTickComponent>(J));
        // Without this, physics ticks from booting would be added to the five.
        J.Clear();
        _scene.Step(6); // 0.1 s of 1/60 s frames = five 0.02 s steps
        Assert.Equal(5, Count("Runner:physics"));
        Assert.Equal(5, Count("Runner/PhysicsTickComponent:physics"));
    }

    [Fact]
    public void An_invalid_tickable_actor_and_its_components_are_never_ticked()
    {
        BootWith(w =>
        {
            SceneObject twice = w.CreateObject("Twice");
            twice.Add<TickActor>(J);
            twice.Add<TickActor>(J); // two actors on one object: both invalid
            twice.Add<TickComponent>(J);
        });
        _scene.Step(3);
        Assert.DoesNotContain(J, e => e.EndsWith(":tick", StringComparison.Ordinal) || e.EndsWith(":late", StringComparison.Ordinal));
        // GetComponent finds one of the two actors. Its component list is empty, which is why the
        // TickComponent on the object is not reached either.
        Actor actor = _scene.World.FindObject("Twice")!.GetComponent<Actor>()!;
        Assert.False(actor.IsValid);
        Assert.Empty(actor.GameplayComponents!);
    }

    /// <summary>
    /// Components are ticked through their actor. PlainActor takes no tick, so a component that
    /// ticks under a TickActor gets nothing here.
    /// </summary>
    [Fact]
    public void A_tickable_component_under_a_non_tickable_actor_is_not_ticked()
    {
        BootWith(w => w.Add<PlainActor>("Wall", J).SceneObject.Add<TickComponent>(J));
        _scene.Step(3);
        Assert.DoesNotContain(J, e => e.EndsWith(":tick", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pausing marks the actors but does not stop their tick and late tick, so the ten steps still
    /// give ten of each. Physics ticks hang on the fixed steps, and none occur while time stands
    /// still.
    /// </summary>
    [Fact]
    public void Paused_actors_keep_their_frame_hooks_and_a_zero_time_scale_stops_physics_ticks()
    {
        BootWith(w => PhysicsRunner(w));
        _scene.Step(2);
        SystemManager.Pause();
        // The physics actor is found as a TickActor because it derives from that type, which is
        // also why it has the tick and late hooks counted below.
        Actor runner = _scene.World.FindFirst<TickActor>()!;
        Assert.True(runner.IsPaused);
        J.Clear();
        _scene.Step(10);
        Assert.Equal(10, Count("Runner:tick"));
        Assert.Equal(10, Count("Runner:late"));
        Assert.Equal(0, Count("Runner:physics"));
        SystemManager.Resume();
        Assert.False(runner.IsPaused);
        Assert.Contains("Runner:resume", J);
    }

    /// <summary>
    /// This scale is kept per actor: "On" takes 0.5, the deactivated "Off" keeps 1, and the world's
    /// own time scale is not touched.
    /// </summary>
    [Fact]
    public void SetTimeScale_skips_actors_on_inactive_objects()
    {
        BootWith(w =>
        {
            w.Add<TickActor>("On", J);
            w.Add<TickActor>("Off", J);
        });
        _scene.Step();
        TickActor on = _scene.World.FindObject("On")!.GetComponent<TickActor>()!;
        TickActor off = _scene.World.FindObject("Off")!.GetComponent<TickActor>()!;
        off.SceneObject.SetActive(false);
        ActorManager.SetTimeScale(0.5f);
        Assert.Equal(0.5f, on.TimeScale);
        Assert.Equal(1f, off.TimeScale);
        Assert.Equal(1f, _scene.World.Time.TimeScale);
    }

    /// <summary>
    /// The first 60 frames use up one of the two seconds, and the 600 frames at scale zero count
    /// for nothing. The last 62 frames cover the remaining second with two to spare.
    /// </summary>
    [Fact]
    public void FInvoke_waits_scaled_time_and_stands_still_while_the_time_scale_is_zero()
    {
        BootWith(_ => { });
        _scene.Step();
        int fired = 0;
        ActorManager.FInvoke(() => fired++, 2f);
        _scene.Step(60); // one second
        _scene.World.Time.TimeScale = 0f;
        _scene.Step(600);
        Assert.Equal(0, fired);
        _scene.World.Time.TimeScale = 1f;
        _scene.Step(62);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// A clone goes through spawn, init and async init inside the CloneFObject call, but it joins
    /// the manager's list only when the system data is updated. Until then it gets no tick and tag
    /// lookups do not find it.
    /// </summary>
    [Fact]
    public void A_cloned_actor_is_initialised_but_unlisted_until_the_next_refresh()
    {
        var tag = TestTags.Make("Runner");
        BootWith(w =>
        {
            var runner = w.Add<TickActor>("Runner", J);
            runner.tags!.Add(tag);
            runner.SceneObject.Add<TickComponent>(J);
        });
        _scene.Step();
        TickActor template = _scene.World.FindObject("Runner")!.GetComponent<TickActor>()!;
        J.Clear();
        Actor clone = ActorManager.CloneFObject(template);
        Assert.NotSame(template, clone);
        Assert.True(clone.IsValid);
        // The clone writes to the journal under its template's name, so these entries are the
        // clone's own. For the same reason the ticks further down are told apart by their number,
        // 1 and then 2.
        Assert.Equal(new[] { "Runner:spawn", "Runner/TickComponent:spawn", "Runner:init", "Runner/TickComponent:init", "Runner:initAsync", "Runner/TickComponent:initAsync" }, J);
        Assert.DoesNotContain(clone, ActorManager.Man.actors!);
        Assert.Equal(new Actor[] { template }, ActorManager.GetActorsByTag(tag));

        J.Clear();
        _scene.Step();
        Assert.Equal(1, Count("Runner:tick")); // the template only

        ActorManager.Man.OnUpdateSystemData();
        Assert.Equal(new Actor[] { template, clone }, ActorManager.GetActorsByTag(tag));
        J.Clear();
        _scene.Step();
        Assert.Equal(2, Count("Runner:tick"));
    }

    [Fact]
    public void DestroyFObject_unlists_the_actor_before_its_single_cleanup()
    {
        // Both flags start as true, so the test also fails if the cleanup does not run.
        bool listedAtCleanup = true, storedAtCleanup = true;
        BootWith(w => w.Add<CleanupWatcher>("Doomed", J));
        _scene.Step();
        var doomed = _scene.World.FindFirst<CleanupWatcher>()!;
        // Runs in the middle of the cleanup and records what the manager's list and the lookup
        // store hold at that moment.
        doomed.onCleanup = () =>
        {
            listedAtCleanup = ActorManager.Man.actors!.Contains(doomed);
            storedAtCleanup = GetComponentExt.GetActor<Actor>(doomed.Transform) is not null;
        };
        ActorManager.DestroyFObject(doomed);
        _scene.Step();
        Assert.False(doomed.Exists());
        Assert.False(listedAtCleanup);
        Assert.False(storedAtCleanup);
        // The engine's disable on destruction must not run the cleanup a second time.
        Assert.Equal(1, Count("Doomed:cleanup"));
    }

    /// <summary>
    /// A runner object's name is the full type name between "_" and "_Gen_".
    /// </summary>
    [Fact]
    public void Runners_are_generated_directly_under_the_manager_with_their_full_names()
    {
        BootWith(_ => { });
        ActorManager man = ActorManager.Man;
        Transform root = man.Transform;
        TaskRunner[] runners = { man.TickRunner!, man.PhysxTickRunner!, man.LateTickRunner!, man.AppRunner! };
        string[] names = { "_VorlaSDK.TickTaskRunner_Gen_", "_VorlaSDK.PhysxTickTaskRunner_Gen_", "_VorlaSDK.LateTickTaskRunner_Gen_", "_VorlaSDK.AppTaskRunner_Gen_" };
        for (int i = 0; i < runners.Length; i++)
        {
            Assert.Same(root, runners[i].Transform.Parent);
            Assert.Equal(names[i], runners[i].SceneObject.Name);
            // The runners hold the manager's own list object, not a copy. Code that replaces the
            // list has to hand the new one to all four runners, or they go on ticking the old one.
            Assert.Same(man.actors, runners[i].actors);
        }
        Assert.Same(TickTaskRunner.instance, man.TickRunner);
        Assert.Equal(4, root.ChildCount); // refreshing again reuses them
    }

    /// <summary>
    /// Boots by hand because BootWith leaves the second scene empty, and this test needs an actor
    /// there.
    /// </summary>
    [Fact]
    public void A_persistent_manager_keeps_its_runners_and_lists_the_next_levels_actors()
    {
        _scene.Scene("boot", SdkBoot.Scene(w => w.Add<TickActor>("BootRunner", J), persistActorManager: true))
            .Scene("level", w => w.Add<TickActor>("LevelRunner", J))
            .Boot();
        _scene.Step(3);
        // Kept to show that the same runner object, not a new one of the same type, serves the
        // next level.
        TickTaskRunner runner = ActorManager.Man.TickRunner!;
        _scene.Load(1);
        _scene.Step(2);
        Assert.Same(runner, ActorManager.Man.TickRunner);
        Assert.True(runner.Exists());
        // Finds LevelRunner, as the actor of the boot scene went away with its scene. The list
        // must hold this one actor and nothing left over from before.
        Actor level = _scene.World.FindFirst<TickActor>()!;
        Assert.Equal(new Actor[] { level }, ActorManager.Man.actors!);
        Assert.True(level.IsValid);
        J.Clear();
        _scene.Step();
        Assert.Equal(new[] { "LevelRunner:tick" }, J.Where(e => e.EndsWith(":tick", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An actor added to the world at run time is unknown to the manager until it is registered.
    /// The test initialises it by hand first, then registers it twice to show that it is listed
    /// only once.
    /// </summary>
    [Fact]
    public void Run_time_registration_and_removal_rebuild_the_list_and_the_stores()
    {
        BootWith(_ => { });
        _scene.Step();
        TickActor late = _scene.World.Add<TickActor>("Late", J);
        Assert.Null(GetComponentExt.GetActor<Actor>(late.Transform));
        late.OnInitActor();
        ActorManager.TryRegisterFObject(late);
        ActorManager.TryRegisterFObject(late);
        Assert.Single(ActorManager.Man.actors!, late);
        Assert.Same(late, GetComponentExt.GetActor<Actor>(late.Transform));
        J.Clear();
        _scene.Step();
        Assert.Equal(1, Count("Late:tick"));

        // The actor stays in the scene; only the list entry and the lookup go.
        ActorManager.TryRemoveFObject(late);
        Assert.Empty(ActorManager.Man.actors!);
        Assert.Null(GetComponentExt.GetActor<Actor>(late.Transform));
    }

    /// <summary>
    /// Lists and stores are rebuilt from the scene, where the removed actor still exists, so the
    /// manager has to remember the removal. The test passes through another registration, another
    /// removal and a data refresh, each of which could bring the actor back.
    /// </summary>
    [Fact]
    public void A_removed_actor_that_still_exists_stays_out_of_every_later_rebuild_until_registered_again()
    {
        TickActor kept = null!, removed = null!;
        BootWith(w =>
        {
            kept = w.Add<TickActor>("Kept", J);
            kept.SceneObject.Box();
            removed = w.Add<TickActor>("Removed", J);
            removed.SceneObject.Box();
            // A child with its own collider. It has no actor itself, so looking it up leads to the
            // parent, and a removal has to clear that entry too.
            w.CreateObject("Removed part", removed.Transform).Box();
        }, persist: true);
        _scene.Step();
        Transform part = removed.Transform.GetChild(0);
        Assert.Same(removed, GetComponentExt.GetActor<Actor>(part));

        ActorManager.TryRemoveFObject(removed);
        ActorManager m = ActorManager.Man;
        // Checks the list, the lookup by the actor's own transform and by its child's, and the
        // collider store. The kept actor must still be found, so emptying the stores altogether
        // would not pass. The text only labels the last assertion.
        void AssertOut(string after)
        {
            Assert.DoesNotContain(removed, m.actors!);
            Assert.Null(GetComponentExt.GetActor<Actor>(removed.Transform));
            Assert.Null(GetComponentExt.GetActor<Actor>(part));
            Assert.DoesNotContain(m.actor_col_store!.content!, p => ReferenceEquals(p.m_value, removed));
            Assert.Same(kept, GetComponentExt.GetActor<Actor>(kept.Transform));
            Assert.True(removed.Exists(), after);
        }
        AssertOut("after the removal");

        // Another registration rebuilds the stores from the scene, where the removed actor still is.
        TickActor late = _scene.World.Add<TickActor>("Late", J);
        late.OnInitActor();
        ActorManager.TryRegisterFObject(late);
        AssertOut("after another registration");
        ActorManager.TryRemoveFObject(late);
        AssertOut("after another removal");

        // A data refresh lists what the scene holds, but not what was removed.
        m.OnUpdateSystemData();
        AssertOut("after a data refresh");
        J.Clear();
        _scene.Step();
        Assert.Equal(0, Count("Removed:tick"));

        // Registering it again ends the removal.
        ActorManager.TryRegisterFObject(removed);
        Assert.Contains(removed, m.actors!);
        // The child leads to its actor again, so registering restores the entries of the whole
        // object and not just the actor's own.
        Assert.Same(removed, GetComponentExt.GetActor<Actor>(part));
        m.OnUpdateSystemData();
        // The refresh must not list the actor a second time.
        Assert.Single(m.actors!, removed);
        Assert.Same(removed, GetComponentExt.GetActor<Actor>(part));
    }

    /// <summary>
    /// The null! only quiets the compiler; null really is passed. The full messages are compared,
    /// so a change of wording breaks this test.
    /// </summary>
    [Fact]
    public void Runner_registration_refuses_an_absent_actor()
    {
        BootWith(_ => { });
        TaskRunner runner = ActorManager.Man.TickRunner!;
        Assert.Equal("'Null' can not be passed to register! BUG", Assert.Throws<InvalidOperationException>(() => runner.Register(null!)).Message);
        Assert.Equal("'Null' can not be passed to remove! BUG", Assert.Throws<InvalidOperationException>(() => runner.Remove(null!)).Message);
    }

    /// <summary>
    /// The session is entered without booting, so there is no manager. The null arguments do no
    /// harm, because the missing system is reported before they are looked at.
    /// </summary>
    [Fact]
    public void Services_without_an_actor_manager_raise_the_missing_system_error()
    {
        SdkSession.Enter(_scene.World);
        const string message = "VorlaSDK.ActorManager system does not exist yet!";
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => ActorManager.FInvoke(null, 1)).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => ActorManager.SetTimeScale(1)).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => ActorManager.TryRegisterFObject(null)).Message);
        // The discard is needed because C# does not allow a bare property read as a statement.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => _ = ActorManager.Man).Message);
    }

    /// <summary>An actor whose cleanup runs a test's check.</summary>
    public sealed class CleanupWatcher : ProbeActor
    {
        public Action? onCleanup;

        /// <summary>
        /// The check runs before the base cleanup, so it sees the manager as it was when the
        /// cleanup began.
        /// </summary>
        public override void OnCleanupActor()
        {
            onCleanup?.Invoke();
            base.OnCleanupActor();
        }
    }
}
