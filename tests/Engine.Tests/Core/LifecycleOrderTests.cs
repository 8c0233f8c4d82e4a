/*
 * Pins the order in which a world calls behaviours, modules, routines and events, by comparing one
 * journal with an exact list. Probes write entries such as "frame:A" into the host's journal, and
 * the module and the event handlers add theirs to the same list, so their relative order shows.
 * The tests build objects, step the host, then take or clear the journal so that the next
 * assertion sees only new entries. The number of steps matters, because the time gathered so far
 * decides whether a frame has a fixed step.
 */
using System.Collections;
using Engine.Routines;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class LifecycleOrderTests
{
    /// <summary>Writes its phases into the probe journal, so module phases show up in frame order.</summary>
    private sealed class RecordingModule : EngineModule
    {
        private readonly List<string> _journal;

        public RecordingModule(List<string> journal) => _journal = journal;

        protected internal override void PollInput() => _journal.Add("input");

        protected internal override void FixedStep() => _journal.Add("simulate");

        protected internal override void Animate() => _journal.Add("animate");

        protected internal override void Render() => _journal.Add("render");

        protected internal override void EndOfFrame() => _journal.Add("module-end");
    }

    /// <summary>
    /// Its routine begins in the start callback, so the first wait is taken in frame 0 and both
    /// records fall in frame 1: one in the routine phase, one after rendering.
    /// </summary>
    private sealed class RoutineProbe : Probe
    {
        protected override void OnStart()
        {
            base.OnStart();
            StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            yield return null;
            Record("routine");
            yield return Wait.EndOfFrame;
            Record("end-of-frame");
        }
    }

    [Fact]
    public void Scene_load_runs_create_and_enable_then_scene_loaded_then_start_before_the_first_frame()
    {
        var host = new TestWorld();
        host.World.Scenes.SceneLoaded += (scene, _) => host.Journal.Add("loaded:" + scene.Name);
        host.Scene("boot", (world, _) =>
        {
            host.AddProbe(world.CreateObject("A"));
            host.AddProbe(world.CreateObject("B"));
        });

        host.Boot();
        Assert.Equal(new[] { "create:A", "enable:A", "create:B", "enable:B", "loaded:boot" }, host.Journal.Take());

        host.Step();
        // 1/60 s frames with 0.02 s fixed steps: frame 0 gathers 0.0167 s, no fixed step yet.
        Assert.Equal(new[] { "start:A", "start:B", "frame:A", "frame:B", "after:A", "after:B" }, host.Journal.Take());

        // Frame 1 brings the gathered time to 0.0333 s, enough for one 0.02 s step; start is not
        // repeated.
        host.Step();
        Assert.Equal(new[] { "fixed:A", "fixed:B", "frame:A", "frame:B", "after:A", "after:B" }, host.Journal.Take());
    }

    [Fact]
    public void One_frame_runs_every_phase_in_order()
    {
        var host = new TestWorld();
        host.World.AddModule(new RecordingModule(host.Journal));
        host.World.EndOfFrameFlush += () => host.Journal.Add("flush");
        Probe doomed = null!;
        host.Scene("boot", (world, _) =>
        {
            host.AddProbe<RoutineProbe>(world.CreateObject("A"));
            doomed = host.AddProbe(world.CreateObject("B"));
            // Keeps B's frame callbacks out of the journal, so only its disable and destroy show
            // up.
            doomed.RecordsFrames = false;
        });
        // Frame 0 uses up the start callback and the routine's first wait, which leaves a frame
        // with one fixed step to examine.
        host.Boot().Step();
        host.Journal.Clear();

        // The request comes in the frame callback, but B is removed only after the end-of-frame
        // routines and before the modules' end of frame.
        doomed.WhenFrame = p => p.World.Destroy(p.SceneObject);
        host.Step();

        Assert.Equal(new[]
        {
            "input",
            "fixed:A", "simulate",
            "frame:A",
            "routine:A",
            "animate",
            "after:A",
            "render",
            "end-of-frame:A",
            "disable:B", "destroy:B",
            "module-end",
            "flush",
        }, host.Journal);
    }

    [Fact]
    public void Creation_waits_until_the_object_is_first_active_and_enable_follows_activity()
    {
        var host = new TestWorld().Boot();
        SceneObject obj = host.World.CreateObject("A");
        obj.SetActive(false);
        Probe probe = host.AddProbe(obj);
        Assert.Empty(host.Journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "create:A", "enable:A" }, host.Journal.Take());

        // Switching the object or the behaviour off and on gives the same pair of calls, and
        // neither repeats the creation.
        obj.SetActive(false);
        obj.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;
        Assert.Equal(new[] { "disable:A", "enable:A", "disable:A", "enable:A" }, host.Journal.Take());

        host.Step();
        Assert.Equal(new[] { "start:A", "frame:A", "after:A" }, host.Journal.Take());
    }

    [Fact]
    public void Disabled_behaviour_is_created_but_neither_enabled_nor_started_until_enabled()
    {
        var host = new TestWorld().Boot();
        SceneObject obj = host.World.CreateObject("A");
        // The batch holds the callbacks back until it ends, so the probe is already disabled when
        // it is created and gets no enable.
        host.World.BeginCreationBatch();
        var probe = obj.AddComponent<Probe>();
        probe.Enabled = false;
        host.World.EndCreationBatch();
        host.Step(2);
        Assert.Equal(new[] { "create:A" }, host.Journal.Take());

        probe.Enabled = true;
        // This is frame 2: 0.05 s gathered makes the second fixed step (0.04 s) due, and the late
        // start still comes before it.
        host.Step();
        Assert.Equal(new[] { "enable:A", "start:A", "fixed:A", "frame:A", "after:A" }, host.Journal.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_parent_first()
    {
        var host = new TestWorld().Boot();
        Probe parent = host.CreateProbe("P");
        host.CreateProbe("C", parent.Transform);
        host.Journal.Clear();

        parent.SceneObject.SetActive(false);
        parent.SceneObject.SetActive(true);

        Assert.Equal(new[] { "disable:P", "disable:C", "enable:P", "enable:C" }, host.Journal);
    }
}
