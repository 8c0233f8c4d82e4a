/*
 * Checks the order in which behaviours receive callbacks: by their ExecutionOrder value first,
 * lowest first, and by creation among equals. Probe subclasses carry the different values, and
 * SceneOfFour registers a scene that creates them deliberately out of order. Tests boot and step
 * the host, then read the names back out of the "phase:name" journal entries. Routines are the
 * exception, since those waiting for the same phase resume in the order they were started.
 */
using System.Collections;
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class ExecutionOrderTests
{
    [ExecutionOrder(-100)]
    private sealed class Early : Probe
    {
    }

    [ExecutionOrder(50)]
    private sealed class Late : Probe
    {
    }

    private sealed class Focused : Probe
    {
        protected internal override void OnApplicationFocus(bool hasFocus) => Record("focus");
    }

    /// <summary>
    /// Just below an unmarked probe, which the tests place after -1 and before 50.
    /// </summary>
    [ExecutionOrder(-1)]
    private sealed class EarlyFocused : Probe
    {
        protected internal override void OnApplicationFocus(bool hasFocus) => Record("focus");
    }

    private static TestWorld SceneOfFour(out List<SceneObject> objects)
    {
        var host = new TestWorld();
        // A lambda cannot capture an out parameter, so the scene callback fills this local list
        // and the caller receives the same instance. It stays empty until Boot loads the scene.
        var made = new List<SceneObject>();
        // Created in the order plain1, late, early, plain2.
        host.Scene("boot", (world, _) =>
        {
            foreach (string name in new[] { "plain1", "late", "early", "plain2" })
            {
                SceneObject o = world.CreateObject(name);
                made.Add(o);
                if (name == "late") host.AddProbe<Late>(o);
                else if (name == "early") host.AddProbe<Early>(o);
                else host.AddProbe(o);
            }
        });
        objects = made;
        return host;
    }

    /// <summary>
    /// From the creation order plain1, late, early, plain2: -100 moves to the front, 50 to the
    /// back, and the two unmarked probes keep their relative order.
    /// </summary>
    private static readonly string[] Expected = { "early", "plain1", "plain2", "late" };

    [Theory]
    [InlineData("create")]
    [InlineData("enable")]
    [InlineData("start")]
    [InlineData("fixed")]
    [InlineData("frame")]
    [InlineData("after")]
    public void Every_phase_runs_by_execution_order_then_creation_order(string phase)
    {
        TestWorld host = SceneOfFour(out _);
        host.Boot().Step(2);
        // Cuts off the phase and its colon, so "frame:early" loses six characters and leaves
        // "early".
        List<string> names = host.Journal.Of(phase).Select(c => c[(phase.Length + 1)..]).ToList();
        // Two frames: per-frame phases run twice, the rest once (frame 0 has no fixed step).
        int times = phase is "frame" or "after" ? 2 : 1;
        Assert.Equal(Enumerable.Repeat(Expected, times).SelectMany(x => x), names);
    }

    [Fact]
    public void Callbacks_of_a_loaded_scene_run_per_behaviour_create_then_enable()
    {
        TestWorld host = SceneOfFour(out _);
        host.Boot();
        // Each behaviour is enabled before the next one is created, so a creation callback cannot
        // count on later behaviours having been created.
        Assert.Equal(new[]
        {
            "create:early", "enable:early", "create:plain1", "enable:plain1",
            "create:plain2", "enable:plain2", "create:late", "enable:late",
        }, host.Journal);
    }

    [Fact]
    public void A_behaviour_added_at_run_time_takes_its_place_by_order_not_by_arrival()
    {
        TestWorld host = SceneOfFour(out _);
        host.Boot().Step();
        // Arrives after the whole scene but shares the value -100, so it belongs behind "early"
        // and ahead of the older plain probes.
        host.AddProbe<Early>(host.World.CreateObject("early2"));
        host.AddProbe(host.World.CreateObject("plain3"));
        // Lets the newcomers through their first frame, so that after the clear the journal holds
        // one ordinary frame with six entries.
        host.Step();
        host.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "early", "early2", "plain1", "plain2", "plain3", "late" }, host.Journal.Of("frame").Select(c => c[6..]));
    }

    [Fact]
    public void A_routine_waiting_for_one_routine_phase_resumes_in_start_order()
    {
        TestWorld host = SceneOfFour(out List<SceneObject> objects).Boot();
        IEnumerator Body(Probe p)
        {
            // Parks all four routines in the same phase, so the next step resumes them together
            // and their order can be compared.
            yield return null;
            p.Record("routine");
        }
        // Starts them in creation order. Looking up Probe also finds Early and Late, and their
        // -100 and 50 must have no effect on the result.
        foreach (SceneObject o in objects) o.GetComponent<Probe>()!.StartRoutine(Body(o.GetComponent<Probe>()!));
        host.Step();
        Assert.Equal(new[] { "plain1", "late", "early", "plain2" }, host.Journal.Of("routine").Select(c => c[8..]));
    }

    [Fact]
    public void Application_events_reach_listeners_by_execution_order_then_creation_order()
    {
        var host = new TestWorld().Boot();
        // Created between f1 and f2, the -1 listener must come first, while the two unmarked ones
        // keep their creation order.
        host.AddProbe<Focused>(host.World.CreateObject("f1"));
        host.AddProbe<EarlyFocused>(host.World.CreateObject("early"));
        host.AddProbe<Focused>(host.World.CreateObject("f2"));
        host.Journal.Clear();

        host.World.SetApplicationFocus(false);

        Assert.Equal(new[] { "focus:early", "focus:f1", "focus:f2" }, host.Journal);
    }
}
