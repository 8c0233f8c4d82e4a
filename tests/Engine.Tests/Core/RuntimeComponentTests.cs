/*
 * Checks when a behaviour that is added, disabled or removed in a running world gets its
 * callbacks, and which additions by type are refused. Most tests set up a probe, step the world
 * and compare the journal, which lists callbacks as "event:name" in the order they ran. xUnit
 * makes a new instance of the class for each test, so no world or journal is shared between them.
 */
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class RuntimeComponentTests
{
    private readonly TestWorld _host = new TestWorld().Boot();

    [Fact]
    public void A_behaviour_added_during_a_frame_is_created_at_once_and_starts_in_the_next_frame()
    {
        Probe adder = _host.CreateProbe("Adder");
        adder.RecordsFrames = false;
        // Lets the adder start before the journal is cleared, so the expected list holds no
        // "start:Adder".
        _host.Step();
        adder.WhenFrame = p =>
        {
            // Unhooked first, or the second of the two frames below would add another probe.
            p.WhenFrame = null;
            p.Record("adding");
            _host.AddProbe(p.SceneObject, "added");
            p.Record("added");
        };
        _host.Journal.Clear();

        _host.Step(2);

        Assert.Equal(new[]
        {
            "adding:Adder", "create:added", "enable:added", "added:Adder",
            // No frame callback in the frame it was added in; start comes first in the next.
            "start:added", "fixed:added", "frame:added", "after:added",
        }, _host.Journal);
    }

    [Fact]
    public void A_behaviour_added_from_a_start_callback_starts_in_the_same_start_phase()
    {
        Probe first = _host.CreateProbe("First");
        first.RecordsFrames = false;
        // Frame records go off after AddProbe has returned; the create and enable entries are in
        // the journal by then.
        first.WhenStarted = p => _host.AddProbe(p.SceneObject, "second").RecordsFrames = false;
        _host.Journal.Clear();

        _host.Step();

        Assert.Equal(new[] { "start:First", "create:second", "enable:second", "start:second" }, _host.Journal);
    }

    [Fact]
    public void A_behaviour_disabled_before_its_start_starts_when_enabled_again()
    {
        Probe probe = _host.CreateProbe("A");
        probe.RecordsFrames = false;
        probe.Enabled = false;
        _host.Step(2);
        probe.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "create:A", "enable:A", "disable:A", "enable:A", "start:A" }, _host.Journal);
    }

    [Fact]
    public void Removing_a_behaviour_stops_its_callbacks_after_the_frame()
    {
        SceneObject obj = _host.World.CreateObject("A");
        Probe probe = _host.AddProbe(obj);
        _host.Step();
        _host.Journal.Clear();

        // Destroy is deferred: the first step still runs fixed, frame and after, then disables and
        // destroys. The second step must add nothing.
        _host.World.Destroy(probe);
        _host.Step(2);

        Assert.Equal(new[] { "fixed:A", "frame:A", "after:A", "disable:A", "destroy:A" }, _host.Journal);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Equal(new Component[] { obj.Transform }, obj.Components);
    }

    [Fact]
    public void Adding_by_type_is_checked_and_states_the_rule()
    {
        SceneObject obj = _host.World.CreateObject("A");
#pragma warning disable CA2263 // the overload by type is the one under test
        Assert.IsType<Probe>(obj.AddComponent(typeof(Probe)));
#pragma warning restore CA2263
        var notComponent = Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        Assert.Contains("not a concrete component type", notComponent.Message, StringComparison.Ordinal);
        // An object has its Transform from the beginning, so adding another one is refused.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Transform>());
        _host.World.DestroyImmediate(obj);
        var destroyed = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Probe>());
        Assert.Contains("'A'", destroyed.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_behaviour_added_to_an_inactive_object_waits_for_its_activation()
    {
        SceneObject obj = _host.World.CreateObject("A");
        obj.SetActive(false);
        _host.AddProbe(obj).RecordsFrames = false;
        _host.Step();
        // Creation itself waits for activation, not just enable and start.
        Assert.Empty(_host.Journal);

        obj.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "create:A", "enable:A", "start:A" }, _host.Journal);
    }
}
