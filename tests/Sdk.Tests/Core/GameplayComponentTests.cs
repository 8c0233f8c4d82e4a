/*
 * Checks how a gameplay component finds its owner actor, when it is refused, and when it ticks,
 * initialises and cleans up. Components are placed on or below actors in a booted scene, and the
 * tests read OwnerActor, IsValid and ComponentStatus or compare the journal. The small component
 * classes at the end each add a single tick interface, so that one missing capability can be
 * tested alone.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

[Collection(SdkWorldCollection.Name)]
public sealed class GameplayComponentTests
{
    private readonly TestWorld _scene = new();

    private Journal J => _scene.Journal;

    private void BootWith(Action<World> content) => _scene.Scene("boot", SdkBoot.Scene(content)).Boot();

    private T Find<T>(string name) where T : class => _scene.World.Objects.First(o => o.Name == name).GetComponent<T>()!;

    [Fact]
    public void The_owner_is_the_actor_on_the_same_object_else_the_nearest_ancestor()
    {
        BootWith(w =>
        {
            var outer = w.Add<TickActor>("Outer", J);
            w.CreateObject("Child", outer.Transform).Add<ProbeComponent>(J);
            var inner = w.Add<TickActor>("Inner", J, outer.Transform);
            inner.SceneObject.Add<ProbeComponent>(J);
        });
        Assert.Same(Find<TickActor>("Outer"), Find<ProbeComponent>("Child").OwnerActor);
        Assert.Same(Find<TickActor>("Inner"), Find<ProbeComponent>("Inner").OwnerActor);
    }

    [Fact]
    public void A_component_under_no_actor_is_invalid()
    {
        BootWith(w => w.Add<ProbeComponent>("Loose", J));
        var loose = Find<ProbeComponent>("Loose");
        // The component has no actor to load it, so the test loads its references itself before
        // reading the status.
        loose.LoadReferencesIfReq();
        Assert.False(loose.IsValid);
        Assert.Equal("No owner actor!", loose.ComponentStatus);
    }

    [Fact]
    public void Deactivating_a_listed_components_object_stops_it_only_at_the_next_reload()
    {
        BootWith(w =>
        {
            var a = w.Add<TickActor>("Runner", J);
            w.CreateObject("Child", a.Transform).Add<TickComponent>(J);
        });
        var runner = Find<TickActor>("Runner");
        var child = Find<TickComponent>("Child");
        child.SceneObject.SetActive(false);
        J.Clear();
        _scene.Step();
        // The component keeps ticking on its inactive object, because the enabled flag is stored
        // and not read from the object each frame.
        Assert.Contains("Child/TickComponent:tick", J);

        child.GameplayComponentEnabled = true; // writing the flag reads the object's activity
        J.Clear();
        _scene.Step();
        Assert.DoesNotContain("Child/TickComponent:tick", J);
        Assert.Contains("Runner:tick", J);
        // The component no longer ticks but remains in the actor's list; being listed and being
        // run are separate.
        Assert.Same(child, runner.GameplayComponents!.Single());
    }

    /// <summary>
    /// The actor is a PlainActor, which has none of these capabilities. Each one the component
    /// needs and the actor lacks adds a line ending in a newline, in a fixed order, so
    /// PhysicsTickComponent gets four lines. ProbeComponent needs none, has an empty status and is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(typeof(PhysicsTickComponent), "Issue--'Gameplay component has tickable but actor does not have it. Gameplay component will not run.'\nIssue--'Gameplay component has lateTickable but actor does not have it. Gameplay component will not run.'\nIssue--'Gameplay component has PhysicsTickable but actor does not have it. Gameplay component will not run.'\nIssue--'Gameplay component has AppEvent but actor does not have it. Gameplay component will not run.'\n")]
    [InlineData(typeof(OnlyTickComponent), "Issue--'Gameplay component has tickable but actor does not have it. Gameplay component will not run.'\n")]
    [InlineData(typeof(OnlyLateComponent), "Issue--'Gameplay component has lateTickable but actor does not have it. Gameplay component will not run.'\n")]
    [InlineData(typeof(ProbeComponent), "")]
    public void A_capability_the_actor_lacks_refuses_the_component(Type componentType, string status)
    {
        BootWith(w => w.CreateObject("Wall").AddComponent<PlainActor>().SceneObject.AddComponent(componentType));
        // Find is used here only to reach the object; the component itself is fetched by its
        // runtime type, since the theory passes a Type and no generic argument.
        var component = (GameplayComponent)Find<Component>("Wall").SceneObject.GetComponent(componentType)!;
        var wall = Find<PlainActor>("Wall");
        Assert.Equal(status, component.ComponentStatus);
        Assert.Equal(status.Length == 0, component.IsValid);
        Assert.Equal(status.Length == 0, wall.GameplayComponents!.Contains(component));
        // A refused component does not make its actor invalid.
        Assert.True(wall.IsValid);
    }

    [Fact]
    public void Cleanup_and_init_helpers_resolve_the_owner_first()
    {
        BootWith(w => w.Add<TickActor>("Runner", J).SceneObject.Add<TickComponent>(J));
        var component = Find<TickComponent>("Runner");
        J.Clear();
        // Both helpers are called directly on the component, without the actor's own init or
        // cleanup, so the journal holds exactly one entry for each.
        component.Init();
        component.OnCleanup();
        Assert.Equal(new[] { "Runner/TickComponent:init", "Runner/TickComponent:cleanup" }, J);
        Assert.Same(Find<TickActor>("Runner"), component.OwnerActor);
    }

    /// <summary>
    /// Needs only ITickable, so its status holds exactly one line. The body is empty because the
    /// interface alone decides the refusal.
    /// </summary>
    public sealed class OnlyTickComponent : ProbeComponent, ITickable
    {
        public void OnTick() { }
    }

    /// <summary>
    /// The counterpart for ILateTickable, which produces only the late tick line.
    /// </summary>
    public sealed class OnlyLateComponent : ProbeComponent, ILateTickable
    {
        public void OnLateTick() { }
    }
}
