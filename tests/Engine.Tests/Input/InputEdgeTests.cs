/*
 * Pins down when mouse buttons, keys, gamepad buttons, the pointer and the screen size change as
 * seen by game code. Feed calls are queued, and host.Step applies them for one frame. When a
 * control already has an edge in the frame, its opposite edge is held back to the next one,
 * together with the events queued behind it. That way a press shorter than a frame is not lost and
 * the order of events is kept. Most tests feed, step once and read the down, held and up flags.
 */
using Engine.Input;
using Vorla.Testing;

namespace Engine.Tests.Input;

public sealed class InputEdgeTests
{
    // Press / release / read through one interface so buttons and keys share the same cases.
    public sealed record Control(string Name, Action<InputFeed> Press, Action<InputFeed> Release, Func<InputModule, (bool Down, bool Held, bool Up)> Read)
    {
        /// <summary>
        /// Replaces the text generated for the record, which would print the types of the three
        /// delegates next to the name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The same cases feed both theories below. To cover another control, add a row with its press,
    /// its release and a read that returns down, held and up in that order.
    /// </summary>
    public static TheoryData<Control> Controls => new()
    {
        new Control("button 0", f => f.PressButton(0), f => f.ReleaseButton(0), i => (i.GetMouseButtonDown(0), i.GetMouseButton(0), i.GetMouseButtonUp(0))),
        new Control("button 1", f => f.PressButton(1), f => f.ReleaseButton(1), i => (i.GetMouseButtonDown(1), i.GetMouseButton(1), i.GetMouseButtonUp(1))),
        new Control("space", f => f.PressKey(KeyCode.Space), f => f.ReleaseKey(KeyCode.Space), i => (i.GetKeyDown(KeyCode.Space), i.GetKey(KeyCode.Space), i.GetKeyUp(KeyCode.Space))),
        new Control("keypad 2", f => f.PressKey(KeyCode.Keypad2), f => f.ReleaseKey(KeyCode.Keypad2), i => (i.GetKeyDown(KeyCode.Keypad2), i.GetKey(KeyCode.Keypad2), i.GetKeyUp(KeyCode.Keypad2))),
        Pad(0, GamepadButton.A),
        Pad(0, GamepadButton.DPadLeft),
        Pad(3, GamepadButton.Start),
    };

    /// <summary>
    /// No ConnectGamepad is fed, so these cases also need a press alone to be enough for the pad to
    /// report its button. The read asks for the pad again each time.
    /// </summary>
    private static Control Pad(int pad, GamepadButton b) =>
        new($"gamepad {pad} {b}", f => f.PressGamepadButton(pad, b), f => f.ReleaseGamepadButton(pad, b),
            i => (i.GetGamepad(pad).GetButtonDown(b), i.GetGamepad(pad).GetButton(b), i.GetGamepad(pad).GetButtonUp(b)));

    [Theory]
    [MemberData(nameof(Controls))]
    public void Down_and_up_last_exactly_one_frame(Control control)
    {
        var host = new TestWorld().Boot();
        InputModule input = host.World.Input;

        control.Press(input.Feed);
        Assert.Equal((false, false, false), control.Read(input)); // nothing changes before the frame latches it
        host.Step();
        // In the first frame down and held are both true. Code that tests held before down would
        // miss the start of a press.
        Assert.Equal((true, true, false), control.Read(input));
        host.Step();
        Assert.Equal((false, true, false), control.Read(input));

        control.Release(input.Feed);
        host.Step();
        // Held is already false in the frame that reports up, so up and held do not overlap here.
        Assert.Equal((false, false, true), control.Read(input));
        host.Step();
        Assert.Equal((false, false, false), control.Read(input));
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void Press_and_release_between_two_frames_are_seen_in_consecutive_frames(Control control)
    {
        var host = new TestWorld().Boot();
        InputModule input = host.World.Input;

        control.Press(input.Feed);
        control.Release(input.Feed);
        host.Step();
        // The release was queued before this step but is not applied with the press. Applying both
        // would leave the button up with its press unseen.
        Assert.Equal((true, true, false), control.Read(input));
        host.Step();
        Assert.Equal((false, false, true), control.Read(input));
        host.Step();
        Assert.Equal((false, false, false), control.Read(input));
        // The deferred release has been used up, so it cannot reach a later frame.
        Assert.Equal(0, input.Feed.PendingCount);
    }

    [Fact]
    public void A_quick_release_and_press_of_a_held_button_gives_up_then_down()
    {
        var host = new TestWorld().Boot();
        InputModule input = host.World.Input;
        input.Feed.PressButton(0);
        // The second step clears the down edge, which leaves the button plainly held before the
        // quick release.
        host.Step(2);

        input.Feed.ReleaseButton(0);
        input.Feed.PressButton(0);
        host.Step();
        // The mirror of the short tap: the release goes first and the press waits.
        // GetMouseButtonDown is therefore false here and true one step later.
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButtonDown(0));
        host.Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
    }

    [Fact]
    public void Events_after_a_deferred_release_wait_with_it_so_their_order_is_kept()
    {
        var host = new TestWorld().Boot();
        InputModule input = host.World.Input;

        input.Feed.SetPointer(10, 10);
        input.Feed.PressButton(0);
        input.Feed.ReleaseButton(0);
        input.Feed.SetPointer(300, 400);
        host.Step();
        // The release waits because the press took this frame, and the move to 300,400 queued
        // after it waits as well. If it did not, the pointer would move before the release that
        // came first.
        Assert.Equal(new System.Numerics.Vector2(10, 10), input.MousePosition);
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(new System.Numerics.Vector2(300, 400), input.MousePosition);
        // Measured from the last latched position: 300 - 10 = 290 and 400 - 10 = 390.
        Assert.Equal(new System.Numerics.Vector2(290, 390), input.MouseDelta);
    }

    [Fact]
    public void Every_callback_of_a_frame_sees_the_same_state_even_when_events_arrive_mid_frame()
    {
        var host = new TestWorld();
        var seen = new List<bool>();
        host.Scene("boot", (world, _) =>
        {
            var a = host.AddProbe(world.CreateObject("A"));
            a.WhenFrame = p =>
            {
                seen.Add(p.World.Input.GetMouseButtonDown(0));
                // Fed from inside the callback of A, before B runs, so B shows whether the frame's
                // state can shift under later callbacks.
                p.World.Input.Feed.ReleaseButton(0); // arrives during the frame
            };
            var b = host.AddProbe(world.CreateObject("B"));
            b.WhenFrame = p => seen.Add(p.World.Input.GetMouseButtonDown(0));
        }).Boot();

        host.World.Input.Feed.PressButton(0);
        host.Step();

        Assert.Equal(new[] { true, true }, seen);
        // The frame is over but the release is still queued. It takes another step to let the
        // button go.
        Assert.True(host.World.Input.GetMouseButton(0));
    }

    [Fact]
    public void Screen_size_is_latched_with_the_frame()
    {
        var host = new TestWorld().Boot();
        InputModule input = host.World.Input;
        Assert.Equal((1080, 1920), (input.ScreenWidth, input.ScreenHeight));

        input.Feed.SetScreenSize(540, 960);
        // The new size must not show before the step, or callbacks in one frame could lay things
        // out for two different sizes.
        Assert.Equal(1080, input.ScreenWidth);
        host.Step();
        Assert.Equal((540, 960), (input.ScreenWidth, input.ScreenHeight));
    }

    [Fact]
    public void Bad_buttons_keys_and_sizes_are_refused_with_the_rule()
    {
        // Range checks do not depend on a booted world. Both the feed calls and the reads throw at
        // once.
        var input = new TestWorld().World.Input;
        var button = Assert.Throws<ArgumentOutOfRangeException>(() => input.Feed.PressButton(3));
        Assert.Contains("0 (primary), 1 (secondary) or 2 (middle); got 3", button.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetMouseButton(-1));
        var key = Assert.Throws<ArgumentOutOfRangeException>(() => input.GetKey(KeyCode.None));
        Assert.Contains("not a key", key.Message);
        // One bad side is enough to refuse the size, and the message repeats both values.
        var size = Assert.Throws<ArgumentOutOfRangeException>(() => input.Feed.SetScreenSize(0, 100));
        Assert.Contains("at least 1 × 1 pixels; got 0 × 100", size.Message);
        Assert.Throws<ArgumentException>(() => input.Feed.SetPointer(float.NaN, 0));
    }
}
