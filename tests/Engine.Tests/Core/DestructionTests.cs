/*
 * Pins down when destroyed objects, behaviours and assets stop existing and which callbacks they
 * get on the way. A queued Destroy is carried out at the end of the stepped frame, whereas
 * DestroyImmediate finishes before it returns. Probes write "phase:name" entries to the host's
 * journal, and their hooks let a test act from inside a callback. Tests often clear the journal
 * after set-up, so that the comparison sees only what destruction caused.
 */
using Vorla.Testing;

namespace Engine.Tests.Core;

public sealed class DestructionTests
{
    private readonly TestWorld _host = new TestWorld().Boot();

    [Fact]
    public void Destroying_an_object_takes_effect_at_the_end_of_the_frame_with_disable_then_destroy()
    {
        SceneObject keeper = _host.World.CreateObject("Keeper");
        Probe parent = _host.CreateProbe("P", keeper.Transform);
        Probe child = _host.CreateProbe("C", parent.Transform);
        _host.Step();
        // The request is made in the frame phase, so the entries that follow it, "frame:C" and
        // both "after" ones, show that the frame still runs to its end.
        parent.WhenFrame = p => p.World.Destroy(p.SceneObject);
        _host.Journal.Clear();

        _host.Step();

        // Parent comes before child in each phase, and both disables come before the first
        // destroy, so no destroy callback runs while the other probe is still enabled.
        Assert.Equal(new[]
        {
            "fixed:P", "fixed:C", "frame:P", "frame:C", "after:P", "after:C",
            "disable:P", "disable:C", "destroy:P", "destroy:C",
        }, _host.Journal);
        Assert.False(parent.SceneObject.Exists());
        Assert.False(child.Exists());
        Assert.False(child.SceneObject.Exists());
        Assert.Null(_host.World.FindObject("C"));
        Assert.DoesNotContain(child.SceneObject, _host.World.Objects);
        Assert.Empty(keeper.Transform.Children);
    }

    [Fact]
    public void A_requested_destruction_leaves_the_object_existing_until_the_end_of_the_frame()
    {
        Probe probe = _host.CreateProbe("A");
        bool existedAfterRequest = false;
        probe.WhenFrame = p =>
        {
            p.World.Destroy(p.SceneObject);
            // Captured inside the callback, since by the time Step returns the object is gone and
            // the difference could not be seen.
            existedAfterRequest = p.SceneObject.Exists() && p.World.FindObject("A") is not null;
        };
        _host.Step();
        Assert.True(existedAfterRequest);
        Assert.False(probe.SceneObject.Exists());
    }

    [Fact]
    public void Immediate_destruction_runs_the_callbacks_now_and_fails_the_existence_test_on_return()
    {
        Probe probe = _host.CreateProbe("A");
        _host.Journal.Clear();

        _host.World.DestroyImmediate(probe.SceneObject);

        Assert.Equal(new[] { "disable:A", "destroy:A" }, _host.Journal);
        Assert.False(probe.Exists());
        Assert.False(probe.SceneObject.Exists());
        Assert.NotNull(probe.SceneObject); // the raw reference stays
        // A further frame must not repeat the callbacks, so the journal is compared with the same
        // two entries again.
        _host.Step();
        Assert.Equal(new[] { "disable:A", "destroy:A" }, _host.Journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_only_its_destroy_callback_and_an_uncreated_one_gets_none()
    {
        Probe disabled = _host.CreateProbe("D");
        // Disabling happens before the journal is cleared, so destruction has no disable left to
        // report and only "destroy:D" follows.
        disabled.Enabled = false;
        SceneObject inactive = _host.World.CreateObject("I");
        inactive.SetActive(false);
        // Added to an inactive object, this probe never gets its creation callback, and so gets no
        // destroy callback either.
        _host.AddProbe(inactive);
        _host.Journal.Clear();

        _host.World.Destroy(disabled.SceneObject);
        _host.World.Destroy(inactive);
        _host.Step();

        Assert.Equal(new[] { "destroy:D" }, _host.Journal);
        Assert.False(inactive.Exists());
    }

    [Fact]
    public void Destroying_one_behaviour_leaves_its_object_and_the_other_components()
    {
        SceneObject obj = _host.World.CreateObject("A");
        Probe first = _host.AddProbe(obj, "first");
        Probe second = _host.AddProbe(obj, "second");
        _host.Journal.Clear();

        _host.World.Destroy(first);
        Assert.Same(first, obj.GetComponent<Probe>()); // still listed until the end of the frame
        _host.Step();

        Assert.Contains("destroy:first", _host.Journal);
        Assert.DoesNotContain("destroy:second", _host.Journal);
        Assert.True(obj.Exists());
        // The same lookup returned the first probe before the step. It now finds the second
        // because the first has left the component list.
        Assert.Same(second, obj.GetComponent<Probe>());
        Assert.DoesNotContain(first, obj.Components);
    }

    [Fact]
    public void The_existence_test_is_false_for_null_and_destroyed_objects_and_assets()
    {
        SceneObject? none = null;
        Assert.False(none.Exists());
        SceneObject obj = _host.World.CreateObject("A");
        Assert.True(obj.Exists());
        var asset = DataAsset.Create<DataAssetTests.CountingAsset>();
        _host.World.Destroy(asset);
        // Assets wait for the end of the frame just as scene objects do, so the request alone does
        // not end this one.
        Assert.True(asset.Exists());
        _host.Step();
        Assert.False(asset.Exists());
    }

    [Fact]
    public void A_destroy_callback_that_throws_does_not_stop_the_other_destructions()
    {
        Probe a = _host.CreateProbe("A");
        // Sits between A and C in creation order, so there are destructions on both sides of the
        // one that throws.
        _host.World.CreateObject("B").AddComponent<ThrowsOnDestroy>();
        Probe c = _host.CreateProbe("C");
        // Walks a copy of the list, so the loop does not depend on World.Objects staying unchanged
        // while destruction is requested.
        foreach (SceneObject o in _host.World.Objects.ToList()) _host.World.Destroy(o);
        _host.Step();

        Assert.False(a.Exists());
        Assert.False(c.Exists());
        Assert.Empty(_host.World.Objects);
        // The exception is reported to the host, exactly once, and does not escape from Step.
        Assert.Single(_host.Errors, e => e.Contains("destroy failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_transform_cannot_be_destroyed_on_its_own()
    {
        SceneObject obj = _host.World.CreateObject("A");
        // Refused at the call itself and not at the end of the frame, with a message that names
        // the owning object.
        var error = Assert.Throws<InvalidOperationException>(() => _host.World.Destroy(obj.Transform));
        Assert.Contains("'A'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_object_destroyed_at_once_from_its_creation_callback_during_a_load_is_gone_before_any_other_callback()
    {
        var host = new TestWorld();
        host.Scene("boot", (world, _) =>
        {
            Probe dup = host.AddProbe(world.CreateObject("Duplicate"));
            // The hook can be set after the probe is added because creation callbacks of a loading
            // scene wait until the scene has been built.
            dup.WhenCreated = p => p.World.DestroyImmediate(p.SceneObject);
            host.AddProbe(world.CreateObject("Other"));
        });
        host.Boot().Step();

        // The duplicate was destroyed inside its creation callback, before being enabled, so it
        // has neither an enable nor a disable entry. "Other" has no fixed entry because the first
        // frame gathers less than one fixed step.
        Assert.Equal(new[] { "create:Duplicate", "destroy:Duplicate", "create:Other", "enable:Other", "start:Other", "frame:Other", "after:Other" }, host.Journal);
        Assert.Null(host.World.FindObject("Duplicate"));
    }

    [Fact]
    public void A_component_added_by_a_disable_callback_during_destruction_dies_with_its_object()
    {
        Probe? late = null;
        Probe second = _host.CreateProbe("B");
        // Keeps per-frame entries out of the journal. "start:B" still appears, because the probe
        // starts in the step below, after the clear.
        second.RecordsFrames = false;
        _host.Journal.Clear();
        // Runs while B is already being destroyed, which is the moment when a new component could
        // be missed and outlive its object.
        second.WhenDisabled = p => late = _host.AddProbe(p.SceneObject, "late");
        _host.World.Destroy(second.SceneObject);
        _host.Step();

        Assert.NotNull(late);
        Assert.False(late.Exists());
        // The late probe gets a complete life within the same destruction: it is created and
        // enabled inside B's disable, then disabled itself before either destroy callback runs.
        Assert.Equal(new[] { "start:B", "disable:B", "create:late", "enable:late", "disable:late", "destroy:B", "destroy:late" }, _host.Journal);
        Assert.Empty(_host.Errors);
    }

    private sealed class ThrowsOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => throw new InvalidOperationException("destroy failed");
    }
}
