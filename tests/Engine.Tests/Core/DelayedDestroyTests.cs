/*
 * Checks World.DestroyLater against a routine that waits and then destroys, stepping a world frame
 * by frame and watching when objects stop existing. The tests also cover paused time, cancelled
 * tickets, targets that are already gone, the refusal of a transform, and allocation. Frame counts
 * in the bounds assume the test clock's 1/60 s per frame.
 */
using System.Collections;
using Engine.Routines;
using Vorla.Testing;

namespace Engine.Tests.Core;

/// <summary>
/// A delayed destruction ends its object in the frame in which a routine that waits the same time
/// and then destroys it would, and allocates nothing once warm.
/// </summary>
public sealed class DelayedDestroyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so time scale changes and
    /// leftover objects do not leak between them.
    /// </summary>
    private readonly TestWorld _host = new TestWorld().Boot();

    private World World => _host.World;

    public sealed class Destroyer : Behaviour
    {
        public IEnumerator DestroyAfter(SceneObject target, float seconds)
        {
            yield return Wait.Seconds(seconds);
            // The target may have gone during the wait, so existence is tested again on resuming.
            if (target.Exists()) World.Destroy(target);
        }
    }

    // Frames stepped until the object is gone (or the limit).
    private int FramesUntilGone(SceneObject o, int limit = 600)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            World.Step();
            if (!o.Exists()) return frame;
        }
        // Lies below the ranges the callers assert, so running into the limit fails the test.
        return -1;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1.234f)]
    public void The_object_goes_in_the_frame_a_waiting_routine_would_end_it(float seconds)
    {
        Destroyer host = World.CreateObject("Host").AddComponent<Destroyer>();
        // Gives the host its first frame beforehand. Both waits then begin between the same two
        // frames, which makes their frame counts comparable.
        World.Step();
        SceneObject byRoutine = World.CreateObject("By routine");
        SceneObject byWorld = World.CreateObject("By world");
        host.StartRoutine(host.DestroyAfter(byRoutine, seconds));
        World.DestroyLater(byWorld, seconds);

        int routineFrames = -1, worldFrames = -1;
        // The longest delay, 1.234 s, needs about 75 frames, so 600 is reached only when an object
        // fails to go.
        for (int frame = 1; frame <= 600 && (routineFrames < 0 || worldFrames < 0); frame++)
        {
            World.Step();
            if (routineFrames < 0 && !byRoutine.Exists()) routineFrames = frame;
            if (worldFrames < 0 && !byWorld.Exists()) worldFrames = frame;
        }

        // Without this, two objects that never went would compare equal at -1.
        Assert.True(routineFrames > 0);
        Assert.Equal(routineFrames, worldFrames);
    }

    [Fact]
    public void Paused_time_holds_it_and_a_cancelled_ticket_keeps_the_object_while_another_still_ends_it()
    {
        SceneObject paused = World.CreateObject("Paused");
        World.DestroyLater(paused, 0.1f);
        World.Time.TimeScale = 0f;
        // Sixty frames are a full unscaled second, ten times the delay, yet scaled time stands
        // still.
        World.Step(60);
        Assert.True(paused.Exists());
        World.Time.TimeScale = 1f;
        Assert.InRange(FramesUntilGone(paused), 1, 10);

        SceneObject kept = World.CreateObject("Kept");
        long first = World.DestroyLater(kept, 0.1f);
        long second = World.DestroyLater(kept, 0.5f);
        Assert.NotEqual(first, second);
        World.CancelDestroyLater(first);
        // Twelve frames are 0.2 s: past the cancelled 0.1 s ticket and short of the 0.5 s one,
        // which has about 18 frames left to run.
        World.Step(12);
        Assert.True(kept.Exists());
        Assert.InRange(FramesUntilGone(kept), 1, 30);

        SceneObject never = World.CreateObject("Never");
        World.CancelDestroyLater(World.DestroyLater(never, 0.05f));
        World.Step(30);
        Assert.True(never.Exists());
    }

    [Fact]
    public void A_target_already_gone_is_skipped_and_a_transform_is_refused()
    {
        SceneObject gone = World.CreateObject("Gone");
        World.DestroyLater(gone, 0.1f);
        World.DestroyImmediate(gone);
        World.Step(30);
        Assert.False(gone.Exists());
        Assert.Empty(_host.Exceptions);

        SceneObject o = World.CreateObject("Placed");
        Assert.Throws<InvalidOperationException>(() => World.DestroyLater(o.Transform, 1f));
    }

    [Fact]
    public void Asking_and_ending_allocate_nothing_once_warm()
    {
        var objects = new SceneObject[8];
        for (int i = 0; i < objects.Length; i++) objects[i] = World.CreateObject("Item " + i);
        // Takes one object through the whole path first, so that one-time costs fall before the
        // measurement. Its 0.05 s is about three frames, well within the ten stepped.
        SceneObject warm = World.CreateObject("Warm");
        World.DestroyLater(warm, 0.05f);
        World.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Delays run from 0.05 s to 0.19 s, so the objects go in different frames and the last
        // needs about 12 of the 20.
        for (int i = 0; i < objects.Length; i++) World.DestroyLater(objects[i], 0.05f + i * 0.02f);
        World.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Comes after the second reading because the assertion and its lambda may allocate
        // themselves.
        Assert.All(objects, o => Assert.False(o.Exists()));
        Assert.Equal(0, allocated);
    }
}
