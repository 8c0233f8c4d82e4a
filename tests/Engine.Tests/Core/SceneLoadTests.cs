/*
 * Checks when a requested scene load takes effect and what happens to the old scene, or to a load
 * that is refused. A request is only noted when made; the swap comes at the end of a frame, so
 * tests call LoadScene, step the world and then look at the journal, the active scene or the
 * reported errors. The constructor registers content for the two levels and journals scene-loaded
 * events next to the probes' callbacks, which makes their relative order comparable. Tests that
 * need other content register it before they call Boot.
 */
using System.Collections;
using Engine.Scenes;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Build indices follow this order: boot is 0, level1 is 1, level2 is 2. The world is left
    /// unbooted so that a test can still register content for the scene it boots into.
    /// </summary>
    private readonly TestWorld _host = new("boot", "level1", "level2");

    public SceneLoadTests()
    {
        _host.World.Scenes.SceneLoaded += (scene, mode) => _host.Journal.Add($"loaded:{scene.Name}/{mode}");
        _host.Scene("level1", (world, _) => LevelProbe(world, "L1"));
        _host.Scene("level2", (world, _) => LevelProbe(world, "L2"));
    }

    /// <summary>
    /// Creation callbacks run after the scene's builder has finished, so a caller can still set
    /// WhenCreated on the returned probe. With frame records off, the journal keeps create, enable,
    /// start, disable and destroy.
    /// </summary>
    private Probe LevelProbe(World world, string name)
    {
        Probe p = _host.AddProbe(world.CreateObject(name));
        p.RecordsFrames = false;
        return p;
    }

    private IEnumerator OneFrame(Probe p)
    {
        // Gives control back once, so the record carries the number of the frame in which the
        // routine resumes, not the one in which it was started.
        yield return null;
        p.Record($"routine@{p.World.Time.FrameCount}");
    }

    [Fact]
    public void A_level_asked_for_at_boot_creation_arrives_at_the_end_of_frame_0_after_the_boot_scenes_one_frame_routines()
    {
        _host.Scene("boot", (world, _) =>
        {
            Probe boot = LevelProbe(world, "Boot");
            boot.WhenCreated = p =>
            {
                // Requested while boot is still being created, yet the boot scene completes its
                // load and runs frame 0 before it is replaced.
                p.World.Scenes.LoadScene(1);
                p.StartRoutine(OneFrame(p));
            };
        });

        _host.Boot();
        Assert.Equal("boot", _host.World.Scenes.ActiveScene.Name);
        // Take also empties the journal: the next comparison holds just the entries made since
        // this one.
        Assert.Equal(new[] { "create:Boot", "enable:Boot", "loaded:boot/Single" }, _host.Journal.Take());

        // Frame 0 in full: start, the routine's second half, the teardown of boot, then the
        // creation of level1. L1 gets its start one step later.
        _host.Step();
        Assert.Equal(new[]
        {
            "start:Boot", "routine@0:Boot",
            "disable:Boot", "destroy:Boot",
            "create:L1", "enable:L1", "loaded:level1/Single",
        }, _host.Journal.Take());
        Scene active = _host.World.Scenes.ActiveScene;
        Assert.Equal(("level1", 1), (active.Name, active.BuildIndex));

        _host.Step();
        Assert.Equal(new[] { "start:L1" }, _host.Journal.Take());
    }

    [Theory]
    [InlineData("scene-loaded handler")]
    [InlineData("creation callback")]
    public void A_load_requested_while_a_load_is_applied_takes_effect_at_the_end_of_the_next_frame(string from)
    {
        if (from == "scene-loaded handler")
        {
            _host.World.Scenes.SceneLoaded += (scene, _) =>
            {
                // The handler runs for level2 as well; without the name check, that load would
                // request level2 yet again.
                if (scene.Name == "level1") _host.World.Scenes.LoadScene(2);
            };
        }
        else
        {
            // Registering level1 a second time replaces the builder set in the constructor.
            _host.Scene("level1", (world, _) => LevelProbe(world, "L1").WhenCreated = p => p.World.Scenes.LoadScene(2));
        }
        // Boots straight into level1, so the request for level2 is made inside this call, while
        // level1 is being applied.
        _host.Boot(1);
        _host.Journal.Clear();

        _host.Step();

        // One whole frame of level1 runs first, its start and routines included.
        Assert.Equal(new[] { "start:L1", "disable:L1", "destroy:L1", "create:L2", "enable:L2", "loaded:level2/Single" }, _host.Journal.Take());
        Assert.Equal("level2", _host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_load_requested_during_a_frame_takes_effect_at_its_end_and_the_last_request_wins()
    {
        _host.Boot();
        Scene boot = _host.World.Scenes.ActiveScene;
        SceneObject bootObject = _host.World.CreateObject("BootThing");
        Probe asker = _host.CreateProbe("Asker");
        asker.RecordsFrames = false;
        asker.WhenFrame = p =>
        {
            p.WhenFrame = null;
            p.World.Scenes.LoadScene(2);
            // The second request in the same frame replaces the first: level1 is created and
            // level2 never appears in the journal.
            p.World.Scenes.LoadScene("level1");
            p.Record($"asked, active={p.World.Scenes.ActiveScene.Name}");
        };
        _host.Journal.Clear();

        _host.Step();

        Assert.Equal(new[] { "start:Asker", "asked, active=boot:Asker", "disable:Asker", "destroy:Asker", "create:L1", "enable:L1", "loaded:level1/Single" }, _host.Journal);
        Assert.False(bootObject.Exists());
        Assert.False(boot.IsLoaded);
        Assert.False(_host.World.Scenes.HasPendingLoad);
    }

    [Fact]
    public void Every_object_of_a_loaded_scene_can_be_found_from_any_creation_callback()
    {
        var seen = new List<string>();
        _host.Scene("boot", (world, _) =>
        {
            Probe first = LevelProbe(world, "First");
            // "Last" is made after "First". If creation callbacks ran while the builder was still
            // at work, the lookup would give null and the entry would read "last=".
            first.WhenCreated = p => seen.Add($"last={p.World.FindObject("Last")?.Name}");
            LevelProbe(world, "Last");
        });
        _host.Boot();
        Assert.Equal(new[] { "last=Last" }, seen);
    }

    [Fact]
    public void A_refused_load_keeps_the_current_scene_and_reports_why()
    {
        _host.Boot(1);
        // An unknown name does not throw here; the refusal shows up in Errors once the step has
        // tried the load.
        _host.World.Scenes.LoadScene("no-such-scene");
        _host.Step();

        Assert.Equal("level1", _host.World.Scenes.ActiveScene.Name);
        Assert.NotNull(_host.World.FindObject("L1"));
        Assert.Contains(_host.Errors, e => e.Contains("no-such-scene", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_load_is_raised_once_with_the_scene_and_the_reason_and_a_failing_handler_ends_only_itself()
    {
        // The name "unregistered" is in the build list but gets no builder, so index 2 is valid
        // and the load itself is what fails.
        var host = new TestWorld("boot", "level1", "unregistered");
        host.Scene("level1", (world, _) => world.CreateObject("L1"));
        var refusals = new List<SceneLoadRefusal>();
        // Subscribed ahead of the collecting handler, so the refusal reaches the list only if an
        // exception in one handler does not stop the next.
        host.World.Scenes.LoadRefused += _ => throw new InvalidOperationException("the listener is broken");
        host.World.Scenes.LoadRefused += refusals.Add;
        host.Boot(1);
        host.World.Scenes.LoadScene(1);
        host.Step();
        // Reloading level1 succeeded, and a successful load must not raise a refusal.
        Assert.Empty(refusals);

        host.World.Scenes.LoadScene(2);
        host.Step();

        SceneLoadRefusal refusal = Assert.Single(refusals);
        Assert.Equal(new SceneLoadRefusal("unregistered", 2, LoadMode.Single, null, "No scene named 'unregistered' is registered."), refusal);
        Assert.Equal("level1", host.World.Scenes.ActiveScene.Name);
        Assert.NotNull(host.World.FindObject("L1"));
        Assert.Single(host.Errors, e => e == "Scene 'unregistered' was not loaded, the current scene stays: No scene named 'unregistered' is registered.");
        Assert.Single(host.Errors, e => e.Contains("the listener is broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_outside_the_build_list_is_an_error_naming_the_index()
    {
        _host.Boot();
        // With three scenes the valid indices are 0 to 2. A bad index throws at the call, unlike
        // an unknown name.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _host.World.Scenes.LoadScene(3));
        Assert.Contains("Build index 3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_build_list_answers_names_and_count()
    {
        SceneManager scenes = _host.World.Scenes;
        Assert.Equal(3, scenes.SceneCountInBuild);
        Assert.Equal("level2", scenes.GetSceneNameByBuildIndex(2));
        Assert.Equal(1, scenes.GetBuildIndex("level1"));
    }

    [Fact]
    public void A_destroy_requested_during_a_load_takes_effect_at_the_end_of_that_frame()
    {
        _host.Scene("level1", (world, _) =>
        {
            Probe p = LevelProbe(world, "L1");
            p.WhenCreated = self => self.World.Destroy(self.SceneObject);
        });
        _host.Boot();
        _host.World.Scenes.LoadScene(1);
        // Applies the load and, in the same step, the destroy that L1 requested from its creation
        // callback.
        _host.Step();

        Assert.Null(_host.World.FindObject("L1"));
        // L1 would get its start in this frame if it had survived the load.
        _host.Step();
        Assert.DoesNotContain("start:L1", _host.Journal);
    }
}
