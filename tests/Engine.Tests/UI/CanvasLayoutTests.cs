/*
 * Checks where UI rectangles land on the screen and in which order their graphics are drawn. Tests
 * build canvases and elements in a fixture world, then either refresh the UI alone or step a whole
 * frame, and compare screen rectangles and the draw list. Layout results have to be read after
 * that refresh or step, because changes to a canvas, an element or a followed object show up
 * there. Expected numbers come from a 1080 by 1920 reference, with y growing upwards.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Fit takes the smaller of width / 1080 and height / 1920. For 1080 by 1000 these are 1 and
    /// 0.5208, so the height decides. The match modes use one side only: 540 by 1080 under
    /// MatchHeight gives 1080 / 1920 = 0.5625, although the width alone would give 0.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Fit, 0.5f)]
    [InlineData(1080, 1920, CanvasScaleMode.Fit, 1f)]
    [InlineData(1920, 1080, CanvasScaleMode.Fit, 0.5625f)]        // landscape: the height limits
    [InlineData(1080, 1000, CanvasScaleMode.Fit, 0.5208333f)]
    [InlineData(1920, 1080, CanvasScaleMode.MatchWidth, 1.7777778f)]
    [InlineData(540, 1080, CanvasScaleMode.MatchHeight, 0.5625f)]
    public void The_canvas_scales_the_portrait_reference_to_the_screen(int width, int height, CanvasScaleMode mode, float scale)
    {
        var ui = new UIFixture(width, height);
        ui.Canvas.ScaleMode = mode;
        ui.World.UI.Refresh();

        Assert.Equal(scale, ui.Canvas.Scale, 5);
        Assert.Equal(new Rect(0, 0, width, height), ui.Canvas.ScreenRect);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Anchored_rectangles_keep_their_place_at_every_screen_size(int width, int height)
    {
        var ui = new UIFixture(width, height);
        // Both screens have the shape of the reference, so width and height share this one factor,
        // 0.5 or 1.
        float s = width / 1080f;
        // A 200 × 100 counter 20 in from the top-right corner.
        UIRect counter = ui.World.CreateObject("Coins", ui.Canvas.Transform).AddComponent<UIRect>();
        counter.SetAnchors(Vector2.One);
        counter.Pivot = Vector2.One;
        // The offset runs from the anchor to the pivot, both in the top-right corner here, so
        // negative values move inwards. At 540 by 960 the left edge is 540 - 110 = 430 and the
        // bottom edge 960 - 60 = 900.
        counter.Position = new Vector2(-20, -20);
        counter.Size = new Vector2(200, 100);
        // A bar stretched across the bottom with 40 of margin on each side, 60 high.
        UIRect bar = ui.World.CreateObject("Bar", ui.Canvas.Transform).AddComponent<UIRect>();
        bar.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.Pivot = new Vector2(0.5f, 0);
        bar.Position = new Vector2(0, 30);
        // Along a stretched axis the size is added to the anchor span: 1080 - 80 = 1000 units,
        // which the centred pivot splits into 40 on each side.
        bar.Size = new Vector2(-80, 60);
        // A child centred in the bar at half its width.
        UIRect fill = ui.World.CreateObject("Fill", bar.Transform).AddComponent<UIRect>();
        fill.SetAnchors(new Vector2(0.25f, 0), new Vector2(0.75f, 1));
        // Zero adds nothing to the anchor span, so the child covers exactly the middle half of the
        // bar: 500 of its 1000 units, starting at 40 + 250 = 290.
        fill.Size = Vector2.Zero;

        ui.World.UI.Refresh();

        Assert.Equal(new Rect(width - 220 * s, height - 120 * s, 200 * s, 100 * s), counter.ScreenRect);
        Assert.Equal(new Rect(40 * s, 30 * s, width - 80 * s, 60 * s), bar.ScreenRect);
        Assert.Equal(new Rect(40 * s + (width - 80 * s) * 0.25f, 30 * s, (width - 80 * s) * 0.5f, 60 * s), fill.ScreenRect);
    }

    [Fact]
    public void The_draw_list_runs_back_to_front_and_skips_what_is_hidden()
    {
        var ui = new UIFixture();
        UIRect panel = ui.Element("Panel", 0, 0, 500, 500);
        UIImage background = panel.SceneObject.AddComponent<UIImage>();
        UIText title = panel.SceneObject.AddComponent<UIText>();
        UIRect child = ui.Element("Child", 10, 10, 50, 50, panel.Transform);
        UIImage childImage = child.SceneObject.AddComponent<UIImage>();
        UIRect hidden = ui.Element("Hidden", 0, 0, 10, 10);
        hidden.SceneObject.AddComponent<UIImage>();
        hidden.SceneObject.SetActive(false);
        UIRect sibling = ui.Element("Sibling", 0, 0, 10, 10);
        UIImage siblingImage = sibling.SceneObject.AddComponent<UIImage>();
        UIImage disabled = sibling.SceneObject.AddComponent<UIImage>();
        disabled.Enabled = false;
        // A second canvas drawn first because of its lower sort order.
        Canvas under = ui.World.CreateObject("Under").AddComponent<Canvas>();
        under.SortOrder = -1;
        UIImage underImage = under.SceneObject.AddComponent<UIImage>();

        ui.Host.Step();

        // Graphics on one object follow the order in which they were added, a parent comes before
        // its children, and a whole subtree comes before the next sibling. The inactive object and
        // the disabled image are left out.
        Assert.Equal(new UIGraphic[] { underImage, background, title, childImage, siblingImage }, ui.World.UI.DrawList.Select(d => d.Graphic));
        Assert.Equal(new Rect(10, 10, 50, 50), ui.World.UI.DrawList[3].Rect);
        Assert.Equal(UIDrawKind.Text, ui.World.UI.DrawList[2].Kind);

        ui.Canvas.Enabled = false;
        ui.Host.Step();
        // Disabling one canvas removes its whole subtree from the list but leaves the other canvas
        // alone.
        Assert.Equal(new UIGraphic[] { underImage }, ui.World.UI.DrawList.Select(d => d.Graphic));
    }

    [Fact]
    public void A_world_panel_sits_at_the_screen_projection_of_its_target()
    {
        // This size gives a scale of 0.5, which turns the 200 by 40 panel below into 100 by 20
        // pixels.
        var ui = new UIFixture(540, 960);
        SceneObject cam = ui.World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera camera = cam.AddComponent<Camera>();
        SceneObject runner = ui.World.CreateObject("Runner");
        runner.Transform.Position = new Vector3(0, 0, 10);

        Canvas panel = ui.World.CreateObject("Richness").AddComponent<Canvas>();
        panel.Mode = CanvasMode.World;
        panel.FollowTarget = runner.Transform;
        panel.WorldOffset = new Vector3(0, 2, 0);
        panel.PanelSize = new Vector2(200, 40);
        UIImage bar = panel.SceneObject.AddComponent<UIImage>();
        bar.FillAmount = 0.25f;

        ui.Host.Step();
        // The followed point is the target plus the offset, (0, 0, 10) + (0, 2, 0). The panel is
        // centred on its projection, hence the 50 and 10 subtracted below.
        Vector3 expected = camera.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(panel.IsShown);
        Assert.Equal(new Rect(expected.X - 50, expected.Y - 10, 100, 20), panel.ScreenRect); // scale 0.5
        // Filling cuts the width from the right, 0.25 of 100 = 25, and leaves the height alone.
        Assert.Equal(new Rect(expected.X - 50, expected.Y - 10, 25, 20), ui.World.UI.DrawList[0].FillRect);
        // World panels are drawn under the screen canvas's elements.
        UIImage hud = ui.Canvas.SceneObject.AddComponent<UIImage>();
        ui.Host.Step();
        Assert.Equal(new UIGraphic[] { bar, hud }, ui.World.UI.DrawList.Select(d => d.Graphic));

        runner.Transform.Position = new Vector3(3, 0, 10);
        ui.Host.Step();
        Assert.True(panel.ScreenRect.Center.X > expected.X);

        runner.Transform.Position = new Vector3(0, 0, -10); // behind the camera
        ui.Host.Step();
        // A point behind the camera has no usable place on the screen, so the panel is hidden and
        // its graphics leave the draw list.
        Assert.False(panel.IsShown);
        Assert.DoesNotContain(ui.World.UI.DrawList, d => ReferenceEquals(d.Graphic, bar));
    }
}
