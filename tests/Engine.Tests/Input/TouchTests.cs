using System.Numerics;
using Engine.Input;
using Vorla.Testing;

namespace Engine.Tests.Input;

public sealed class TouchTests
{
    private static (TestWorld Host, InputModule Input) Start()
    {
        var host = new TestWorld().Boot();
        return (host, host.World.Input);
    }

    [Fact]
    public void The_mouse_drives_touch_0_through_began_moved_stationary_and_ended()
    {
        var (host, input) = Start();
        input.Feed.SetPointer(100, 200);
        host.Step();
        Assert.Equal(0, input.TouchCount); // hovering is not touching

        input.Feed.PressButton(0);
        host.Step();
        Assert.Equal(1, input.TouchCount);
        AssertTouch(input.GetTouch(0), TouchPhase.Began, new Vector2(100, 200), Vector2.Zero);

        input.Feed.SetPointer(130, 190);
        host.Step();
        AssertTouch(input.GetTouch(0), TouchPhase.Moved, new Vector2(130, 190), new Vector2(30, -10));

        // Nothing is fed, so the touch turns Stationary and its delta drops back to zero while its
        // position stays.
        host.Step();
        AssertTouch(input.GetTouch(0), TouchPhase.Stationary, new Vector2(130, 190), Vector2.Zero);

        input.Feed.SetPointer(140, 190);
        input.Feed.ReleaseButton(0);
        host.Step();
        // The last move and the release share a frame. The phase is Ended, not Moved, but the
        // delta of 10 is still reported, so code that sums deltas should read them in the Ended
        // frame too.
        AssertTouch(input.GetTouch(0), TouchPhase.Ended, new Vector2(140, 190), new Vector2(10, 0));

        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Secondary_button_does_not_make_a_touch_and_the_stand_in_can_be_switched_off()
    {
        var (host, input) = Start();
        input.Feed.PressButton(1);
        host.Step();
        Assert.Equal(0, input.TouchCount);

        input.State.MouseDrivesTouch = false;
        input.Feed.PressButton(0);
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.True(input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Real_touches_report_phases_and_deltas_in_the_order_they_began()
    {
        var (host, input) = Start();
        // Finger 7 begins before finger 3, so the index follows the order of arrival and not the
        // id.
        input.Feed.BeginTouch(7, new Vector2(10, 10));
        input.Feed.BeginTouch(3, new Vector2(50, 50));
        host.Step();
        Assert.Equal(2, input.TouchCount);
        AssertTouch(input.GetTouch(0), TouchPhase.Began, new Vector2(10, 10), Vector2.Zero, id: 7);
        AssertTouch(input.GetTouch(1), TouchPhase.Began, new Vector2(50, 50), Vector2.Zero, id: 3);

        // Two moves between frames add up to one delta.
        input.Feed.MoveTouch(7, new Vector2(15, 10));
        input.Feed.MoveTouch(7, new Vector2(25, 12));
        host.Step();
        // From 10,10 through 15,10 to 25,12 gives 15,2, the distance since the last frame and not
        // since the last event.
        AssertTouch(input.GetTouch(0), TouchPhase.Moved, new Vector2(25, 12), new Vector2(15, 2), id: 7);
        AssertTouch(input.GetTouch(1), TouchPhase.Stationary, new Vector2(50, 50), Vector2.Zero, id: 3);

        // Finger 3 is cancelled before finger 7 ends, yet finger 7 stays at index 0. Both finish
        // in the same frame because they are different touches.
        input.Feed.CancelTouch(3);
        input.Feed.EndTouch(7);
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(1).Phase);
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_tap_between_two_frames_begins_in_one_frame_and_ends_in_the_next()
    {
        var (host, input) = Start();
        // Three events for one id need three frames. The end waits for the frame after the begin,
        // and the second begin waits until the first touch has been reported as ended.
        input.Feed.BeginTouch(1, new Vector2(5, 5));
        input.Feed.EndTouch(1);
        input.Feed.BeginTouch(1, new Vector2(8, 8)); // a second tap with the reused id
        host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Step();
        // Zero delta shows that the reused id starts a new touch. Continuing the old one would
        // give 3,3.
        AssertTouch(input.GetTouch(0), TouchPhase.Began, new Vector2(8, 8), Vector2.Zero, id: 1);
    }

    [Fact]
    public void A_real_touch_replaces_the_mouse_stand_in()
    {
        var (host, input) = Start();
        input.Feed.PressButton(0);
        host.Step();
        Assert.Equal(1, input.TouchCount);

        input.Feed.BeginTouch(4, new Vector2(1, 2));
        host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(4, input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Reading_a_touch_past_the_count_names_the_count()
    {
        var (host, input) = Start();
        host.Step();
        // Index 0 is out of range in a frame without touches, so callers must check TouchCount
        // before reading even the first one.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
        Assert.Contains("this frame has 0 touch(es)", e.Message);
    }

    private static void AssertTouch(Touch t, TouchPhase phase, Vector2 position, Vector2 delta, int id = 0)
    {
        Assert.Equal(id, t.FingerId);
        Assert.Equal(phase, t.Phase);
        Assert.Equal(position, t.Position);
        Assert.Equal(delta, t.DeltaPosition);
    }
}
