/*
 * Exercises WiredEvent, which keeps two sets of listeners: wired ones built from a target and a
 * method name, and run-time ones built from delegates. TwoTargets supplies live targets in a world
 * that logs to memory, so a test can tell a logged exception from one that reaches the caller. A
 * failing wired listener is logged and the rest still run, while a run-time listener's exception
 * leaves Invoke.
 */
using Engine.Diagnostics;
using Engine.Events;

namespace Engine.Tests.Data;

public sealed class WiredEventTests
{
    private static (World World, MemoryLogSink Log, ProbeTarget A, ProbeTarget B) TwoTargets()
    {
        var world = new World();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var a = world.CreateObject("A").AddComponent<ProbeTarget>();
        var b = world.CreateObject("B").AddComponent<ProbeTarget>();
        return (world, log, a, b);
    }

    [Fact]
    public void A_throwing_wired_listener_is_reported_and_the_rest_still_run()
    {
        var (_, log, a, b) = TwoTargets();
        var e = new WiredEvent();
        e.AddPersistentListener(new WiredListener(a, "Boom"));
        e.AddPersistentListener(new WiredListener(b, "Hit"));
        int runtime = 0;
        e.AddListener(() => runtime++);

        e.Invoke();

        Assert.Equal((1, 1), (b.hits, runtime));
        Assert.True(log.Contains(LogLevel.Exception, "boom"));
        // The log also names the object, component and method, which leads back to the wiring at
        // fault.
        Assert.True(log.Contains(LogLevel.Exception, "A (ProbeTarget).Boom()"));
    }

    [Fact]
    public void Destroyed_targets_are_skipped()
    {
        var (world, log, a, b) = TwoTargets();
        var e = new WiredEvent();
        e.AddPersistentListener(new WiredListener(a, "Hit"));
        e.AddPersistentListener(new WiredListener(b, "Add", 1.5f));
        // The component can still be read after its object is destroyed, so a.hits can be checked
        // below.
        world.DestroyImmediate(a.SceneObject);

        e.Invoke();

        Assert.Equal((0, 1.5f), (a.hits, b.lastAmount));
        // A destroyed target is passed over silently, with no log entry.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Run_time_listeners_are_kept_apart_from_wired_ones()
    {
        var (_, _, a, _) = TwoTargets();
        var e = new WiredEvent();
        e.AddPersistentListener(new WiredListener(a, "Hit"));
        var calls = new List<string>();
        void One() => calls.Add("one");
        // Adding the same delegate twice keeps two entries, and RemoveListener below takes both
        // away.
        e.AddListener(One);
        e.AddListener(One);
        // Added while the event runs: it runs from the next invoke on.
        e.AddListener(() => { calls.Add("adder"); e.AddListener(() => calls.Add("late")); });

        e.Invoke();
        Assert.Equal(new[] { "one", "one", "adder" }, calls);
        e.RemoveListener(One);
        calls.Clear();
        e.Invoke();
        // The adder runs again here and queues a second "late", but only the one from the first
        // invoke runs.
        Assert.Equal(new[] { "one", "adder", "late" }, calls);

        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.RuntimeListenerCount);
        // One wired hit for each of the three invokes: RemoveAllListeners clears the run-time set
        // only.
        Assert.Equal(3, a.hits);
    }

    [Fact]
    public void Run_time_listener_exceptions_reach_the_caller()
    {
        var e = new WiredEvent();
        e.AddListener(() => throw new InvalidOperationException("caller's problem"));
        Assert.Equal("caller's problem", Assert.Throws<InvalidOperationException>(e.Invoke).Message);
    }

    [Fact]
    public void Wiring_a_method_the_target_lacks_is_refused_at_once()
    {
        var (_, _, a, _) = TwoTargets();
        var e = new WiredEvent();
        // The int argument makes the lookup ask for a Hit that takes one Int32; the match is made
        // on name and argument type together.
        var error = Assert.Throws<ArgumentException>(() => e.AddPersistentListener(new WiredListener(a, "Hit", 3)));
        Assert.Contains("ProbeTarget has no instance method 'Hit' taking one Int32 parameter", error.Message);
        Assert.Equal(0, e.PersistentListenerCount);
    }
}
