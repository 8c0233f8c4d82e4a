/*
 * Runs the boot pass of SystemManager frame by frame and checks which hooks it calls on the
 * systems, in what order and in which frame. A test usually registers scenes on the TestWorld,
 * calls Boot, and then moves on with Step or Load. The test systems write their hooks to the
 * world's journal as "name:hook@frame", and the assertions compare those entries with the
 * manager's static state. Where only later hooks matter, the journal is cleared halfway. Further
 * tests cover pausing, lookup by type, duplicate systems and a second manager.
 */
using Engine;
using Engine.Diagnostics;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Core;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other. That matters here
/// because the manager, its busy flag and the current world are static.
/// </summary>
[Collection(SdkWorldCollection.Name)]
public sealed class SystemManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no journal or log entries
    /// carry over between tests.
    /// </summary>
    private readonly TestWorld _scene = new();

    private Journal J => _scene.Journal;

    /// <summary>
    /// Wraps a scene builder so that the manager exists and has its one-by-one setting before the
    /// content adds any system.
    /// </summary>
    private static Action<World> Boot(Action<World> content, bool oneByOne = false) => world =>
    {
        world.CreateObject("SystemManager").AddComponent<SystemManager>().asyncInitOneByOne = oneByOne;
        content(world);
    };

    /// <summary>
    /// Takes the frame from the first entry of a hook: "A:initSys@-1" gives -1. The "@" in the
    /// prefix keeps "A:initAsync" from also matching "A:initAsyncEnd@2".
    /// </summary>
    private int FrameOf(string hook) => int.Parse(J.First(e => e.StartsWith(hook + "@", StringComparison.Ordinal))[(hook.Length + 1)..]);

    [Fact]
    public void A_boot_without_systems_waits_one_frame_then_clears_the_boot_marks()
    {
        _scene.Scene("boot", Boot(_ => { })).Boot();
        SystemManager man = SystemManager.Man!;
        // Even with nothing to initialise, the pass is still open when Boot returns; the marks
        // fall only with the next frame.
        Assert.True(SystemManager.IsBusyIniting);
        Assert.True(man.GameBoot);
        Assert.True(man.SceneObject.Persists);
        Assert.Equal("_Async", man.InitTask!.asyncCol!.GetData(0, true)!.TaskName);

        _scene.Step();
        Assert.False(SystemManager.IsBusyIniting);
        Assert.False(man.GameBoot);
        _scene.Step(); // the scheduler notices the end of the pass one frame later
        Assert.False(man.InitTask.IsExecuting);
    }

    [Fact]
    public void Without_one_by_one_OnInit_comes_in_the_frame_of_OnInitSys_before_the_async_init_ends()
    {
        _scene.Scene("boot", Boot(w =>
        {
            var a = w.Add<SystemA>("A", J);
            // A needs longer than B for its async part, so the two ends show whether anything
            // waited for A.
            a.AsyncFrames = 3;
            a.WatchInit();
            w.Add<SystemB>("B", J).WatchInit();
        })).Boot();
        _scene.Step(5);
        // Update entries are dropped because they mix with the hooks of the pass from frame to
        // frame.
        string[] passOrder = J.Where(e => !e.Contains(":update")).ToArray();
        // All the synchronous hooks of both systems carry frame -1. The async parts then end on
        // their own, B's at 0 and A's at 2, so B finishes first although it was started last.
        Assert.Equal(new[]
        {
            "A:singleton@-1", "A:initSys@-1", "A:initAsync@-1", "A:onInit@-1",
            "B:singleton@-1", "B:initSys@-1", "B:initAsync@-1", "B:onInit@-1",
            "B:initAsyncEnd@0", "A:initAsyncEnd@2",
        }, passOrder);
    }

    [Fact]
    public void With_one_by_one_each_async_init_ends_before_OnInit_and_before_the_next_system()
    {
        _scene.Scene("boot", Boot(w =>
        {
            var a = w.Add<SystemA>("A", J);
            a.AsyncFrames = 2;
            a.WatchInit();
            w.Add<SystemB>("B", J).WatchInit();
        }, oneByOne: true)).Boot();
        _scene.Step(8);
        // Cuts "A:initSys@-1" down to "A:initSys", since this list fixes the order only; the
        // frames are compared separately below.
        string[] passOrder = J.Where(e => !e.Contains(":update")).Select(e => e[..e.IndexOf('@')]).ToArray();
        Assert.Equal(new[]
        {
            "A:singleton", "A:initSys", "A:initAsync", "A:initAsyncEnd", "A:onInit",
            "B:singleton", "B:initSys", "B:initAsync", "B:initAsyncEnd", "B:onInit",
        }, passOrder);
        // OnInit may share a frame with the end of the async part, hence >=. The async part itself
        // takes two frames, so its end must lie strictly after initSys.
        Assert.True(FrameOf("A:onInit") >= FrameOf("A:initAsyncEnd"));
        Assert.True(FrameOf("A:initAsyncEnd") > FrameOf("A:initSys"));
        Assert.False(SystemManager.IsBusyIniting);
    }

    [Fact]
    public void A_scene_load_during_the_boot_pass_is_ignored_by_the_manager_but_not_by_the_systems()
    {
        _scene.Scene("boot", Boot(w =>
        {
            var a = w.Add<SystemA>("A", J);
            // Ten async frames keep the boot pass open across the scene load below, and the 15
            // steps after it are enough to finish it.
            a.AsyncFrames = 10;
            a.persistAcrossScenes = true;
        }, oneByOne: true))
            .Scene("level", _ => { })
            .Boot();
        var a = SystemManager.GetSystem<SystemA>()!;
        _scene.Load(1);
        Assert.True(SystemManager.Man!.GameBoot);
        Assert.Contains(J, e => e == "A:update@0");
        _scene.Step(15);
        Assert.False(SystemManager.IsBusyIniting);
        // A count of 1 proves that the load did not start a second pass for A.
        Assert.Equal(1, a.InitSysCount);
    }

    [Fact]
    public void After_a_later_scene_load_a_persistent_system_is_initialised_again()
    {
        _scene.Scene("boot", Boot(w =>
        {
            var a = w.Add<SystemA>("A", J);
            a.persistAcrossScenes = true;
            a.WatchInit();
        }))
            .Scene("level", _ => { })
            .Boot();
        _scene.Step(3);
        // Drops the hooks of the boot pass, so that what follows belongs to the pass after the
        // load.
        J.Clear();
        _scene.Load(1);
        _scene.Step(3);
        // The order of the manager's and the system's scene-loaded handlers is the engine's business.
        string[] pass = J.Select(e => e[..e.IndexOf('@')]).Where(e => e != "A:update").ToArray();
        Assert.Equal(new[] { "A:singleton", "A:initSys", "A:initAsync", "A:onInit", "A:initAsyncEnd" }, pass);
        Assert.Contains(J, e => e.StartsWith("A:update@", StringComparison.Ordinal));
        Assert.True(SystemManager.GetSystem<SystemA>()!.SceneObject.Persists);
    }

    [Fact]
    public void A_pass_that_fails_after_a_scene_load_does_not_keep_the_next_level_from_its_own_pass()
    {
        _scene.Scene("boot", Boot(w =>
        {
            var a = w.Add<SystemA>("A", J);
            a.persistAcrossScenes = true;
        }))
            .Scene("broken", w =>
            {
                // Two systems of one type make the pass of this scene fail, while A persists from
                // the boot scene.
                w.Add<SystemB>("B1", J);
                w.Add<SystemB>("B2", J);
            })
            .Scene("level", _ => { })
            .Boot();
        _scene.Step(3);
        _scene.Load(1);
        _scene.Step(3);
        Assert.Single(_scene.Exceptions, m => m.Contains("There must not be multiple 'SystemB'"));
        Assert.True(SystemManager.Man!.InitTask!.IsFaulted);

        J.Clear();
        // This level adds no system of its own, so a new initSys entry from A proves that a fresh
        // pass ran after the faulted one.
        _scene.Load(2);
        _scene.Step(3);
        Assert.Contains(J, e => e.StartsWith("A:initSys@", StringComparison.Ordinal));
        Assert.False(SystemManager.IsBusyIniting);
        Assert.False(SystemManager.Man.InitTask.IsFaulted);
        Assert.Single(_scene.Exceptions);
    }

    /// <summary>
    /// One pause at 0.5 saves 0.5, and Resume brings it back. The second of two pauses finds the
    /// scale already at 0, and Resume then gives 1, not 0 or 0.5. Without a pause nothing is saved,
    /// so Resume overwrites 0.5 with 1.
    /// </summary>
    [Theory]
    // engine time scale before, pauses, expected scale after one Resume
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(0.5f, 2, 1f)]
    [InlineData(0.5f, 0, 1f)]
    public void Resume_restores_the_scale_saved_by_the_last_pause_or_one(float before, int pauses, float expected)
    {
        _scene.Scene("boot", Boot(w => w.Add<SystemA>("A", J))).Boot();
        _scene.Step(2);
        _scene.World.Time.TimeScale = before;
        for (int i = 0; i < pauses; i++) SystemManager.Pause();
        if (pauses > 0) Assert.Equal(0f, _scene.World.Time.TimeScale);
        SystemManager.Resume();
        Assert.Equal(expected, _scene.World.Time.TimeScale);
        // Each Pause call reaches the system, also a repeated one, and Resume reaches it even when
        // no pause came before.
        Assert.Equal(pauses, J.Count(e => e.StartsWith("A:pauseSys", StringComparison.Ordinal)));
        Assert.Equal(1, J.Count(e => e.StartsWith("A:resumeSys", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pause_and_resume_without_a_manager_raise_and_change_nothing()
    {
        // Makes the world current without booting a scene, so there is a world but no manager.
        SdkSession.Enter(_scene.World);
        _scene.World.Time.TimeScale = 0.7f;
        var pause = Assert.Throws<InvalidOperationException>(SystemManager.Pause);
        Assert.Equal("You want to pause the systems but System Manager does not exist yet!", pause.Message);
        var resume = Assert.Throws<InvalidOperationException>(SystemManager.Resume);
        Assert.Equal("You want to resume the systems but System Manager does not exist yet!", resume.Message);
        // The scale is still 0.7, so both calls throw before they touch the time.
        Assert.Equal(0.7f, _scene.World.Time.TimeScale);
    }

    [Fact]
    public void GetSystem_matches_the_exact_class_only()
    {
        _scene.Scene("boot", Boot(w => w.Add<DerivedSystemB>("D", J))).Boot();
        Assert.Null(SystemManager.GetSystem<SystemB>());
        Assert.NotNull(SystemManager.GetSystem<DerivedSystemB>());
    }

    [Fact]
    public void A_second_manager_destroys_the_registered_one_whose_systems_are_torn_down_last_first()
    {
        _scene.Scene("boot", Boot(w =>
        {
            // Both systems persist, so they are still alive when the level brings in the second
            // manager.
            w.Add<SystemA>("A", J).persistAcrossScenes = true;
            w.Add<SystemB>("B", J).persistAcrossScenes = true;
        }))
            .Scene("level", w => w.CreateObject("SystemManager 2").AddComponent<SystemManager>())
            .Boot();
        _scene.Step(3);
        SystemManager first = SystemManager.Man!;
        J.Clear();
        _scene.Load(1);
        Assert.True(_scene.Log.Contains(LogLevel.Warning, "You have multiple 'SystemManager' in the scene! While we permit this, this is not a good practice. You should have a scene called 'start' or 'boot' where you can have the system manager"));
        _scene.Step();
        Assert.False(first.Exists());
        // The manager added by the level does not take the place of the old one: Man ends up null.
        Assert.Null(SystemManager.Man);
        Assert.Equal(new[] { "B:destroySys", "A:destroySys" }, J.Where(e => e.Contains("destroySys")).Select(e => e[..e.IndexOf('@')]));
    }

    [Fact]
    public void Two_systems_of_one_type_stop_the_pass_with_an_error()
    {
        _scene.Scene("boot", Boot(w =>
        {
            w.Add<SystemA>("A", J);
            w.Add<SystemB>("B1", J);
            w.Add<SystemB>("B2", J);
        })).Boot();
        _scene.Step(3);
        Assert.Contains(_scene.Exceptions, m => m.Contains("There must not be multiple 'SystemB' in a single scene! Systems can only have one instance per scene!"));
        // The pass goes through the systems in order: A is initialised before the duplicate is
        // met, and neither B gets its initSys.
        Assert.Contains(J, e => e.StartsWith("A:initSys", StringComparison.Ordinal));
        Assert.DoesNotContain(J, e => e.StartsWith("B1:initSys", StringComparison.Ordinal) || e.StartsWith("B2:initSys", StringComparison.Ordinal));
        // The failed boot pass never reaches the point where it clears its marks, so both stay
        // set.
        Assert.True(SystemManager.IsBusyIniting);
        Assert.True(SystemManager.Man!.GameBoot);
    }

    [Fact]
    public void CheckInstance_names_the_expected_system_type()
    {
        var e = Assert.Throws<InvalidOperationException>(() => FSystem.CheckInstance<ActorManager>(null));
        Assert.Equal("VorlaSDK.ActorManager system does not exist yet!", e.Message);
    }

    [Fact]
    public void LoadSystemReferenceIfReq_creates_a_manager_and_the_missing_system()
    {
        World world = _scene.World;
        // Starts as null: the method creates the list itself and adds the objects it had to make,
        // the manager first and then the system, named by its full type name.
        List<SceneObject>? created = null;
        SystemManager.LoadSystemReferenceIfReq<SystemA>(world, ref created);
        Assert.Equal(new[] { "SystemManager", "Sdk.Tests.Support.SystemA" }, created!.Select(o => o.Name));
        Assert.Same(world.FindFirst<SystemManager>(), SystemManager.Man);
        Assert.Contains(SystemManager.Man!.AllSystems!, s => s is SystemA);

        // Manager and system now exist, so the second call adds nothing and the list stays at two.
        SystemManager.LoadSystemReferenceIfReq<SystemA>(world, ref created);
        Assert.Equal(2, created!.Count);
    }
}
