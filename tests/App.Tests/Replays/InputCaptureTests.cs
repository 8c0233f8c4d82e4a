/*
 * Checks that input survives a round trip through a recording. The main test runs a script of feed
 * writes in a source world, turns the state latched after each step into a list of InputOp, and
 * plays the collected frames into a second world. After each step both worlds are rendered to text
 * by Describe, and the texts must be equal frame for frame. The order inside a recorded frame
 * matters: write to the feed, step the world, capture, then describe. A second test hand-builds
 * its frames and checks when focus and pause events reach a behaviour.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using App.Recording;
using Engine;
using Engine.Input;

namespace App.Tests.Replays;

/// <summary>
/// Input written into one world's feed, captured frame by frame and played into a second world,
/// latches to the same state in every frame: buttons and keys with their edges, the pointer and its
/// delta, touches with phases and deltas (the mouse's stand-in included), the screen size.
/// </summary>
public sealed class InputCaptureTests
{
    /// <summary>
    /// Each entry is one test case, and each action in its array is one frame: all its feed calls
    /// happen before a single Step. So a press and release inside one action share a poll, while
    /// the same calls in two actions fall in two frames. An empty action is a frame without new
    /// input, where held buttons must stay held but their edges must go. The key doubles as the
    /// case's name, so it must be unique.
    /// </summary>
    private static readonly Dictionary<string, Action<InputFeed>[]> Scripts = new()
    {
        ["mouse tap, hold, drag and a press released in the same poll"] =
        [
            f => { f.SetPointer(100, 200); f.PressButton(0); },
            f => f.SetPointer(130, 200),
            _ => { },
            f => f.ReleaseButton(0),
            f => { f.PressButton(0); f.ReleaseButton(0); f.PressButton(1); },
            f => { f.SetPointer(5, 6); f.ReleaseButton(1); f.PressButton(2); f.SetPointer(7, 8); },
            f => f.ReleaseButton(2),
        ],
        ["keys held, released and pressed again in one poll"] =
        [
            f => { f.PressKey(KeyCode.Space); f.PressKey(KeyCode.A); },
            _ => { },
            f => { f.ReleaseKey(KeyCode.Space); f.PressKey(KeyCode.Space); f.PressKey(KeyCode.F11); },
            f => { f.ReleaseKey(KeyCode.A); f.ReleaseKey(KeyCode.F11); },
        ],
        ["real touches beginning, moving, ending, reused and cancelled"] =
        [
            f => { f.BeginTouch(3, new(10, 10)); f.BeginTouch(5, new(50, 60)); },
            f => f.MoveTouch(3, new(12, 14)),
            f => { f.MoveTouch(5, new(55, 60)); f.EndTouch(3); },
            f => { f.BeginTouch(3, new(1, 2)); f.MoveTouch(3, new(3, 4)); f.EndTouch(3); },
            f => { f.MoveTouch(5, new(70, 70)); f.CancelTouch(5); },
        ],
        ["a finger takes over from the mouse, which stays pressed after it"] =
        [
            f => { f.SetPointer(200, 300); f.PressButton(0); },
            f => f.SetPointer(210, 300),
            f => f.BeginTouch(0, new(400, 500)),
            f => { f.SetPointer(220, 300); f.EndTouch(0); },
            f => f.SetPointer(230, 300),
            f => f.ReleaseButton(0),
            f => f.PressButton(0),
        ],
        ["a finger as the primary pointer, the mouse joining and leaving, a second finger beside it"] =
        [
            f => { f.SetPointer(5, 5); f.BeginTouch(0, new(400, 500)); },
            f => f.MoveTouch(0, new(410, 500)),
            f => { f.SetPointer(20, 30); f.PressButton(0); f.BeginTouch(4, new(600, 600)); },
            f => { f.SetPointer(25, 30); f.MoveTouch(0, new(420, 500)); },
            f => f.ReleaseButton(0),
            f => { f.EndTouch(0); f.MoveTouch(4, new(610, 600)); },
            f => f.EndTouch(4),
            f => f.BeginTouch(0, new(100, 100)),
            f => f.EndTouch(0),
            f => f.SetPointer(30, 30),
        ],
        ["gamepads: buttons with their edges, a press released in the same poll, sticks and triggers"] =
        [
            f => { f.PressGamepadButton(0, GamepadButton.A); f.SetGamepadAxis(0, GamepadAxis.LeftX, -0.75f); },
            f => { f.ReleaseGamepadButton(0, GamepadButton.A); f.PressGamepadButton(0, GamepadButton.A); f.SetGamepadAxis(2, GamepadAxis.RightTrigger, 0.5f); },
            f => { f.SetGamepadAxis(0, GamepadAxis.LeftX, 0f); f.SetGamepadAxis(0, GamepadAxis.LeftY, 1f); f.PressGamepadButton(2, GamepadButton.DPadUp); },
            f => { f.ReleaseGamepadButton(0, GamepadButton.A); f.ReleaseGamepadButton(2, GamepadButton.DPadUp); f.PressGamepadButton(2, GamepadButton.Start); },
        ],
        ["gamepads that connect bare, go away holding buttons and come back"] =
        [
            f => f.ConnectGamepad(3),
            f => { f.PressGamepadButton(3, GamepadButton.B); f.SetGamepadAxis(3, GamepadAxis.RightY, -0.25f); f.PressGamepadButton(1, GamepadButton.LeftShoulder); },
            f => f.DisconnectGamepad(3),
            f => { f.PressGamepadButton(1, GamepadButton.X); f.DisconnectGamepad(1); },
            f => { f.ConnectGamepad(3); f.SetGamepadAxis(3, GamepadAxis.LeftX, 0.5f); },
        ],
        ["screen size, pointer off the screen and a touch beside a held button"] =
        [
            f => { f.SetScreenSize(540, 960); f.SetPointer(-20, 2000); },
            f => { f.PressButton(1); f.BeginTouch(9, new(100, 100)); },
            f => { f.SetScreenSize(960, 540); f.ReleaseButton(1); },
            f => f.EndTouch(9),
        ],
    };

    /// <summary>
    /// Hands out only the names, because a string can be shown and serialized by the test runner
    /// and a delegate cannot. The test looks the actions up again by name.
    /// </summary>
    public static TheoryData<string> ScriptNames() => new(Scripts.Keys);

    [Theory]
    [MemberData(nameof(ScriptNames))]
    public void Captured_input_played_into_another_world_latches_the_same_state_every_frame(string script)
    {
        // A few quiet frames after the script let deferred events latch too.
        Action<InputFeed>[] steps = [.. Scripts[script], _ => { }, _ => { }, _ => { }];
        var source = new World();
        // One capture object serves the whole script; a new one per frame would know nothing of
        // the frames before it.
        var capture = new InputCapture();
        var frames = new List<RecordedFrame>();
        var expected = new List<string>();
        foreach (Action<InputFeed> step in steps)
        {
            // Writes go to the feed, and State is read only after Step has latched them.
            step(source.Input.Feed);
            source.Step();
            var ops = new List<InputOp>();
            capture.Capture(source.Input.State, ops);
            // The delta of the step just made is stored with its input, so the replay clock can
            // give the second world the same frame length. ToArray fixes the operations in the
            // frame.
            frames.Add(new RecordedFrame(source.Time.UnscaledDeltaTime, ops.ToArray()));
            expected.Add(Describe(source.Input.State));
        }

        // The clock and the player read the same list, one for the deltas and one for the
        // operations, so both must advance one entry per step.
        var replay = new World(new WorldOptions { Clock = new ReplayClock(frames) });
        _ = replay.Input;
        replay.AddModule(new InputPlayer(frames));
        for (int i = 0; i < frames.Count; i++)
        {
            // Stray input (a window's own) takes no part in a replay.
            replay.Input.Feed.SetPointer(999, 999);
            // No script uses the Z key or the position 999, 999, so stray input that leaked into
            // the latched state would show up in the compared text.
            replay.Input.Feed.PressKey(KeyCode.Z);
            replay.Step();
            // Comparing frame by frame stops at the first difference and prints its index with
            // both states, which points straight at the step of the script that went wrong.
            Assert.True(expected[i] == Describe(replay.Input.State), $"frame {i}:\nrecorded {expected[i]}\nreplayed {Describe(replay.Input.State)}");
        }
    }

    [Fact]
    public void Focus_and_pause_reach_behaviours_between_the_frames_they_came_between()
    {
        // A frame of a sixtieth of a second in which no input changes.
        RecordedFrame Quiet() => new(1f / 60f, []);
        // The second value of a focus or pause operation is its flag: 0 gives False and 1 gives
        // True. The last frame holds two events, which must arrive in the order they are listed.
        var frames = new List<RecordedFrame>
        {
            new(1f / 60f, [new InputOp(InputOpKind.Focus, 0)]),
            Quiet(),
            new(1f / 60f, [new InputOp(InputOpKind.Pause, 1), new InputOp(InputOpKind.Press, 0)]),
            new(1f / 60f, [new InputOp(InputOpKind.Focus, 1), new InputOp(InputOpKind.Pause, 0)]),
        };
        var world = new World(new WorldOptions { Clock = new ReplayClock(frames) });
        _ = world.Input;
        world.AddModule(new InputPlayer(frames));
        // The listener has to exist before the first step, since the first frame already carries a
        // focus event.
        var listener = world.CreateObject("Listener").AddComponent<AppEventLog>();

        // One step per recorded frame, four in all. The event at index 2 is seen with frame count
        // 1 and those at index 3 with count 2; the event at index 0 has no frame before it and
        // sees 0.
        world.Step(frames.Count);

        // Frame counts as the behaviour saw them: the event before frame 2 arrives once frame 1 has ended.
        Assert.Equal(["focus False in frame 0", "pause True in frame 1", "focus True in frame 2", "pause False in frame 2"], listener.Events);
        // The press shares its frame with the pause event and nothing releases it, so the button
        // must still be held after the last step.
        Assert.True(world.Input.GetMouseButton(0));
    }

    /// <summary>
    /// Notes each event with the frame count at the moment of the call, so the list proves both the
    /// order and the timing.
    /// </summary>
    private sealed class AppEventLog : Behaviour
    {
        public List<string> Events { get; } = new();

        protected override void OnApplicationFocus(bool hasFocus) => Events.Add($"focus {hasFocus} in frame {World.Time.FrameCount}");

        protected override void OnApplicationPause(bool paused) => Events.Add($"pause {paused} in frame {World.Time.FrameCount}");
    }

    /// <summary>
    /// Turns the whole latched state into one line, so that a single string comparison covers it
    /// and a failure can be read. A part of the state left out here could differ in a replay
    /// without failing the test.
    /// </summary>
    private static string Describe(InputState s)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"screen {s.ScreenWidth}x{s.ScreenHeight} pointer {s.MousePosition} delta {s.MouseDelta} buttons");
        // Three digits per button: held, went down, went up. For example 0:110 is button 0 held
        // and pressed in this frame, and 0:100 is the same button merely held.
        for (int b = 0; b < InputState.ButtonCount; b++)
            text.Append(CultureInfo.InvariantCulture, $" {b}:{Flag(s.GetMouseButton(b))}{Flag(s.GetMouseButtonDown(b))}{Flag(s.GetMouseButtonUp(b))}");
        text.Append(" keys");
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
        {
            // Idle keys are left out to keep the text short. Both edges are tested besides the
            // held flag, because a key released in this frame is no longer held but still has to
            // be listed.
            if (k == KeyCode.None || !(s.GetKey(k) || s.GetKeyDown(k) || s.GetKeyUp(k))) continue;
            text.Append(CultureInfo.InvariantCulture, $" {k}:{Flag(s.GetKey(k))}{Flag(s.GetKeyDown(k))}{Flag(s.GetKeyUp(k))}");
        }
        text.Append(" touches");
        // Touches are written by index, so their order is compared as well as their content.
        for (int i = 0; i < s.TouchCount; i++) text.Append(' ').Append(s.GetTouch(i));
        // Slots without a gamepad are written too, with a 0 for the connection, so a pad that
        // connects or disconnects changes the text even when no button does.
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            GamepadState pad = s.GetGamepad(p);
            text.Append(CultureInfo.InvariantCulture, $" pad {p}:{Flag(pad.IsConnected)}");
            foreach (GamepadButton b in Enum.GetValues<GamepadButton>())
            {
                if (pad.GetButton(b) || pad.GetButtonDown(b) || pad.GetButtonUp(b))
                    text.Append(CultureInfo.InvariantCulture, $" {b}:{Flag(pad.GetButton(b))}{Flag(pad.GetButtonDown(b))}{Flag(pad.GetButtonUp(b))}");
            }
            // A float printed without a format round-trips, so two axis values that differ at all
            // give different text.
            foreach (GamepadAxis a in Enum.GetValues<GamepadAxis>())
                text.Append(CultureInfo.InvariantCulture, $" {a}={pad.GetAxis(a)}");
        }
        return text.ToString();
    }

    private static char Flag(bool on) => on ? '1' : '0';
}
