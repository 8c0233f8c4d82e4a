/*
 * Pins down the contract of the VInput hub: the order in which it sets up and processes its
 * modules, which hub is registered in the static VInput.instance, and how GetModule searches.
 * Recording modules write each call to a shared Journal as "label:call", so most tests compare the
 * whole journal with an exact list. The registered hub is static state that outlives a World, so
 * the tests also cover a second hub, a scene load, a destroyed hub and a new world.
 */
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.InputLib;

namespace Sdk.Tests.Input;

[Collection(SdkWorldCollection.Name)]
public sealed class VInputTests
{
    private readonly Journal _j = new();

    private static World NewWorld() => TestWorld.NewWorld();

    [Fact]
    public void Hub_gives_the_main_camera_then_initialises_then_processes_every_module_every_frame_in_list_order()
    {
        World world = NewWorld();
        world.MainCamera("Main");
        // The null between A and B must be passed over without upsetting the order. Cameras go to
        // both modules before either is initialised, so a module can rely on its camera in its own
        // initialisation.
        world.Hub("Hub", InputScenes.Module("A", _j), null, InputScenes.Module("B", _j));
        world.Step(2);
        Assert.Equal(new[]
        {
            "A:camera:Main", "B:camera:Main", "A:init", "B:init",
            "A:process@0", "B:process@0", "A:process@1", "B:process@1",
        }, _j);
    }

    [Fact]
    public void Without_a_main_camera_the_modules_get_none_and_an_absent_list_is_created_empty()
    {
        NewWorld().Hub("Hub", InputScenes.Module("A", _j));
        Assert.Equal(new[] { "A:camera:none", "A:init" }, _j);

        World world = NewWorld();
        world.BeginCreationBatch();
        VInput bare = world.CreateObject("Bare").AddComponent<VInput>();
        // The list is set to null inside the creation batch, so the hub meets the absent list when
        // it starts and has to create one itself.
        bare.inputs = null;
        world.EndCreationBatch();
        Assert.NotNull(bare.inputs);
        Assert.Empty(bare.inputs!);
        Assert.Same(bare, VInput.instance);
    }

    [Fact]
    public void A_module_added_to_the_list_during_processing_is_processed_in_the_same_frame()
    {
        World world = NewWorld();
        RecordingModule late = InputScenes.Module("late", _j);
        var adder = DataAsset.Create<ListGrowingModule>();
        adder.toAdd = late;
        VInput hub = world.Hub("Hub", adder);
        adder.hub = hub;
        world.Step();
        // The hub has to notice growth of the list while it walks it; an enumerator over a List
        // would throw here. The journal holds no "late:init", so a module added this way is
        // processed without having been initialised by the hub.
        Assert.Equal(new[] { "late:process@0" }, _j);
    }

    [Fact]
    public void A_second_hub_destroys_its_own_object_and_leaves_the_registered_hub_alone()
    {
        World world = NewWorld();
        world.MainCamera();
        VInput first = world.Hub("First", InputScenes.Module("A", _j));
        world.Step();
        // Clearing here leaves only what happens once the second hub appears. The final journal
        // holds "A:process@1" and nothing from B, so the rejected hub gives its modules no camera,
        // no initialisation and no processing.
        _j.Clear();

        VInput second = world.Hub("Second", InputScenes.Module("B", _j));
        world.Step();

        Assert.False(second.SceneObject.Exists());
        Assert.Same(first, VInput.instance);
        Assert.Equal(new[] { "A:process@1" }, _j);
    }

    [Theory]
    [InlineData(true, "A")]
    [InlineData(false, "B")]
    public void After_a_scene_load_a_persistent_hub_stays_registered_else_the_new_scene_hub_takes_over(bool persist, string processing)
    {
        var source = new CodeSceneSource();
        RecordingModule a = InputScenes.Module("A", _j);
        RecordingModule b = InputScenes.Module("B", _j);
        source.Add("boot", (w, _) => w.Hub("Old", persist, a));
        source.Add("level", (w, _) => w.Hub("New", b));
        World world = NewWorld();
        world.Scenes.Source = source;
        world.Scenes.SetBuildList(new[] { "boot", "level" });
        world.Boot(0);
        world.Scenes.LoadScene(1);
        // This step carries out the load and uses up frame 0 of the new scene, which is why the
        // two steps after the clearing are recorded as frames 1 and 2.
        world.Step();
        _j.Clear();

        world.Step(2);

        Assert.Equal(processing, ((RecordingModule)VInput.instance!.inputs![0]!).label);
        Assert.Equal(new[] { processing + ":process@1", processing + ":process@2" }, _j);
        // Counting the hubs named "Old" shows that the losing one is really gone: one is left when
        // it persists, none when it went with its scene.
        Assert.Equal(persist ? 1 : 0, world.FindAll<VInput>().Count(h => h.SceneObject.Name == "Old"));
    }

    public static TheoryData<string[], string, string?> ModuleLookups => new()
    {
        // list of module kinds, requested kind, label expected (null: none)
        { new[] { "Rec:first", "Rec:second" }, "Rec", "second" },
        { new[] { "Derived:d" }, "Rec", null },
        { new[] { "Rec:r", "Derived:d" }, "Derived", "d" },
        { new[] { "Rec:r", "null", "Derived:d", "Rec:last" }, "Rec", "last" },
        { Array.Empty<string>(), "Rec", null },
    };

    /// <summary>
    /// The class must be equal, not merely assignable: a lone "Derived:d" does not answer a request
    /// for Rec. For "Rec:r", null, "Derived:d", "Rec:last" a request for Rec skips the null and the
    /// derived module and ends at "last", the later of the two matches.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModuleLookups))]
    public void GetModule_matches_the_exact_class_and_takes_the_last_match(string[] kinds, string requested, string? expected)
    {
        World world = NewWorld();
        BaseInputModule?[] modules = kinds.Select(k =>
        {
            if (k == "null") return null;
            string[] parts = k.Split(':');
            return parts[0] == "Rec"
                ? InputScenes.Module(parts[1], _j)
                : (BaseInputModule)InputScenes.Module<DerivedRecordingModule>(parts[1], _j);
        }).ToArray();
        world.Hub("Hub", modules);

        RecordingModule? found = requested == "Rec" ? VInput.GetModule<RecordingModule>() : VInput.GetModule<DerivedRecordingModule>();

        Assert.Equal(expected, found?.label);
    }

    [Fact]
    public void Without_a_live_hub_the_static_operations_raise_their_errors()
    {
        World world = NewWorld();
        VInput hub = world.Hub("Hub");
        world.Destroy(hub.SceneObject);
        // The hub is destroyed and the world stepped before the static calls, so they meet a hub
        // that was registered once but is no longer alive.
        world.Step();

        var module = Assert.Throws<InvalidOperationException>(() => VInput.GetModule<TapControl>());
        Assert.Equal("Usage of input system requires it to be present in the scene!", module.Message);
        var camera = Assert.Throws<InvalidOperationException>(() => VInput.OnSetRenderingCamera(null));
        Assert.Equal("You need VInput in the scene to use this feature!", camera.Message);
    }

    /// <summary>
    /// The first world is neither stepped nor torn down, so its hub is still the registered one
    /// when the second world's hub starts. That leftover must not make the new hub destroy itself
    /// as a duplicate.
    /// </summary>
    [Fact]
    public void A_hub_in_a_new_world_registers_even_though_the_old_world_hub_was_never_destroyed()
    {
        World first = NewWorld();
        first.Hub("Hub");
        World second = NewWorld();
        VInput fresh = second.Hub("Hub");
        Assert.Same(fresh, VInput.instance);
        Assert.True(fresh.SceneObject.Exists());
    }

    [Fact]
    public void Modules_load_from_content_as_shared_assets_in_list_order()
    {
        using var content = SdkContent.Folder(
            ("assets/input/tap.json", """{"type": "TapControl", "fields": {}}"""),
            ("assets/input/joypad.json", """{"type": "JoypadControl"}"""),
            ("assets/input/gesture.json", """{"type": "GestureControl", "fields": {"allowLoopGesture": true}}"""),
            ("scenes/boot.json", """
                {"objects": [{"name": "Input", "components": [{"type": "VInput", "fields": {
                  "persistAcrossScenes": true,
                  "inputs": [{"asset": "assets/input/tap.json"}, {"asset": "assets/input/joypad.json"},
                             null, {"asset": "assets/input/gesture.json"}]}}]}]}
                """));
        World world = content.Boot(null, "boot");

        VInput hub = VInput.instance!;
        Assert.True(hub.persistAcrossScenes);
        Assert.True(hub.SceneObject.Persists);
        // Assert.Same shows that the hub holds the loader's own asset and not a copy, so state set
        // on a module is shared by whoever loads that asset.
        Assert.Same(content.Loader.LoadAsset<TapControl>("assets/input/tap.json"), VInput.GetModule<TapControl>());
        Assert.Same(content.Loader.LoadAsset<JoypadControl>("assets/input/joypad.json"), VInput.GetModule<JoypadControl>());
        Assert.True(VInput.GetModule<GestureControl>()!.allowLoopGesture);
        // The null entry keeps its place at index 2, and the step that follows must process the
        // list around it without throwing.
        Assert.Null(hub.inputs![2]);
        world.Step();
    }
}

/// <summary>Appends a module to its hub's list while being processed.</summary>
public sealed class ListGrowingModule : BaseInputModule
{
    public VInput? hub;
    public BaseInputModule? toAdd;

    public override void OnInitInput() { }

    public override void OnProcessInput()
    {
        // toAdd is cleared after the append, so the list grows once; otherwise another entry would
        // be added each frame.
        if (toAdd is null) return;
        hub!.inputs!.Add(toAdd);
        toAdd = null;
    }

    public override void OnSetRenderingCamera(Engine.Rendering.Camera? camera) { }
}
