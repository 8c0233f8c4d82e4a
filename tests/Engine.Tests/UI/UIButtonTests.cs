/*
 * Tests how pointer presses become button clicks, from hit testing through to the listeners. Most
 * tests place elements with UIFixture, whose Press and Release each run one frame, and then read a
 * list to which listeners append their names in call order. Elements created later lie on top, so
 * the order of creation decides which one a press reaches. The last test calls Click directly and
 * needs no pointer.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIButtonTests
{
    // Back (0..400 × 0..400) lies under Front (200..600 × 200..600); Front is drawn later, so it is on top.
    [Theory]
    [InlineData(100, 100, 100, 100, "Back")]
    [InlineData(300, 300, 300, 300, "Front")]        // the overlap goes to the top-most
    [InlineData(500, 500, 550, 550, "Front")]
    [InlineData(100, 100, 300, 300, "")]             // pressed Back, released over Front
    [InlineData(300, 300, 700, 700, "")]             // press inside, release outside
    [InlineData(700, 700, 300, 300, "")]             // press outside, release inside
    [InlineData(399, 100, 100, 399, "Back")]         // moving inside the same button still clicks
    public void A_click_needs_press_and_release_over_the_same_top_most_button(float px, float py, float rx, float ry, string expected)
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        ui.Button("Back", 0, 0, 400, 400, clicks);
        ui.Button("Front", 200, 200, 400, 400, clicks);

        ui.Press(px, py);
        ui.Release(rx, ry);

        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void The_click_reaches_listeners_in_the_frame_of_the_release_before_frame_callbacks()
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        UIButton button = ui.Button("Go", 0, 0, 100, 100, clicks);
        var probe = ui.Host.AddProbe(ui.World.CreateObject("Watcher"));
        var seen = new List<(long Frame, int Clicks)>();
        // The probe stores the click count it sees in each frame, so the order of clicks and frame
        // callbacks can be checked afterwards.
        probe.WhenFrame = p => seen.Add((p.World.Time.FrameCount, clicks.Count));

        ui.Press(50, 50);
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
        ui.Release(50, 50);

        Assert.Equal(new[] { "Go" }, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(1, seen[^1].Clicks); // the frame callback of the release frame already sees it
        // Press and Release take one frame each, so the entry before the last belongs to the press
        // frame, when nothing had been clicked yet.
        Assert.Equal(0, seen[^2].Clicks);
    }

    [Fact]
    public void A_panel_without_a_button_blocks_the_button_below_it()
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        ui.Button("Play", 0, 0, 400, 400, clicks);
        // Cover is created after Play and so lies over its lower-left quarter. The point (100,
        // 100) is inside both.
        UIRect cover = ui.Element("Cover", 0, 0, 200, 200);
        UIImage image = cover.SceneObject.AddComponent<UIImage>();

        ui.Press(100, 100);
        ui.Release(100, 100);
        Assert.Empty(clicks);

        image.RaycastTarget = false; // a decoration lets presses through
        ui.Press(100, 100);
        ui.Release(100, 100);
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void A_press_on_a_child_goes_to_the_nearest_button_above_it()
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        UIButton next = ui.Button("Next", 100, 100, 300, 100, clicks);
        // The label fills its parent exactly: Next spans 100..400 by 100..200, and the label's
        // position is relative to it. The press at (150, 150) therefore hits the label first, as
        // the HitTest check at the end confirms, and the click has to climb to the parent's
        // button.
        UIRect label = ui.Element("Label", 0, 0, 300, 100, next.Transform);
        label.SceneObject.AddComponent<UIText>().SetText("NEXT");

        ui.Press(150, 150);
        ui.Release(150, 150);

        Assert.Equal(new[] { "Next" }, clicks);
        Assert.Same(label.SceneObject, ui.World.UI.HitTest(new Vector2(150, 150)));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("disabled between press and release")]
    public void Buttons_that_are_off_do_not_click(string how)
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        UIButton button = ui.Button("Retry", 0, 0, 200, 200, clicks);
        void TurnOff()
        {
            switch (how)
            {
                case "inactive": button.SceneObject.SetActive(false); break;
                case "not interactable": button.Interactable = false; break;
                // Serves both "disabled" and "disabled between press and release"; the two cases
                // differ only in when TurnOff is called.
                default: button.Enabled = false; break;
            }
        }
        if (!how.Contains("between")) TurnOff();

        ui.Press(50, 50);
        if (how.Contains("between")) TurnOff();
        ui.Release(50, 50);

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        UIButton button = ui.Button("Ok", 0, 0, 100, 100, clicks);
        // The fixture has already added a listener that records "Ok", so the throwing one sits
        // between two that work. "after" in the list proves that the exception did not end the
        // round.
        button.AddClickListener(() => throw new InvalidOperationException("boom"));
        button.AddClickListener(() => clicks.Add("after"));

        ui.Press(10, 10);
        ui.Release(10, 10);

        Assert.Equal(new[] { "Ok", "after" }, clicks);
        Assert.Contains(ui.Host.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Removed_listeners_are_not_called_even_when_removed_during_a_click()
    {
        var ui = new UIFixture();
        var calls = new List<string>();
        UIButton button = ui.Button("Ok", 0, 0, 100, 100, calls);
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would not be equal to it.
        Action second = () => calls.Add("second");
        button.AddClickListener(() =>
        {
            calls.Add("first");
            button.RemoveClickListener(second); // takes effect from the next click
        });
        button.AddClickListener(second);

        button.Click();
        button.Click();

        // The first click still reaches second, though it was removed halfway through. The next
        // click runs only "Ok" and "first", where the repeated removal finds nothing to remove.
        Assert.Equal(new[] { "Ok", "first", "second", "Ok", "first" }, calls);
        Assert.False(button.RemoveClickListener(second));
        // The two left are the fixture's own listener and the one that records "first".
        Assert.Equal(2, button.ListenerCount);
    }
}
