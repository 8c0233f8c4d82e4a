/*
 * Checks how raylib gamepad readings become engine input, without a real device. Two tests examine
 * the mapping table and the value conversion on their own. The third runs the whole path: a fake
 * reader is polled into the world's input feed, a world step turns the feed into pad state, and
 * the assertions read that state. Its stages share one world, poller and fake, so each starts from
 * what the previous one left pressed or plugged in.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Raylib;
using Engine.Timing;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Window.Tests;

/// <summary>The backend's gamepad reading, through a stand-in for raylib (no gamepad exists under Xvfb).</summary>
public sealed class GamepadPollerTests
{
    /// <summary>Gamepads a test plugs in, presses and tilts, in raylib's own terms.</summary>
    private sealed class FakePads : IGamepadReader
    {
        public readonly HashSet<int> Plugged = new();
        /// <summary>
        /// Entries are keyed by slot and stay after a pad is unplugged, until a test removes them.
        /// </summary>
        public readonly HashSet<(int, RaylibButton)> Down = new();
        public readonly Dictionary<(int, RaylibAxis), float> Axes = new();
        /// <summary>
        /// Counts button queries only; GetAxis does not touch it.
        /// </summary>
        public int Reads;

        public bool IsAvailable(int pad) => Plugged.Contains(pad);

        public bool IsButtonDown(int pad, RaylibButton button)
        {
            Reads++;
            return Down.Contains((pad, button));
        }

        // Raylib's resting values: sticks centred, triggers at -1.
        public float GetAxis(int pad, RaylibAxis axis) =>
            Axes.TryGetValue((pad, axis), out float v) ? v : axis is RaylibAxis.LeftTrigger or RaylibAxis.RightTrigger ? -1f : 0f;
    }

    [Fact]
    public void Every_engine_button_and_axis_is_read_from_its_own_raylib_one()
    {
        // Both sides are in ascending order, so a missing button and one listed twice each break
        // the equality.
        Assert.Equal(Enum.GetValues<GamepadButton>(), GamepadMap.Buttons.Select(b => b.Button).Order());
        // No two engine buttons may share a raylib button.
        Assert.Equal(GamepadMap.Buttons.Length, GamepadMap.Buttons.Select(b => b.Raylib).Distinct().Count());
        // The checks above would still pass with two buttons swapped, so a few pairs are pinned by
        // name.
        Assert.Contains((GamepadButton.A, RaylibButton.RightFaceDown), GamepadMap.Buttons);
        Assert.Contains((GamepadButton.Start, RaylibButton.MiddleRight), GamepadMap.Buttons);
        Assert.Contains((GamepadButton.Back, RaylibButton.MiddleLeft), GamepadMap.Buttons);
        Assert.Equal(Enum.GetValues<GamepadAxis>(), GamepadMap.Axes.Select(a => a.Axis).Order());
        Assert.Equal(GamepadMap.Axes.Length, GamepadMap.Axes.Select(a => a.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.5f, 0.5f)]
    [InlineData(GamepadAxis.LeftY, 0.5f, -0.5f)]      // raylib's +y is down, the engine's up
    [InlineData(GamepadAxis.RightY, -1f, 1f)]
    [InlineData(GamepadAxis.LeftTrigger, -1f, 0f)]    // released
    [InlineData(GamepadAxis.RightTrigger, 0f, 0.5f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(GamepadAxis.RightX, 1.2f, 1f)]
    [InlineData(GamepadAxis.LeftX, float.NaN, 0f)]
    public void Raylib_values_become_the_engine_s_ranges(GamepadAxis axis, float raylib, float engine)
    {
        // The trigger rows fit (v + 1) / 2: -1 gives 0, 0 gives 0.5 and 1 gives 1. A stick value
        // of 1.2 is limited to 1, and NaN reads as centred.
        Assert.Equal(engine, GamepadMap.FromRaylib(axis, raylib));
    }

    [Fact]
    public void A_pad_is_sent_only_as_it_changes_and_reaches_the_frame_as_the_engine_reads_pads()
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        InputModule input = world.Input;
        var pads = new FakePads();
        var poller = new GamepadPoller(pads);

        void Frame(bool focused = true)
        {
            // Polling comes before the step, so that a change made to the fake shows in the pad
            // state of the same frame.
            poller.Poll(input.Feed, focused);
            world.Step();
        }

        // The scene builds nothing; the test needs a running world only for its input.
        world.Scenes.Source = new Engine.Scenes.CodeSceneSource().Add("boot", (_, _) => { });
        world.Scenes.SetBuildList(["boot"]);
        world.Boot(0);
        Frame();
        Assert.Equal(0, input.Feed.PendingCount);
        Assert.Equal(0, pads.Reads); // no pad: nothing is read past the availability check

        pads.Plugged.Add(0);
        pads.Down.Add((0, RaylibButton.RightFaceDown));
        pads.Axes[(0, RaylibAxis.LeftX)] = -0.8f;
        pads.Axes[(0, RaylibAxis.LeftY)] = -0.6f; // pushed up in raylib's terms
        pads.Axes[(0, RaylibAxis.RightTrigger)] = 1f;
        Frame();
        // Later assertions reuse this variable without fetching it again, so they rely on it
        // following each step.
        GamepadState pad = input.GetGamepad(0);
        Assert.True(pad.IsConnected);
        Assert.True(pad.GetButtonDown(GamepadButton.A));
        // Only Y changes sign. The vector has length 1, the rim of the stick's circle, and must
        // arrive unscaled.
        Assert.Equal(new Vector2(-0.8f, 0.6f), pad.LeftStick);
        Assert.Equal(1f, pad.RightTrigger);
        // The fake has no entry for this trigger and returns -1, which must read as 0.
        Assert.Equal(0f, pad.LeftTrigger);
        Assert.False(input.GetGamepad(1).IsConnected);

        // Nothing changed: no event, the button is just held.
        poller.Poll(input.Feed, focused: true);
        // The count is taken between poll and step, while anything the poll had sent would still
        // be waiting.
        Assert.Equal(0, input.Feed.PendingCount);
        world.Step();
        Assert.True(pad.GetButton(GamepadButton.A));
        Assert.False(pad.GetButtonDown(GamepadButton.A));

        // The window loses focus: the pad reads as let go, and comes back with the focus.
        Frame(focused: false);
        // The fake still holds the button down here; the release comes from the focus flag alone.
        Assert.True(pad.GetButtonUp(GamepadButton.A));
        Assert.Equal(Vector2.Zero, pad.LeftStick);
        Assert.True(pad.IsConnected);
        Frame();
        // The button was held throughout, yet regaining focus counts as a new press.
        Assert.True(pad.GetButtonDown(GamepadButton.A));
        Assert.Equal(new Vector2(-0.8f, 0.6f), pad.LeftStick);

        // Unplugged while held.
        pads.Plugged.Remove(0);
        Frame();
        Assert.False(pad.IsConnected);
        // Slot 0's button and axis entries are still in the fake, so the release and the zeroed
        // trigger must follow from the pad being unavailable.
        Assert.True(pad.GetButtonUp(GamepadButton.A));
        Assert.Equal(0f, pad.RightTrigger);

        // Another pad in another slot, with Start and the D-pad.
        pads.Plugged.Add(2);
        pads.Down.Add((2, RaylibButton.MiddleRight));
        pads.Down.Add((2, RaylibButton.LeftFaceLeft));
        Frame();
        Assert.True(input.GetGamepad(2).GetButtonDown(GamepadButton.Start));
        Assert.True(input.GetGamepad(2).GetButtonDown(GamepadButton.DPadLeft));
        // A is still down in the fake for slot 0, so this also shows that slots do not mix.
        Assert.False(input.GetGamepad(2).GetButton(GamepadButton.A));
        Assert.False(pad.IsConnected);
    }
}
