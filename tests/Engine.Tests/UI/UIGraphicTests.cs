/*
 * Tests what images and texts hold and pass on for drawing: fill rectangles, number formatting,
 * change versions and pixel sizes. Each test places one element through UIFixture and reads the
 * component back, or reads the draw list after a step. Two tests compare the thread's allocated
 * bytes before and after a loop, so nothing that allocates may be added between the two readings.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIGraphicTests
{
    /// <summary>
    /// The bar spans x 100 to 500. At 0.3 it is 120 wide, starting at 100 when filled from the left
    /// and at 380 when filled from the right. NaN needs a case of its own because an ordinary clamp
    /// lets it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_zero_one(float set, float expected)
    {
        var ui = new UIFixture();
        UIImage image = ui.Element("Bar", 100, 0, 400, 50).SceneObject.AddComponent<UIImage>();
        image.FillAmount = set;
        // Lays out the element so that FilledRect has a rectangle to work from. The later change
        // of FillOrigin is read without another refresh.
        ui.World.UI.Refresh();

        Assert.Equal(expected, image.FillAmount);
        Assert.Equal(new Rect(100, 0, 400 * expected, 50), image.FilledRect);
        image.FillOrigin = FillOrigin.Right;
        Assert.Equal(new Rect(500 - 400 * expected, 0, 400 * expected, 50), image.FilledRect);
    }

    [Fact]
    public void Setting_the_shown_text_again_changes_nothing_and_allocates_nothing()
    {
        var ui = new UIFixture();
        UIText text = ui.Element("Coins", 0, 0, 100, 50).SceneObject.AddComponent<UIText>();
        text.SetText("12");
        int version = text.Version;
        // A separate instance rules out a mere reference check: the text has to be compared by
        // content.
        string same = new string("12".ToCharArray()); // equal text in another string

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            text.SetText(same);
            // The number 12 formats to the text already shown, so it must not raise the version
            // either.
            text.SetNumber(12);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, text.Version);
        Assert.Equal("12", text.Text);
    }

    [Fact]
    public void A_counter_updated_every_frame_allocates_nothing_after_warm_up()
    {
        var ui = new UIFixture();
        UIText fps = ui.Element("FPS", 0, 0, 100, 50).SceneObject.AddComponent<UIText>();
        // Ten characters, longer than anything the loop writes ("999 FPS" has seven, "249.75"
        // six), so any growth of a text buffer happens before measuring starts.
        fps.SetNumber(123456, " FPS");
        fps.SetNumber(1.5f, 2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            fps.SetNumber(i, " FPS");
            fps.SetNumber(i * 0.25f, 2);
            // Reads the characters without asking for Text, which would need a new string for each
            // new value.
            _ = fps.Chars.Length;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(7L, " LEVEL COMPLETED", "7 LEVEL COMPLETED")]
    [InlineData(-42L, null, "-42")]
    [InlineData(0L, " FPS", "0 FPS")]
    public void Numbers_are_shown_in_invariant_decimal_with_a_suffix(long value, string? suffix, string expected)
    {
        var ui = new UIFixture();
        UIText text = ui.Element("T", 0, 0, 1, 1).SceneObject.AddComponent<UIText>();
        int version = text.Version;
        text.SetNumber(value, suffix);

        Assert.Equal(expected, text.Text);
        Assert.Equal(expected, text.Chars.ToString());
        // One call counts as one change, even though it writes both a number and a suffix.
        Assert.Equal(version + 1, text.Version);
    }

    [Fact]
    public void Decimal_numbers_round_to_the_asked_decimals()
    {
        var ui = new UIFixture();
        UIText text = ui.Element("T", 0, 0, 1, 1).SceneObject.AddComponent<UIText>();
        text.SetNumber(3.14159f, 2);
        Assert.Equal("3.14", text.Text);
        text.SetNumber(2.5f, 0, "x");
        Assert.Contains(text.Text, new[] { "2x", "3x" }); // either rounding of the midpoint is fine
        // Null is shown as empty text and does not throw.
        text.SetText((string?)null);
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void The_draw_item_carries_text_size_and_outline_in_pixels()
    {
        var ui = new UIFixture(540, 960);
        UIText text = ui.Element("Banner", 0, 0, 400, 100).SceneObject.AddComponent<UIText>();
        text.SetNumber(7, " LEVEL COMPLETED");
        text.FontSize = 60;
        text.OutlineWidth = 4;
        text.Alignment = TextAlignment.Top;
        text.Color = Color.Yellow;
        ui.Host.Step();

        // Single also proves that the canvas adds no draw item of its own.
        UIDrawItem item = Assert.Single(ui.World.UI.DrawList);
        Assert.Equal("7 LEVEL COMPLETED", item.Text.ToString());
        // A 540 by 960 screen halves the canvas units: font size 60 becomes 30, the outline of 4
        // becomes 2, and the 400 by 100 box becomes 200 by 50.
        Assert.Equal((30f, 2f, TextAlignment.Top), (item.FontSize, item.OutlineWidth, item.Alignment));
        Assert.Equal(new Rect(0, 0, 200, 50), item.Rect);
        Assert.Equal(Color.Yellow, item.Color);
    }
}
