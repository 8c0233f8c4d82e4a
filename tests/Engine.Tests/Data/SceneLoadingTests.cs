/*
 * Loads one rich scene and checks what came out of it, from plain fields to references, templates,
 * events and assets. The content folder is built by a field initializer, after which the
 * constructor creates the world and boots scene 0, so a test starts with the level already
 * running. Tests find objects by the names given in the JSON constants, and those constants and
 * the assertions must be changed together. The last test moves on to the second scene to see what
 * survives a load.
 */
using System.Numerics;
using Engine.Data;
using Engine.Mathematics;
using Engine.Tests.Support;
using Vorla.Testing;

namespace Engine.Tests.Data;

/// <summary>A level with every kind of data, loaded through the scene manager as the game does.</summary>
public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// The scene under test. References use ids, which need not match names, and may point forward:
    /// the hero refers to "door" before it is declared. The two coins come from one template, the
    /// first with a name and overrides and the second with only a position, so that they can be
    /// compared.
    /// </summary>
    private const string Level = """
        {"objects": [
          {"id": "hero", "name": "Hero", "layer": "Water", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
           "components": [
             {"type": "ProbeBehaviour", "id": "brain", "fields": {
               "speed": 4.5, "count": -7, "label": "hi", "flag": true, "mood": "Angry", "size": [1, 2], "offset": [1, 2, 3],
               "turn": [0, 0, 0.7071068, 0.7071068], "tint": "#FF000080",
               "curve": {"keys": [[0, 0, 1, 1], [1, 1]], "postWrap": "Loop"},
               "mask": ["Default", "Ground"],
               "steps": [{"$type": "ProbeWait", "seconds": 0.5}, {"$type": "ProbeSay", "text": "go", "tint": [0, 1, 0]}, null],
               "record": {"count": 3, "offset": [0, 1, 0], "asset": {"asset": "assets/fast.json"}},
               "range": {"min": 1, "max": 2},
               "numbers": [1, 2, 3],
               "other": {"ref": "door"},
               "otherTransform": {"ref": "hero", "path": "Arm/Hand"},
               "target": {"ref": "door"},
               "targets": [{"ref": "doorTarget"}, {"ref": "coinA", "component": "ProbeTarget"}, {"ref": "coinA", "path": "Shine", "component": "ProbeTarget"}],
               "asset": {"asset": "assets/fast.json"},
               "effect": {"template": "templates/spark.json", "path": "Glow"},
               "effectTarget": {"template": "templates/spark.json", "component": "ProbeTarget"},
               "onFire": [
                 {"target": {"ref": "doorTarget"}, "method": "Hit"},
                 {"target": {"ref": "door", "component": "ProbeTarget"}, "method": "Say", "argument": "open"},
                 {"target": {"ref": "door", "component": "ProbeTarget"}, "method": "Add", "argument": 2.5},
                 {"target": {"ref": "lamp"}, "method": "SetActive", "argument": false}],
               "_secret": 9}}],
           "children": [{"name": "Arm", "children": [{"name": "Hand", "position": [0, 1, 0]}]}]},
          {"id": "door", "name": "Door", "components": [{"type": "ProbeTarget", "id": "doorTarget", "fields": {"link": {"ref": "hero"}}}]},
          {"id": "lamp", "name": "Lamp", "components": [{"type": "ProbeTarget", "enabled": false}]},
          {"name": "Sleeper", "active": false, "children": [{"name": "Child", "components": [{"type": "ProbeTarget"}, {"type": "ProbeRegistrar", "fields": {"weight": 3}}]}]},
          {"name": "Awake", "components": [{"type": "ProbeRegistrar", "fields": {"weight": 4}}]},
          {"template": "templates/coin.json", "id": "coinA", "name": "Coin A", "position": [5, 0, 0],
           "overrides": [
             {"component": "ProbeTarget", "fields": {"hits": 10, "link": {"ref": "hero"}}},
             {"path": "Shine", "active": false}]},
          {"template": "templates/coin.json", "position": [6, 0, 0]}
        ]}
        """;

    /// <summary>
    /// The inner behaviour refers to "coin", an id within the template itself, so each placed copy
    /// must resolve it to its own root.
    /// </summary>
    private const string Coin = """
        {"root": {"id": "coin", "name": "Coin", "components": [{"type": "ProbeTarget", "fields": {"hits": 1}}],
          "children": [{"name": "Shine", "components": [
            {"type": "ProbeTarget"},
            {"type": "ProbeBehaviour", "fields": {"target": {"ref": "coin"}, "numbers": [1]}}]}]}}
        """;

    /// <summary>
    /// The root refers to a child by id, which shows whether references inside a kept template are
    /// resolved too.
    /// </summary>
    private const string Spark = """
        {"root": {"name": "Spark", "components": [{"type": "ProbeTarget", "fields": {"link": {"ref": "glow"}}}],
          "children": [{"id": "glow", "name": "Glow"}]}}
        """;

    /// <summary>
    /// Layer 8 is added to the default layers, so the level can use both "Water" and "Ground". The
    /// asset refers to itself through "next" and to the spark template, and both scenes use it.
    /// </summary>
    private readonly ContentFolder _content = TestContent.Folder(
        ("project.json", """{"layers": {"8": "Ground"}}"""),
        ("scenes/level.json", Level),
        ("scenes/other.json", """{"objects": [{"name": "Other", "components": [{"type": "ProbeBehaviour", "fields": {"asset": {"asset": "assets/fast.json"}}}]}]}"""),
        ("templates/coin.json", Coin),
        ("templates/spark.json", Spark),
        ("assets/fast.json", """{"type": "ProbeAsset", "fields": {"speed": 9, "words": ["a", "b"], "next": {"asset": "assets/fast.json"}, "effect": {"template": "templates/spark.json", "path": "Glow"}}}"""));

    private readonly World _world;

    /// <summary>
    /// The order of the names sets the scene indices, so Boot(0) starts "level" and "other" waits
    /// for the test that loads it.
    /// </summary>
    public SceneLoadingTests()
    {
        (_world, _) = _content.NewWorld("level", "other");
        _world.Boot(0);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Searches the objects of the world by name and throws if there is none, so a missing object
    /// fails at once. Inactive ones such as "Sleeper" are found as well.
    /// </summary>
    private SceneObject Find(string name) => _world.Objects.First(o => o.Name == name);

    private ProbeBehaviour Brain => Find("Hero").GetComponent<ProbeBehaviour>()!;

    [Fact]
    public void Objects_get_their_settings_and_hierarchy()
    {
        SceneObject hero = Find("Hero");
        // "Water" is given by name and stored as its index in the default layers, 4.
        Assert.Equal(4, hero.Layer);
        Assert.True(hero.CompareTag("Player"));
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.LocalPosition);
        // A turn of 90 degrees about Y takes a forward of +Z to +X. The distance allows for
        // rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, hero.Transform.Forward) < 1e-5f);
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);
        Assert.Equal("Hand", hero.Transform.Find("Arm/Hand")!.SceneObject.Name);
        Assert.Equal(new Vector3(0, 1, 0), hero.Transform.Find("Arm/Hand")!.LocalPosition);
        Assert.Same(_world.Scenes.ActiveScene, hero.Transform.Find("Arm/Hand")!.SceneObject.Scene);
        Assert.False(Find("Sleeper").ActiveSelf);
        // The child has no "active" entry of its own; it is inactive through its parent "Sleeper".
        Assert.False(Find("Child").ActiveInHierarchy);
    }

    [Fact]
    public void Field_values_of_every_kind_are_set()
    {
        ProbeBehaviour b = Brain;
        Assert.Equal(4.5f, b.speed);
        Assert.Equal(-7, b.count);
        Assert.Equal("hi", b.label);
        Assert.True(b.flag);
        Assert.Equal(ProbeMood.Angry, b.mood);
        Assert.Equal(new Vector2(1, 2), b.size);
        Assert.Equal(new Vector3(1, 2, 3), b.offset);
        // The quaternion (0, 0, 0.7071068, 0.7071068) is a turn about Z of twice the arcsine of
        // 0.7071068, which is 90 degrees.
        Assert.Equal(90f, Maths.ToEuler(b.turn).Z, 3);
        // The last two digits of #FF000080 are the alpha: hexadecimal 80 is 128, so 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), b.tint);
        Assert.Equal(2, b.curve!.KeyCount);
        Assert.Equal(CurveWrap.Loop, b.curve.PostWrap);
        // The four numbers of a key are passed on in order; the second key of the curve gives only
        // two.
        Assert.Equal(new Keyframe(0, 0, 1, 1), b.curve[0]);
        // The mask is written as layer names: "Default" is bit 0 and "Ground" is bit 8 from
        // project.json. Bit 1 shows that layers not named stay out.
        Assert.True(b.mask.Contains(0) && b.mask.Contains(8) && !b.mask.Contains(1));
        Assert.Equal(3, b.steps.Count);
        Assert.Equal(0.5f, Assert.IsType<ProbeWait>(b.steps[0]).seconds);
        var say = Assert.IsType<ProbeSay>(b.steps[1]);
        Assert.Equal(("go", Color.Green), (say.text, say.tint));
        // A null in the list keeps its place and is not dropped, so the count is 3.
        Assert.Null(b.steps[2]);
        Assert.Equal((3, new Vector3(0, 1, 0)), (b.record!.count, b.record.offset));
        Assert.Equal((1f, 2f), (b.range.min, b.range.max));
        Assert.Equal(new[] { 1, 2, 3 }, b.numbers);
        Assert.Equal(9f, b.Secret);
        // An instance made directly reports -1, the value that marks a behaviour which has not
        // been created by a world. The registration test relies on it.
        Assert.Equal(-1f, new ProbeBehaviour().speedAtCreate);
    }

    [Fact]
    public void References_resolve_to_objects_transforms_components_and_assets()
    {
        ProbeBehaviour b = Brain;
        SceneObject door = Find("Door");
        ProbeTarget doorTarget = door.GetComponent<ProbeTarget>()!;
        Assert.Same(door, b.other);
        Assert.Same(Find("Hand").Transform, b.otherTransform);
        Assert.Same(doorTarget, b.target);
        Assert.Same(Find("Hero"), doorTarget.link);
        SceneObject coinA = Find("Coin A");
        // Three ways to name a component: by its own id, by an object's id plus a component type,
        // and by an id with a path to a child plus the type.
        Assert.Equal(new object[] { doorTarget, coinA.GetComponent<ProbeTarget>()!, coinA.Transform.Find("Shine")!.GetComponent<ProbeTarget>()! }, b.targets);
        ProbeAsset fast = _content.Loader.LoadAsset<ProbeAsset>("assets/fast.json");
        Assert.Same(fast, b.asset);
        Assert.Same(fast, b.record!.asset);
        // The asset names itself, so the loader has to hand back the instance it is still filling;
        // starting a second load would give another object or never end.
        Assert.Same(fast, fast.next);
        // The name is the file name without folder and extension.
        Assert.Equal(("fast", "assets/fast.json", 9f), (fast.Name, fast.SourcePath, fast.speed));
        Assert.Equal(new[] { "a", "b" }, fast.words);
    }

    [Fact]
    public void Template_references_name_the_worlds_kept_inactive_instance()
    {
        ProbeBehaviour b = Brain;
        // Loading the template for the same world returns the instance that the scene's references
        // already point to, as the next checks show.
        SceneObject spark = _content.Loader.LoadTemplate(_world, "templates/spark.json");
        Assert.Same(spark.Transform.Find("Glow"), b.effect);
        Assert.Same(spark.GetComponent<ProbeTarget>(), b.effectTarget);
        Assert.Same(spark.Transform.Find("Glow")!.SceneObject, b.effectTarget!.link);
        Assert.False(spark.ActiveInHierarchy);
        // The spark is inactive only because its container is; its own flag stays on.
        Assert.True(spark.ActiveSelf);
        SceneObject container = spark.Transform.Parent!.SceneObject;
        Assert.Equal("[Templates]", container.Name);
        Assert.True(container.HiddenFromInspector && container.Persists && !container.ActiveSelf);
        Assert.False(b.effectTarget.IsActiveAndEnabled);
        // The asset's template reference lives in the loader's template world, here the game's.
        Assert.Same(b.effect, b.asset!.effect);
    }

    [Fact]
    public void Placed_templates_take_their_overrides_and_own_their_references_and_lists()
    {
        SceneObject coinA = Find("Coin A");
        // The second placement gives no name and so keeps the template's, "Coin".
        SceneObject coinB = _world.Objects.Single(o => o.Name == "Coin");
        Assert.Equal(new Vector3(5, 0, 0), coinA.Transform.Position);
        Assert.Equal(new Vector3(6, 0, 0), coinB.Transform.Position);
        Assert.Equal((10, Find("Hero")), (coinA.GetComponent<ProbeTarget>()!.hits, coinA.GetComponent<ProbeTarget>()!.link));
        // Without overrides the second coin keeps the template's hits of 1 and no link, so the
        // first coin's overrides did not leak into the template or its sibling.
        Assert.Equal((1, (SceneObject?)null), (coinB.GetComponent<ProbeTarget>()!.hits, coinB.GetComponent<ProbeTarget>()!.link));
        Transform shineA = coinA.Transform.Find("Shine")!, shineB = coinB.Transform.Find("Shine")!;
        Assert.False(shineA.SceneObject.ActiveSelf);
        Assert.True(shineB.SceneObject.ActiveInHierarchy);
        ProbeBehaviour innerA = shineA.GetComponent<ProbeBehaviour>()!, innerB = shineB.GetComponent<ProbeBehaviour>()!;
        Assert.Same(coinA.GetComponent<ProbeTarget>(), innerA.target);
        Assert.Same(coinB.GetComponent<ProbeTarget>(), innerB.target);
        // Each copy needs its own list, or a change made through one coin would show up in the
        // other.
        Assert.NotSame(innerA.numbers, innerB.numbers);
    }

    [Fact]
    public void Components_see_their_data_and_activity_when_they_register()
    {
        ProbeBehaviour b = Brain;
        // The probe records its speed when it is created, and 4.5 shows that the fields were set
        // by then. The next check asks the same of references.
        Assert.Equal(4.5f, b.speedAtCreate);
        Assert.Same(Find("Door").GetComponent<ProbeTarget>(), b.targetAtCreate);
        ProbeTarget lamp = Find("Lamp").GetComponent<ProbeTarget>()!;
        Assert.False(lamp.Enabled);
        Assert.False(lamp.IsActiveAndEnabled);
        ProbeTarget sleeping = Find("Child").GetComponent<ProbeTarget>()!;
        Assert.False(sleeping.IsActiveAndEnabled);
        // Activating the parent is enough, since the child's own flag was on all along.
        Find("Sleeper").SetActive(true);
        Assert.True(sleeping.IsActiveAndEnabled);
        // Engine components register with their data and the object's real activity.
        var asleep = Find("Child").GetComponent<ProbeRegistrar>()!;
        var awake = Find("Awake").GetComponent<ProbeRegistrar>()!;
        // Attaching happens for inactive objects as well, with their data in place: the weight is
        // 3 although the object is asleep.
        Assert.Equal((false, 3f), (asleep.activeWhenAttached, asleep.weightWhenAttached));
        Assert.Equal((true, 4f), (awake.activeWhenAttached, awake.weightWhenAttached));
        // The inner behaviour of the deactivated "Shine" was never created either.
        Assert.Equal(-1f, Find("Coin A").Transform.Find("Shine")!.GetComponent<ProbeBehaviour>()!.speedAtCreate);
    }

    [Fact]
    public void The_wired_event_calls_each_target_method_with_its_argument()
    {
        ProbeTarget door = Find("Door").GetComponent<ProbeTarget>()!;
        // One listener for each of the four entries under "onFire".
        Assert.Equal(4, Brain.onFire!.PersistentListenerCount);
        Brain.onFire.Invoke();
        // The door's data gives no hits, and the single Hit call leaves 1. Say and Add received a
        // string and a number from the JSON.
        Assert.Equal((1, "open", 2.5f), (door.hits, door.lastWord, door.lastAmount));
        Assert.False(Find("Lamp").ActiveSelf);
    }

    [Fact]
    public void Assets_load_once_and_keep_their_state_across_scene_loads()
    {
        ProbeAsset fast = Brain.asset!;
        // This value is not in any file, so it would be lost if the second scene loaded the asset
        // afresh.
        fast.runtimeState = 42;
        _world.Scenes.LoadScene("other");
        // The step lets the requested load take place before the active scene is checked.
        _world.Step();
        Assert.Equal("other", _world.Scenes.ActiveScene.Name);
        ProbeBehaviour other = Find("Other").GetComponent<ProbeBehaviour>()!;
        Assert.Same(fast, other.asset);
        // A creation count of 1 shows that the asset was not set up again for the second scene.
        Assert.Equal((42, 1), (fast.runtimeState, fast.creations));
        // The kept template instance persists through the load as well.
        Assert.True(fast.effect.Exists());
    }
}
