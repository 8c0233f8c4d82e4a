/*
 * Exercises gamepad input from InputFeed to the GamepadState that game code reads. Calls on the
 * feed are queued, and host.Step latches them for the new frame, so each test feeds, steps and
 * then reads. The tests cover separate state per pad, clamped axes, button edges, disconnecting,
 * and a view of the pad that stays the same for the whole frame. Bad arguments are refused at the
 * call, before anything is queued.
 */
using System.Numerics;
using Engine.Input;
using Vorla.Testing;

namespace Engine.Tests.Input;

/// <summary>Gamepads through the input feed, as a backend or a test injects them.</summary>
public sealed class GamepadTests
{
    private static (TestWorld Host, InputModule Input) Start()
    {
        var host = new TestWorld().Boot();
        return (host, host.World.Input);
    }

    [Fact]
    public void A_pad_reads_nothing_until_it_connects_and_each_pad_is_its_own()
    {
        var (host, input) = Start();
        // A state object with the right index exists for each slot before anything connects, so
        // callers can read an absent pad without a null check.
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            GamepadState state = input.GetGamepad(pad);
            Assert.Equal(pad, state.Index);
            Assert.False(state.IsConnected);
            Assert.Equal(Vector2.Zero, state.LeftStick);
        }

        input.Feed.ConnectGamepad(1);
        Assert.False(input.GetGamepad(1).IsConnected); // latched with the frame, like every input
        host.Step();
        Assert.True(input.GetGamepad(1).IsConnected);
        Assert.False(input.GetGamepad(0).IsConnected);

        input.Feed.PressGamepadButton(1, GamepadButton.B);
        input.Feed.SetGamepadAxis(1, GamepadAxis.LeftX, 0.5f);
        host.Step();
        Assert.True(input.GetGamepad(1).GetButtonDown(GamepadButton.B));
        Assert.False(input.GetGamepad(0).GetButton(GamepadButton.B));
        Assert.Equal(0f, input.GetGamepad(0).GetAxis(GamepadAxis.LeftX));
        // Both routes give the same object, and the object is updated in place. Other tests here
        // rely on that when they fetch a pad once and read it after later steps.
        Assert.Same(input.GetGamepad(1), input.State.GetGamepad(1));
    }

    /// <summary>
    /// Each row is the axis, the value fed and the value read. Sticks are limited to -1 to 1, so -3
    /// reads -1, while triggers are limited to 0 to 1, so -0.5 reads 0.
    /// </summary>
    public static TheoryData<GamepadAxis, float, float> Axes => new()
    {
        { GamepadAxis.LeftX, -0.25f, -0.25f },
        { GamepadAxis.LeftY, 0.75f, 0.75f },
        { GamepadAxis.RightX, 1.5f, 1f },       // past the rim: clamped
        { GamepadAxis.RightY, -3f, -1f },
        { GamepadAxis.LeftTrigger, 0.4f, 0.4f },
        { GamepadAxis.RightTrigger, -0.5f, 0f }, // a trigger never reads below released
        { GamepadAxis.RightTrigger, 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Sticks_and_triggers_read_their_value_within_their_range(GamepadAxis axis, float fed, float read)
    {
        var (host, input) = Start();
        // ConnectGamepad is not called here, so the connection asserted below comes from the axis
        // event alone.
        input.Feed.SetGamepadAxis(0, axis, fed);
        host.Step();

        GamepadState pad = input.GetGamepad(0);
        Assert.True(pad.IsConnected); // an axis that moves is a pad that is there
        Assert.Equal(read, pad.GetAxis(axis));
        Vector2 left = new(pad.GetAxis(GamepadAxis.LeftX), pad.GetAxis(GamepadAxis.LeftY));
        Vector2 right = new(pad.GetAxis(GamepadAxis.RightX), pad.GetAxis(GamepadAxis.RightY));
        // Compares the shortcut properties with GetAxis over the six axes, so an axis wired to the
        // wrong stick or trigger fails even when its own value is right.
        Assert.Equal((left, right, pad.GetAxis(GamepadAxis.LeftTrigger), pad.GetAxis(GamepadAxis.RightTrigger)),
            (pad.LeftStick, pad.RightStick, pad.LeftTrigger, pad.RightTrigger));

        // An axis holds its value until it is fed another; the last one of a frame wins.
        host.Step(3);
        Assert.Equal(read, pad.GetAxis(axis));
        // Two axis values do not need a frame each, unlike the two edges of a button. Both are
        // taken in one step, and 0 replaces 0.1.
        input.Feed.SetGamepadAxis(0, axis, 0.1f);
        input.Feed.SetGamepadAxis(0, axis, 0f);
        host.Step();
        Assert.Equal(0f, pad.GetAxis(axis));
    }

    [Fact]
    public void A_pad_that_goes_away_releases_what_it_held_and_centres_its_axes()
    {
        var (host, input) = Start();
        // Fetched before the pad connects and kept through the unplugging and reconnecting below.
        GamepadState pad = input.GetGamepad(0);
        input.Feed.ConnectGamepad(0);
        input.Feed.PressGamepadButton(0, GamepadButton.A);
        input.Feed.PressGamepadButton(0, GamepadButton.LeftShoulder);
        input.Feed.SetGamepadAxis(0, GamepadAxis.LeftY, 1f);
        input.Feed.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
        // Unplugged in the same frame: the presses are seen for one frame first.
        input.Feed.DisconnectGamepad(0);
        host.Step();
        Assert.True(pad.IsConnected);
        Assert.True(pad.GetButtonDown(GamepadButton.A));
        Assert.Equal(1f, pad.LeftStick.Y);

        // The waiting disconnect is applied now. It acts as a release of both held buttons, so
        // game code waiting for GetButtonUp still gets its edge from a pad that has gone.
        host.Step();
        Assert.False(pad.IsConnected);
        Assert.True(pad.GetButtonUp(GamepadButton.A));
        Assert.True(pad.GetButtonUp(GamepadButton.LeftShoulder));
        Assert.False(pad.GetButton(GamepadButton.A));
        Assert.Equal(Vector2.Zero, pad.LeftStick);
        Assert.Equal(0f, pad.RightTrigger);

        // The up edges last one frame, even though the pad is no longer connected.
        host.Step();
        Assert.False(pad.GetButtonUp(GamepadButton.A));
        Assert.Equal(0, input.Feed.PendingCount);

        // Plugged back in, it starts from nothing held.
        input.Feed.ConnectGamepad(0);
        host.Step();
        Assert.True(pad.IsConnected);
        Assert.False(pad.GetButton(GamepadButton.A));
    }

    [Fact]
    public void Every_callback_of_a_frame_sees_the_same_pad()
    {
        // The probes are set up in the scene callback before Boot, and the input is fed after it,
        // so the first stepped frame is the one that carries the press.
        var host = new TestWorld();
        var seen = new List<string>();
        host.Scene("boot", (world, _) =>
        {
            var a = host.AddProbe(world.CreateObject("A"));
            a.WhenFrame = p =>
            {
                GamepadState pad = p.World.Input.GetGamepad(0);
                seen.Add($"{pad.GetButtonDown(GamepadButton.Start)} {pad.LeftStick.X}");
                // A changes the input before B has read it. If the feed wrote straight to the
                // state, B would log -1 for the stick where A logged 1.
                p.World.Input.Feed.ReleaseGamepadButton(0, GamepadButton.Start); // arrives during the frame
                p.World.Input.Feed.SetGamepadAxis(0, GamepadAxis.LeftX, -1f);
            };
            var b = host.AddProbe(world.CreateObject("B"));
            b.WhenFrame = p => seen.Add($"{p.World.Input.GetGamepad(0).GetButtonDown(GamepadButton.Start)} {p.World.Input.GetGamepad(0).LeftStick.X}");
        }).Boot();

        host.World.Input.Feed.PressGamepadButton(0, GamepadButton.Start);
        host.World.Input.Feed.SetGamepadAxis(0, GamepadAxis.LeftX, 1f);
        host.Step();

        Assert.Equal(["True 1", "True 1"], seen);
    }

    [Fact]
    public void Bad_pads_buttons_and_values_are_refused_with_the_rule()
    {
        // The world is not booted or stepped, so these exceptions must come from the calls
        // themselves and not from a later latch.
        InputModule input = new TestWorld().World.Input;
        Assert.Contains("0 to 3; got 4", Assert.Throws<ArgumentOutOfRangeException>(() => input.Feed.ConnectGamepad(4)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetGamepad(-1));
        Assert.Contains("not a button", Assert.Throws<ArgumentOutOfRangeException>(() => input.Feed.PressGamepadButton(0, (GamepadButton)99)).Message);
        // The reading side checks its argument too, so a bad axis does not quietly read as 0.
        Assert.Contains("not an axis", Assert.Throws<ArgumentOutOfRangeException>(() => input.GetGamepad(0).GetAxis((GamepadAxis)6)).Message);
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => input.Feed.SetGamepadAxis(0, GamepadAxis.LeftX, float.NaN)).Message);
        // The refused feed calls left nothing in the queue, so a caller that catches the exception
        // does not meet the bad event in the next frame.
        Assert.Equal(0, input.Feed.PendingCount);
    }
}
