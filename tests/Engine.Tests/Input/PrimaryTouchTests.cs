/*
 * Checks how a finger and the mouse share button 0 and the pointer. A finger that begins alone
 * becomes the primary touch: it presses button 0, moves the pointer and releases on ending or
 * cancelling. When the mouse is already pressing, or another finger is down, a new finger does not
 * take that role. The raw mouse values stay available beside the merged ones. Tests feed events,
 * step one frame and compare the short text from Button0, which joins the button's state and the
 * pointer.
 */
using System.Numerics;
using Engine.Input;
using Vorla.Testing;

namespace Engine.Tests.Input;

/// <summary>The first touch as the primary pointer: button 0 and the pointer on a touch screen.</summary>
public sealed class PrimaryTouchTests
{
    private static (TestWorld Host, InputModule Input) Start()
    {
        var host = new TestWorld().Boot();
        return (host, host.World.Input);
    }

    // "down", "held", "up" or "-" for button 0, then the pointer.
    private static string Button0(InputModule input)
    {
        // Down is tested before held because both are true in the first frame of a press. The
        // invariant format keeps a decimal point in the text under any culture.
        string b = input.GetMouseButtonDown(0) ? "down" : input.GetMouseButtonUp(0) ? "up" : input.GetMouseButton(0) ? "held" : "-";
        return FormattableString.Invariant($"{b} {input.MousePosition.X},{input.MousePosition.Y}");
    }

    [Fact]
    public void A_finger_alone_presses_holds_and_releases_button_0_and_carries_the_pointer()
    {
        var (host, input) = Start();
        input.Feed.SetPointer(5, 5);
        host.Step();

        input.Feed.BeginTouch(7, new Vector2(100, 200));
        host.Step();
        Assert.Equal("down 100,200", Button0(input));
        // The jump from the mouse's place to the finger counts as movement: 100 - 5 = 95 and 200 -
        // 5 = 195.
        Assert.Equal(new Vector2(95, 195), input.MouseDelta);
        Assert.True(input.State.HasPrimaryTouch);
        // The finger is a real touch: the mouse makes no stand-in beside it.
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(7, input.GetTouch(0).FingerId);

        input.Feed.MoveTouch(7, new Vector2(130, 190));
        host.Step();
        Assert.Equal("held 130,190", Button0(input));
        Assert.Equal(new Vector2(30, -10), input.MouseDelta);

        host.Step();
        Assert.Equal("held 130,190", Button0(input));
        Assert.Equal(Vector2.Zero, input.MouseDelta);

        // A move and an end fit in one frame, so the release is reported at the final place,
        // 140,190, and not at 130,190.
        input.Feed.MoveTouch(7, new Vector2(140, 190));
        input.Feed.EndTouch(7);
        host.Step();
        Assert.Equal("up 140,190", Button0(input));

        // The pointer stays where the finger lifted until the mouse moves.
        host.Step(2);
        Assert.Equal("- 140,190", Button0(input));
        Assert.False(input.State.HasPrimaryTouch);
        // The mouse itself has not moved since 5,5. The finger changed the merged pointer and left
        // the raw position alone.
        Assert.Equal(new Vector2(5, 5), input.State.RawMousePosition);
        // One pixel of mouse movement is enough to bring the pointer back from where the finger
        // left it.
        input.Feed.SetPointer(6, 5);
        host.Step();
        Assert.Equal("- 6,5", Button0(input));

        // A cancelled touch releases too.
        input.Feed.BeginTouch(8, new Vector2(50, 50));
        host.Step();
        input.Feed.CancelTouch(8);
        host.Step();
        Assert.Equal("up 50,50", Button0(input));
    }

    /// <summary>
    /// Each row holds a story, one action per frame and the text expected after each frame, so both
    /// arrays need the same length. In the first row the mouse joins a finger's press: the pointer
    /// goes to 10,10 with no second down, returns to the finger at 100,100 when the mouse lets go,
    /// and the up comes when the finger lifts.
    /// </summary>
    public static TheoryData<string, Action<InputFeed>[], string[]> MouseAndTouch => new()
    {
        {
            "the mouse presses while the finger is down, and lets go first",
            [
                f => f.BeginTouch(1, new(100, 100)),
                f => { f.SetPointer(10, 10); f.PressButton(0); },
                f => f.SetPointer(12, 10),
                f => f.ReleaseButton(0),
                f => f.MoveTouch(1, new(110, 100)),
                f => f.EndTouch(1),
                _ => { },
            ],
            ["down 100,100", "held 10,10", "held 12,10", "held 100,100", "held 110,100", "up 110,100", "- 110,100"]
        },
        {
            "a finger lands while the mouse holds the button",
            [
                f => { f.SetPointer(10, 10); f.PressButton(0); },
                f => f.BeginTouch(1, new(100, 100)),
                f => f.MoveTouch(1, new(120, 100)),
                f => f.ReleaseButton(0),
                f => f.EndTouch(1),
                _ => { },
            ],
            ["down 10,10", "held 10,10", "held 10,10", "up 10,10", "- 10,10", "- 10,10"]
        },
        {
            "the mouse and a finger go down in the same frame",
            [
                f => { f.SetPointer(10, 10); f.PressButton(0); f.BeginTouch(1, new(100, 100)); },
                f => f.EndTouch(1),
                f => f.ReleaseButton(0),
            ],
            ["down 10,10", "held 10,10", "up 10,10"]
        },
        {
            "a finger lands while the secondary button is held",
            [
                f => { f.SetPointer(10, 10); f.PressButton(1); },
                f => f.BeginTouch(1, new(100, 100)),
                f => f.ReleaseButton(1),
                f => f.EndTouch(1),
            ],
            ["- 10,10", "- 10,10", "- 10,10", "- 10,10"]
        },
        {
            "a second finger does not take over from the first",
            [
                f => f.BeginTouch(1, new(100, 100)),
                f => f.BeginTouch(2, new(300, 300)),
                f => { f.MoveTouch(2, new(310, 300)); f.MoveTouch(1, new(105, 100)); },
                f => f.EndTouch(1),
                f => f.MoveTouch(2, new(320, 300)),
                f => f.EndTouch(2),
                f => f.BeginTouch(2, new(400, 400)),
            ],
            ["down 100,100", "held 100,100", "held 105,100", "up 105,100", "- 105,100", "- 105,100", "down 400,400"]
        },
    };

    /// <summary>
    /// A finger's role is settled when it lands. In the second row the mouse holds first, so its
    /// release gives the up although the finger is still down, and that finger gets no press
    /// afterwards. In the last row finger 2 stays silent after finger 1 lifts, and presses at
    /// 400,400 only by landing again.
    /// </summary>
    [Theory]
    [MemberData(nameof(MouseAndTouch))]
    public void A_touch_and_the_mouse_together_make_one_press_and_the_first_finger_leads(string story, Action<InputFeed>[] frames, string[] expected)
    {
        var (host, input) = Start();
        var seen = new List<string>();
        foreach (Action<InputFeed> frame in frames)
        {
            frame(input.Feed);
            // One step per action, so an action with several feed calls puts them in the same
            // frame. An empty action shows what remains a frame later.
            host.Step();
            seen.Add(Button0(input));
        }
        // SequenceEqual also fails when the lengths differ. The message prints both sequences so
        // that the first differing frame can be found.
        Assert.True(expected.SequenceEqual(seen), $"{story}:\nexpected {string.Join(" | ", expected)}\nseen     {string.Join(" | ", seen)}");
    }

    [Fact]
    public void The_mouse_alone_still_drives_button_0_the_pointer_and_its_stand_in()
    {
        var (host, input) = Start();
        input.Feed.SetPointer(20, 30);
        input.Feed.PressButton(0);
        host.Step();
        Assert.Equal("down 20,30", Button0(input));
        // With no real finger, the held mouse is shown as a touch. That must not count as a
        // primary touch, which is reserved for fingers.
        Assert.True(input.State.HasMouseStandIn);
        Assert.False(input.State.HasPrimaryTouch);
        Assert.True(input.State.GetRawMouseButton(0));

        input.Feed.SetPointer(25, 30);
        host.Step();
        Assert.Equal("held 25,30", Button0(input));
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);

        input.Feed.ReleaseButton(0);
        host.Step();
        Assert.Equal("up 25,30", Button0(input));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(input.State.HasMouseStandIn);
        host.Step();
        Assert.False(input.State.HasMouseStandIn);
    }
}
