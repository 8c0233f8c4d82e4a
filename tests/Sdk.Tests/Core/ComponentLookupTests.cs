/*
 * Checks the ways gameplay code gets from a transform or component to an actor or to other
 * components. GetActor reads a mapping that the managers build, so those tests boot the managers
 * first and see changes only after a rebuild. The parent and child walks follow the hierarchy
 * directly, and the StoreUtil test fills a store itself, so these work on a bare world.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.Core;

[Collection(SdkWorldCollection.Name)]
public sealed class ComponentLookupTests
{
    private readonly TestWorld _scene = new();

    private Transform T(string name) => _scene.World.Objects.First(o => o.Name == name).Transform;

    private void BootWith(Action<World> content) => _scene.Scene("boot", SdkBoot.Scene(content)).Boot();

    /// <summary>
    /// An actor on the object itself wins over one above it: Inner sits below Child, which maps to
    /// Outer, yet Inner and InnerChild map to Inner. Loose has no actor at or above it and gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Outer", "Outer")]
    [InlineData("Child", "Outer")]
    [InlineData("Grandchild", "Outer")]
    [InlineData("Inner", "Inner")]
    [InlineData("InnerChild", "Inner")]
    [InlineData("Loose", null)]
    public void Transforms_map_to_the_actor_on_them_or_their_nearest_ancestor(string part, string? actor)
    {
        BootWith(w =>
        {
            var outer = w.Add<PlainActor>("Outer");
            var child = w.CreateObject("Child", outer.Transform);
            w.CreateObject("Grandchild", child.Transform);
            var inner = w.Add<PlainActor>("Inner", parent: child.Transform);
            w.CreateObject("InnerChild", inner.Transform);
            w.CreateObject("Loose");
        });
        Assert.Equal(actor, GetComponentExt.GetActor<Actor>(T(part))?.SceneObject.Name);
    }

    [Fact]
    public void An_object_activated_after_the_last_rebuild_is_not_found()
    {
        BootWith(w =>
        {
            var outer = w.Add<PlainActor>("Outer");
            w.CreateObject("Late", outer.Transform).SetActive(false);
        });
        // Late was inactive when the mapping was built at boot, and activating it does not update
        // the mapping. OnUpdateSystemData rebuilds it, and the same lookup then succeeds.
        _scene.World.Objects.First(o => o.Name == "Late").SetActive(true);
        Assert.Null(GetComponentExt.GetActor<Actor>(T("Late")));
        ActorManager.Man.OnUpdateSystemData();
        Assert.NotNull(GetComponentExt.GetActor<Actor>(T("Late")));
    }

    [Fact]
    public void Asking_for_another_actor_class_is_a_cast_error()
    {
        BootWith(w => w.Add<PlainActor>("Wall"));
        // The lookup finds the one mapped actor and casts it, and does not search on for an actor
        // of the wanted class. A base class such as ProbeActor therefore works, while an unrelated
        // class throws instead of giving null.
        Assert.Throws<InvalidCastException>(() => GetComponentExt.GetActor<TickActor>(T("Wall")));
        Assert.NotNull(GetComponentExt.GetActor<ProbeActor>(T("Wall")));
    }

    [Fact]
    public void Parent_walks_pass_inactive_objects_and_collect_nearest_first()
    {
        World world = TestWorld.NewWorld();
        SdkSession.Enter(world);
        SceneObject root = world.CreateObject("Root");
        root.AddComponent<RoutineHost>();
        SceneObject mid = world.CreateObject("Mid", root.Transform);
        mid.AddComponent<RoutineHost>();
        SceneObject leaf = world.CreateObject("Leaf", mid.Transform);
        Component probe = leaf.AddComponent<RoutineHost>();
        // With Mid and Root switched off, Leaf is inactive in the hierarchy as well, so the walk
        // has to ignore activity at each level.
        mid.SetActive(false);
        root.SetActive(false);

        // The walk begins at the start object itself, so Leaf's own component is the nearest
        // match. A class found nowhere on the way up gives null.
        Assert.Same(leaf.GetComponent<RoutineHost>(), GetComponentExt.GetComponentInParentSupportsInactive<RoutineHost>(probe));
        Assert.Equal(new[] { "Leaf", "Mid", "Root" }, GetComponentExt.GetComponentsInParentSupportsInactive<RoutineHost>(probe).Select(h => h.SceneObject.Name));
        Assert.Same(mid.GetComponent<RoutineHost>(), GetComponentExt.GetComponentInParentSupportsInactive<RoutineHost>(mid.Transform));
        Assert.Null(GetComponentExt.GetComponentInParentSupportsInactive<TickActor>(probe));
    }

    [Fact]
    public void GetAllChildren_returns_every_descendant_depth_first_including_childless_ones()
    {
        World world = TestWorld.NewWorld();
        SceneObject root = world.CreateObject("Root");
        SceneObject a = world.CreateObject("A", root.Transform);
        world.CreateObject("A1", a.Transform);
        world.CreateObject("B", root.Transform).SetActive(false);
        world.CreateObject("C", root.Transform).AddComponent<RoutineHost>();

        // The result begins with the start transform itself and finishes each branch before its
        // next sibling, so A1 comes before B. The inactive B is included, and a null start gives
        // an empty result.
        Assert.Equal(new[] { "Root", "A", "A1", "B", "C" }, GetComponentExt.GetAllChildren(root.Transform).Select(t => t.SceneObject.Name));
        Assert.Empty(GetComponentExt.GetAllChildren(null));
        Assert.Equal("C", GetComponentExt.GetComponentInChildrenSupportsInactive<RoutineHost>(root.Transform)!.SceneObject.Name);
        Assert.Single(GetComponentExt.GetComponentsInChildrenSupportsInactive<RoutineHost>(root.Transform));
    }

    /// <summary>
    /// Only Host holds the value. OnOrParentOfKey lets a key find it on itself or above, which adds
    /// Below as a key; OnOrChildOfKey looks downwards, which adds Above.
    /// </summary>
    [Theory]
    [InlineData(StoreUtil.SearchMode.OnKey, new[] { "Host" })]
    [InlineData(StoreUtil.SearchMode.OnOrParentOfKey, new[] { "Host", "Below" })]
    [InlineData(StoreUtil.SearchMode.OnOrChildOfKey, new[] { "Above", "Host" })]
    public void Store_search_modes_decide_where_a_value_is_looked_for(StoreUtil.SearchMode mode, string[] keysWithValue)
    {
        World world = TestWorld.NewWorld();
        SceneObject above = world.CreateObject("Above");
        SceneObject host = world.CreateObject("Host", above.Transform);
        host.AddComponent<RoutineHost>();
        world.CreateObject("Below", host.Transform);

        // The store starts as null and is created through the ref argument.
        FOrderedDictionary<Transform, RoutineHost>? store = null;
        StoreUtil.UpdateStoreWithComponents(world, ref store, mode);
        var keys = new List<string>();
        for (int i = 0; i < store!.Count; i++)
        {
            keys.Add(store.Get(i)._Key.SceneObject.Name);
            Assert.Same(host.GetComponent<RoutineHost>(), store.Get(i)._Value);
        }
        Assert.Equal(keysWithValue, keys);
    }
}
