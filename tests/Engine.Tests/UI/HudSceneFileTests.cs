/*
 * Loads scenes from JSON text in a temporary content folder, boots a world on them and checks what
 * the running objects do. The two loading tests follow the same path: write the file, create the
 * world, boot, step so that layout and input run, then feed the pointer and step again. The
 * refusal test stops earlier, at the loader's Prepare, because bad settings must fail before a
 * world uses them.
 */
using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering.Particles;
using Engine.Tests.Data;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A HUD, a camera and an effect written as a scene file, loaded the way the game loads them.</summary>
public sealed class HudSceneFileTests
{
    /// <summary>
    /// Sizes and positions here are canvas units, not pixels: on a 540-wide screen the test expects
    /// the 300 × 100 Coins rectangle to come out as 150 × 50.
    /// </summary>
    private const string Hud = """
        {"objects": [
          {"name": "Main Camera", "tag": "MainCamera", "position": [0, 3, -8],
           "components": [{"type": "Camera", "fields": {"fieldOfView": 50, "depthTextureMode": "Depth"}}]},
          {"name": "Spark", "components": [{"type": "ParticleSystem", "fields": {
             "playOnEnable": false, "emissionRate": 0, "bursts": [{"time": 0, "count": 12}], "shape": "Sphere"}}]},
          {"name": "HUD", "components": [{"type": "Canvas"}],
           "children": [
             {"name": "Coins", "components": [
               {"type": "UIRect", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "position": [-20, -20], "size": [300, 100]}},
               {"type": "UIText", "fields": {"text": "0", "fontSize": 64, "alignment": "Right", "color": "#FFD700"}}]},
             {"name": "Progress", "components": [
               {"type": "UIRect", "fields": {"anchorMin": [0.1, 0.9], "anchorMax": [0.9, 0.9], "size": [0, 40]}},
               {"type": "UIImage", "fields": {"fillAmount": 0.4}}]},
             {"name": "Retry", "active": true, "components": [
               {"type": "UIRect", "fields": {"size": [400, 150]}},
               {"type": "UIImage"},
               {"type": "UIButton"}]}
           ]}
        ]}
        """;

    /// <summary>
    /// The image is not a raycast target, so blocksPress alone must make the UI take the press.
    /// </summary>
    [Fact]
    public void A_backdrop_marked_in_the_file_takes_the_press()
    {
        using var content = TestContent.Folder(("scenes/panel.json", """
            {"objects": [{"name": "Panel", "components": [{"type": "Canvas"}], "children": [
              {"name": "Backdrop", "components": [{"type": "UIImage", "fields": {"raycastTarget": false, "blocksPress": true}}]}]}]}
            """));
        var (world, _) = content.NewWorld("panel");
        world.Boot(0);
        world.Step();
        Assert.True(world.FindObject("Backdrop")!.GetComponent<UIImage>()!.BlocksPress);

        world.Input.Feed.SetPointer(100, 100);
        world.Input.Feed.PressButton(0);
        world.Step();
        // The taken press is still known to the input state, while the ordinary button query hides
        // it from the game.
        Assert.True(world.Input.State.IsPressTaken(0));
        Assert.False(world.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void A_hud_scene_loads_lays_out_and_clicks()
    {
        using var content = TestContent.Folder(("scenes/hud.json", Hud));
        var (world, _) = content.NewWorld("hud");
        world.Boot(0);
        // The size must be fed before the step, because the rectangles checked below are laid out
        // for 540 × 960.
        world.Input.Feed.SetScreenSize(540, 960);
        world.Step();

        Assert.Equal(50f, world.MainCamera!.FieldOfView);
        UIText coins = world.FindObject("Coins")!.GetComponent<UIText>()!;
        Assert.Equal("0", coins.Text);
        // The scale is 0.5, so the offset of -20 becomes 10 pixels: the right edge is 540 - 10 =
        // 530 and the left 530 - 150 = 380, which is 540 - 160. Vertically the top is 950 and the
        // bottom 900.
        Assert.Equal(new Rect(540 - 160, 960 - 60, 150, 50), coins.ScreenRect);
        Assert.Equal(0.4f, world.FindObject("Progress")!.GetComponent<UIImage>()!.FillAmount);

        int clicks = 0;
        world.FindObject("Retry")!.GetComponent<UIButton>()!.AddClickListener(() => clicks++);
        // The centre of the 540 × 960 screen, where Retry lies without naming any anchors in the
        // file.
        world.Input.Feed.SetPointer(270, 480);
        world.Input.Feed.PressButton(0);
        world.Input.Feed.ReleaseButton(0);
        // Press and release were both fed before this call, and they are handled over two frames.
        world.Step(2);
        Assert.Equal(1, clicks);

        ParticleSystem spark = world.FindObject("Spark")!.GetComponent<ParticleSystem>()!;
        Assert.False(spark.IsPlaying);
        spark.Play();
        world.Step();
        // The emission rate is 0, so the particles can only come from the burst of 12 at time 0.
        Assert.Equal(12, spark.ParticleCount);
    }

    /// <summary>
    /// Each case puts one component with one bad setting into an otherwise valid scene. The
    /// exception must name the file relative to the content folder and carry the given piece of
    /// text, so rewording a message in the engine can fail a case.
    /// </summary>
    [Theory]
    [InlineData("ParticleSystem", "\"maxParticles\": 0", "maxParticles must be at least 1")]
    [InlineData("ParticleSystem", "\"bursts\": [{\"time\": 0, \"count\": -3}]", "Burst 0 of a particle system")]
    [InlineData("Camera", "\"nearClip\": 5, \"farClip\": 2", "far clip distance must be finite and beyond the near clip distance 5")]
    [InlineData("Canvas", "\"referenceWidth\": 0", "reference resolution must be positive")]
    public void Settings_that_cannot_work_are_refused_at_load(string type, string fields, string problem)
    {
        using var content = TestContent.Folder(("scenes/bad.json",
            "{\"objects\": [{\"name\": \"a\", \"components\": [{\"type\": \"" + type + "\", \"fields\": {" + fields + "}}]}]}"));
        DataException e = Assert.Throws<DataException>(() => content.Loader.Prepare("bad"));
        Assert.Equal("scenes/bad.json", e.File);
        Assert.Contains(problem, e.Problem);
    }
}
