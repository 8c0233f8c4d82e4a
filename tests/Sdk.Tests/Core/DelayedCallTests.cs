/*
 * Checks when ActorManager.FInvoke fires its callbacks, in what order, and what happens on an
 * exception, at zero time scale and when the manager is switched off. Each test boots a manager,
 * schedules callbacks, steps frames, and compares the shared list of calls, whose entries carry
 * the frame in which they fired.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.CoreDataLib;

namespace Sdk.Tests.Core;

/// <summary>The actor manager's delayed calls, which gameplay schedules once per pickup collected.</summary>
[Collection(SdkWorldCollection.Name)]
public sealed class DelayedCallTests
{
    private readonly TestWorld _scene = new();
    private readonly List<string> _calls = new();

    private World W => _scene.World;

    private void Boot()
    {
        _scene.Scene("boot", SdkBoot.Scene(persistActorManager: true)).Boot();
        _scene.Step();
    }

    /// <summary>
    /// The frame number is read when the callback runs, not when it is created, so an entry such as
    /// "soon@7" shows the firing frame.
    /// </summary>
    private OnDoAnything Call(string name) => () => _calls.Add($"{name}@{W.Time.FrameCount}");

    [Fact]
    public void Calls_fire_once_in_the_first_frame_their_scaled_seconds_have_passed_in_order_of_scheduling()
    {
        Boot();
        int start = W.Time.FrameCount;
        ActorManager.FInvoke(Call("late"), 0.5f);   // 30 frames of 1/60 s
        ActorManager.FInvoke(Call("soon"), 0.1f);   // 6 frames
        ActorManager.FInvoke(Call("zero"), 0f);     // the next frame
        ActorManager.FInvoke(Call("also soon"), 0.1f);
        // Forty frames go past the longest delay of 30, and the exact comparison also shows that
        // no call repeats. "also soon" was scheduled after "late" but fires earlier; equal delays
        // keep their scheduling order.
        _scene.Step(40);
        Assert.Equal(new[] { $"zero@{start + 1}", $"soon@{start + 6}", $"also soon@{start + 6}", $"late@{start + 30}" }, _calls);
    }

    [Fact]
    public void A_call_may_schedule_the_next_and_a_failing_call_stops_no_other()
    {
        Boot();
        int start = W.Time.FrameCount;
        ActorManager.FInvoke(() =>
        {
            Call("first")();
            // A zero delay set from inside a callback waits for the next frame, so "chained" lands
            // on start + 2 and not in the running pass. The exception ends up in the scene's list,
            // and "beside" still fires in the same frame.
            ActorManager.FInvoke(Call("chained"), 0f);
            throw new InvalidOperationException("boom");
        }, 0f);
        ActorManager.FInvoke(Call("beside"), 0f);
        _scene.Step(3);
        Assert.Equal(new[] { $"first@{start + 1}", $"beside@{start + 1}", $"chained@{start + 2}" }, _calls);
        Assert.Contains(_scene.Exceptions, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_wait_while_the_time_scale_is_zero_and_are_lost_with_the_managers_deactivation()
    {
        Boot();
        ActorManager.FInvoke(Call("paused"), 0.1f);
        W.Time.TimeScale = 0f;
        _scene.Step(30);
        Assert.Empty(_calls);
        W.Time.TimeScale = 1f;
        // The 30 frames at scale zero count for nothing, so the full 0.1 s, six frames, is still
        // to come; seven steps cover it.
        _scene.Step(7);
        Assert.Single(_calls);

        ActorManager.FInvoke(Call("lost"), 0.1f);
        SceneObject manager = ActorManager.Man.SceneObject;
        // Switching the manager off drops its waiting calls: "lost" does not fire in the ten
        // frames after reactivation, although its delay was only six.
        manager.SetActive(false);
        _scene.Step(10);
        manager.SetActive(true);
        ActorManager.FInvoke(Call("after"), 0f);
        _scene.Step(10);
        Assert.Equal(2, _calls.Count);
        Assert.StartsWith("after@", _calls[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Scheduling_a_cached_callback_allocates_nothing_once_the_table_has_grown()
    {
        Boot();
        int fired = 0;
        OnDoAnything callback = () => fired++;
        // The first round lets the table grow to 100 entries, so that the measured round finds
        // room. The delay of 0.05 s is three frames, within the five steps.
        for (int i = 0; i < 100; i++) ActorManager.FInvoke(callback, 0.05f);
        _scene.Step(5);
        Assert.Equal(100, fired);

        // The measurement covers only the scheduling on this thread, not the frames that run the
        // callbacks. One delegate is reused, since creating one for each call could itself
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ActorManager.FInvoke(callback, 0.05f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        _scene.Step(5);
        Assert.Equal(200, fired);
    }
}
