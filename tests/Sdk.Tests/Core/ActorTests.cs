/*
 * Checks how an actor takes part in the manager's pass, finds its owner and components, scales its
 * delta times, and is initialised and cleaned up. A test registers scene content through SdkBoot,
 * boots the TestWorld, steps frames, and then reads actor state or the journal, a list of strings
 * that the probe actors and components write as they run. Scene building only happens during Boot,
 * so objects are looked up again by name afterwards. xUnit creates a new instance for each test,
 * which gives each its own world and journal, while the managers are reached through statics such
 * as ActorManager.Man.
 */
using Engine;
using Engine.Timing;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the tests reach the managers through statics.
/// </summary>
[Collection(SdkWorldCollection.Name)]
public sealed class ActorTests
{
    private readonly TestWorld _scene = new();

    private Journal J => _scene.Journal;

    /// <summary>
    /// Boot finishes the actors' setup as well as building the scene, so a test can read owners and
    /// component lists before the first Step.
    /// </summary>
    private void BootWith(Action<World> content) => _scene.Scene("boot", SdkBoot.Scene(content)).Scene("level", _ => { }).Boot();

    /// <summary>
    /// First takes the earliest object with the name and throws if there is none, so names must be
    /// unique within a test. The null-forgiving mark checks nothing: a missing component comes back
    /// as null. Inactive objects are found too, as the Sleeper test needs.
    /// </summary>
    private T Find<T>(string name) where T : class => _scene.World.Objects.First(o => o.Name == name).GetComponent<T>()!;

    [Fact]
    public void An_actor_inactive_during_the_pass_stays_unlisted_and_invalid_when_activated_later()
    {
        // The object is switched off while the scene is being built, so it is already inactive
        // when the manager collects its actors.
        BootWith(w => w.Add<TickActor>("Sleeper", J).SceneObject.SetActive(false));
        _scene.Step(2);
        var sleeper = Find<TickActor>("Sleeper");
        Assert.DoesNotContain(sleeper, ActorManager.Man.actors!);
        // Activation turns ActorEnabled on but does not list or validate the actor, so three more
        // frames must bring no init or tick entries.
        sleeper.SceneObject.SetActive(true);
        Assert.True(sleeper.ActorEnabled);
        Assert.False(sleeper.IsValid);
        _scene.Step(3);
        Assert.DoesNotContain(J, e => e.StartsWith("Sleeper:", StringComparison.Ordinal) && !e.EndsWith(":cleanup", StringComparison.Ordinal));
    }

    [Fact]
    public void ActorEnabled_cannot_be_set_on_an_inactive_object()
    {
        BootWith(w => w.Add<TickActor>("Runner", J));
        var runner = Find<TickActor>("Runner");
        runner.SceneObject.SetActive(false);
        // A write of true on an inactive object reads back as false. Reactivating the object then
        // enables the actor without another write.
        runner.ActorEnabled = true;
        Assert.False(runner.ActorEnabled);
        runner.SceneObject.SetActive(true);
        Assert.True(runner.ActorEnabled);
        runner.ActorEnabled = false;
        // The journal is emptied after the actor is disabled, so anything found in it later must
        // come from the next frame.
        J.Clear();
        _scene.Step();
        Assert.Empty(J);
    }

    /// <summary>
    /// Owner looks at the scene root object and passes over actors in between. With an actor only
    /// on Mid, Leaf has no owner and counts as a root actor; with actors on both Root and Mid, the
    /// owner is Root and not the nearer Mid.
    /// </summary>
    [Theory]
    // actor on the scene root object, actor on the intermediate object, expected owner
    [InlineData(false, true, null)]
    [InlineData(true, true, "Root")]
    [InlineData(true, false, "Root")]
    [InlineData(false, false, null)]
    public void The_owner_is_the_actor_on_the_scene_root_object(bool rootActor, bool midActor, string? owner)
    {
        BootWith(w =>
        {
            SceneObject root = w.CreateObject("Root");
            if (rootActor) root.Add<PlainActor>(J);
            SceneObject mid = w.CreateObject("Mid", root.Transform);
            if (midActor) mid.Add<PlainActor>(J);
            w.Add<PlainActor>("Leaf", J, mid.Transform);
        });
        var leaf = Find<PlainActor>("Leaf");
        Assert.Equal(owner, leaf.Owner?.SceneObject.Name);
        Assert.Equal(owner is null, leaf.IsRootActor);
        Assert.True(leaf.IsValid);
    }

    [Fact]
    public void The_actor_delta_times_apply_its_own_scale_except_the_unscaled_one()
    {
        // This test needs a frame of 0.02 s, so it builds its own world instead of using the
        // shared one.
        var scene = new TestWorld(TestWorld.Options(frameDelta: 0.02f));
        scene.Scene("boot", SdkBoot.Scene(w => w.Add<TickActor>("Runner"))).Boot();
        scene.Step();
        var runner = scene.World.FindFirst<TickActor>()!;
        runner.TimeScale = 0.5f;
        scene.World.Time.TimeScale = 0.8f;
        scene.Step();
        // The scaled delta multiplies both scales: 0.02 * 0.8 * 0.5 = 0.008. The fixed delta takes
        // only the actor's own scale, 0.02 * 0.5 = 0.01, and the unscaled one takes neither.
        Assert.Equal(0.008f, runner.Deltatime, 6);
        Assert.Equal(0.01f, runner.FixedDeltatime, 6);
        Assert.Equal(0.02f, runner.UnscaledDeltatime, 6);
        Assert.Equal(0.5f * scene.World.Time.SmoothDeltaTime, runner.SmoothDeltatime, 6);
    }

    [Fact]
    public void Components_under_a_nested_actor_belong_to_that_actor_only()
    {
        BootWith(w =>
        {
            var outer = w.Add<TickActor>("Outer", J);
            outer.SceneObject.Add<TickComponent>(J);
            SceneObject bag = w.CreateObject("Bag", outer.Transform);
            bag.Add<OtherProbeComponent>(J);
            var inner = w.Add<TickActor>("Inner", J, outer.Transform);
            SceneObject innerChild = w.CreateObject("InnerChild", inner.Transform);
            innerChild.Add<TickComponent>(J);
        });
        var outer = Find<TickActor>("Outer");
        var inner = Find<TickActor>("Inner");
        // The list starts with the actor's own object and goes on to its child objects, but stops
        // at Inner, whose branch belongs to Inner.
        Assert.Equal(new[] { "Outer/TickComponent", "Bag/OtherProbeComponent" }, outer.GameplayComponents!.Select(c => c.SceneObject.Name + "/" + c.GetType().Name));
        Assert.Equal(new[] { "InnerChild/TickComponent" }, inner.GameplayComponents!.Select(c => c.SceneObject.Name + "/" + c.GetType().Name));
        Assert.Same(inner, inner.GameplayComponents![0].OwnerActor);
        Assert.Same(outer, inner.Owner);
    }

    [Fact]
    public void GetGameplayComponent_returns_the_last_of_the_exact_class()
    {
        BootWith(w =>
        {
            var a = w.Add<TickActor>("Runner", J);
            // AsyncFrames serves here as a marker that tells the two TickComponents apart: 1 for
            // the first, 2 for the last.
            a.SceneObject.Add<TickComponent>(J).AsyncFrames = 1;
            a.SceneObject.Add<DerivedTickComponent>(J);
            a.SceneObject.Add<TickComponent>(J).AsyncFrames = 2;
        });
        var runner = Find<TickActor>("Runner");
        Assert.Equal(2, runner.GetGameplayComponent<TickComponent>()!.AsyncFrames);
        // The match is on the exact class, so the DerivedTickComponent added between the two is
        // left out. With no match, the single lookup gives null and the plural one an empty
        // result.
        Assert.Equal(new[] { 1, 2 }, runner.GetGameplayComponents<TickComponent>().Select(c => c.AsyncFrames));
        Assert.Null(runner.GetGameplayComponent<OtherProbeComponent>());
        Assert.Empty(runner.GetGameplayComponents<ProbeComponent>());
    }

    [Fact]
    public void Init_clears_the_pause_flag_set_by_a_pause()
    {
        BootWith(w => w.Add<TickActor>("Runner", J).SceneObject.Add<TickComponent>(J));
        _scene.Step(2);
        var runner = Find<TickActor>("Runner");
        SystemManager.Pause();
        Assert.True(runner.IsPaused);
        Assert.True(runner.GameplayComponents![0].IsPaused);
        // Calling the init directly resets the flag on the actor and on its listed component, with
        // no call to resume.
        runner.OnInitActor();
        Assert.False(runner.IsPaused);
        Assert.False(runner.GameplayComponents![0].IsPaused);
    }

    [Fact]
    public void A_removed_component_stays_listed_until_its_destruction_and_the_next_reload()
    {
        BootWith(w => w.Add<TickActor>("Runner", J).SceneObject.Add<TickComponent>(J));
        var runner = Find<TickActor>("Runner");
        var component = runner.GameplayComponents![0];
        // Removal does not touch the list at once. The component is destroyed during the next
        // frame, and LoadReferencesIfReq then rebuilds the list without it.
        runner.RemoveGameplayComponent(component);
        Assert.Contains(component, runner.GameplayComponents!);
        _scene.Step();
        Assert.False(component.Exists());
        runner.LoadReferencesIfReq();
        Assert.Empty(runner.GameplayComponents!);
    }

    [Fact]
    public void AddGameplayComponent_lists_a_valid_component_and_destroys_a_refused_one()
    {
        BootWith(w => w.Add<PlainActor>("Wall", J));
        var wall = Find<PlainActor>("Wall");
        ProbeComponent? added = wall.AddGameplayComponent<ProbeComponent>();
        Assert.NotNull(added);
        Assert.Same(wall, added!.OwnerActor);
        Assert.Contains(added, wall.GameplayComponents!);

        TickComponent? refused = wall.AddGameplayComponent<TickComponent>(); // a plain actor does not tick
        Assert.Null(refused);
        // The refused component is gone from the object immediately, with no frame in between, and
        // the list still holds only the accepted one.
        Assert.Null(wall.SceneObject.GetComponent<TickComponent>());
        Assert.Single(wall.GameplayComponents!);
    }

    [Fact]
    public void Disabling_the_actor_cleans_its_components_up_last_first()
    {
        BootWith(w =>
        {
            var a = w.Add<TickActor>("Runner", J);
            a.SceneObject.Add<TickComponent>(J);
            w.CreateObject("Child", a.Transform).Add<OtherProbeComponent>(J);
        });
        J.Clear();
        Find<TickActor>("Runner").SceneObject.SetActive(false);
        // The list order is Runner/TickComponent, then Child/OtherProbeComponent. Cleanup starts
        // with the actor and then walks that list backwards.
        Assert.Equal(new[] { "Runner:cleanup", "Child/OtherProbeComponent:cleanup", "Runner/TickComponent:cleanup" }, J);
        Assert.False(Find<TickActor>("Runner").ActorEnabled);
    }

    [Fact]
    public void Init_runs_components_in_order_and_async_init_waits_for_each_when_asked()
    {
        BootWith(w =>
        {
            var a = w.Add<TickActor>("Runner", J);
            // With this flag set, the second component's async init starts only after the first
            // has ended, here after its two frames. The synchronous inits all run before any async
            // one.
            a.waitForAsyncInitForComponents = true;
            a.SceneObject.Add<TickComponent>(J).AsyncFrames = 2;
            a.SceneObject.Add<OtherProbeComponent>(J);
        });
        _scene.Step(6);
        string[] order = J.Where(e => e.Contains("init", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.Equal(new[]
        {
            "Runner:init", "Runner/TickComponent:init", "Runner/OtherProbeComponent:init",
            "Runner:initAsync", "Runner/TickComponent:initAsync", "Runner/TickComponent:initAsyncEnd",
            "Runner/OtherProbeComponent:initAsync", "Runner/OtherProbeComponent:initAsyncEnd",
        }, order);
    }

    [Fact]
    public void Tags_whose_assets_are_gone_become_empty_entries_and_player_tags_mark_players()
    {
        ActorTag player = TestTags.Make("Hero", isPlayer: true);
        ActorTag gone = TestTags.Make("Gone");
        BootWith(w =>
        {
            var a = w.Add<TickActor>("Runner", J);
            a.tags!.Add(gone);
            a.tags.Add(player);
        });
        var runner = Find<TickActor>("Runner");
        Assert.True(runner.IsPlayer);
        // The tag is destroyed after boot, and the reload then turns its entry into null instead
        // of removing it, so the player tag keeps index 1.
        _scene.World.DestroyImmediate(gone);
        runner.LoadReferencesIfReq();
        Assert.Equal(new ActorTag?[] { null, player }, runner.Tags!);
    }
}
