using System.Numerics;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>The windowed game on small scenes: the screenshot it writes is checked pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    private const int Width = 270;
    private const int Height = 480;
    /// <summary>
    /// Half of a 60° vertical field of view, about 0.577. At distance d the picture is 2 · d ·
    /// TanHalfFov metres high, and that times Width / Height wide.
    /// </summary>
    private static readonly float TanHalfFov = MathF.Tan(30f * MathF.PI / 180f);

    private readonly WindowApp _app;

    public ScreenshotTests(WindowApp app) => _app = app;

    [WindowFact]
    public void Lit_scene_shows_clear_colour_lit_box_shadow_and_text()
    {
        Picture picture = Shoot(WindowScenes.Lit, frames: 3);

        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        Assert.True(Picture.Near(picture[0, 0], WindowScenes.Background, 2), $"Top-left corner should be the clear colour, got {picture[0, 0]}.");

        // The box's front face (normal −z) under the default light: base × (ambient + light × n·l).
        var settings = new RenderSettings();
        // LightDirection points the way the light travels, so it is negated to point toward the
        // light. The maximum with 0 keeps a face turned away from going below ambient.
        float diffuse = MathF.Max(Vector3.Dot(new Vector3(0f, 0f, -1f), -Vector3.Normalize(settings.LightDirection)), 0f);
        (float r, float g, float b) = WindowScenes.BoxColor;
        var expected = (
            Channel(r * (settings.AmbientColor.R + settings.LightColor.R * diffuse)),
            Channel(g * (settings.AmbientColor.G + settings.LightColor.G * diffuse)),
            Channel(b * (settings.AmbientColor.B + settings.LightColor.B * diffuse)));
        // The tolerance of 6 used on this pixel leaves room for rounding in the shader.
        var centre = picture[Width / 2, Height / 2];
        Assert.True(Picture.Near(centre, expected, 6), $"The lit box face should be {expected}, got {centre}.");

        // The blob shadow darkens the ground just in front of the box, not the ground further toward the camera.
        var shadowed = picture[Width / 2, 341];
        // Rows count downward, so 470 is nearer the bottom edge, and nearer the camera, than the
        // shadowed row 341.
        var open = picture[Width / 2, 470];
        Assert.True(Picture.Brightness(shadowed) < Picture.Brightness(open) * 0.8, $"Ground in the shadow {shadowed} should be darker than open ground {open}.");

        // White glyphs with black outlines in the title band, on the clear colour.
        int white = picture.Count(0, 0, Width, 60, p => p.R > 230 && p.G > 230 && p.B > 230);
        // Blended edge pixels between glyph, outline and background fall between the limits and
        // count as neither white nor black.
        int black = picture.Count(0, 0, Width, 60, p => p.R < 25 && p.G < 25 && p.B < 25);
        int clear = picture.Count(0, 0, Width, 60, p => Picture.Near(p, WindowScenes.Background, 2));
        Assert.True(white > 150, $"The title should show white glyphs, found {white} white pixels.");
        Assert.True(black > 100, $"The title should have a dark outline, found {black} black pixels.");
        Assert.True(clear > white, "The title band should be mostly background around the glyphs.");
    }

    /// <summary>
    /// Guards against a mirrored or upside-down picture: each direction has its own colour, so a
    /// flipped axis puts the wrong colour under the probe.
    /// </summary>
    [WindowFact]
    public void Plus_x_is_drawn_on_the_right_and_plus_y_at_the_top()
    {
        Picture picture = Shoot(WindowScenes.Axes, frames: 2);

        // Spheres at x = ±2 and a box at y = 3, 8 m in front of the camera.
        int right = Column(2f / (2f * 8f * TanHalfFov * Width / Height));
        // At 8 m the view is about 5.2 m wide, so x = -2 lands in column 31 and x = 2 in column
        // 238.
        int left = Column(-2f / (2f * 8f * TanHalfFov * Width / Height));
        // The same projection as Row: y = 3 is about 0.325 of the height above the centre, which
        // gives row 84. The particles are probed at the mirrored row, 395.
        int top = Height - 1 - (int)((0.5f + 3f / (2f * 8f * TanHalfFov)) * Height);
        Assert.True(Picture.Near(picture[right, Height / 2], (0, 255, 0), 3), $"The sphere at +x should be on the right, found {picture[right, Height / 2]} there.");
        Assert.True(Picture.Near(picture[left, Height / 2], (0, 0, 255), 3), $"The sphere at −x should be on the left, found {picture[left, Height / 2]} there.");
        Assert.True(Picture.Near(picture[Width / 2, top], (255, 255, 0), 3), $"The box at +y should be at the top, found {picture[Width / 2, top]} there.");
        // Particles 3 m below the centre are drawn as a round quad of their colour, soft only at the edge.
        var sparks = picture[Width / 2, Height - 1 - top];
        Assert.True(Picture.Near(sparks, (255, 0, 255), 3), $"The particles at −y should be below the centre, found {sparks} there.");
        // 34 pixels both ways is about 48 pixels along the diagonal, where a square sprite would
        // still show colour but a round one has ended.
        Assert.True(Picture.Near(picture[Width / 2 + 34, Height - 1 - top - 34], (0, 0, 0), 3), "A particle quad's corner is left transparent (round).");
    }

    [WindowFact]
    public void Sky_gradient_and_fog_toward_the_horizon()
    {
        Picture picture = Shoot(WindowScenes.Sky, frames: 2);
        var settings = new RenderSettings();
        var top = (Channel(settings.SkyTopColor.R), Channel(settings.SkyTopColor.G), Channel(settings.SkyTopColor.B));
        var horizon = (Channel(settings.SkyHorizonColor.R), Channel(settings.SkyHorizonColor.G), Channel(settings.SkyHorizonColor.B));

        // The top row looks half the field of view above the view axis, which is the 30° in the
        // message.
        Assert.True(Picture.Near(picture[Width / 2, 0], top, 3), $"Looking 30° up shows the sky's top colour {top}, got {picture[Width / 2, 0]}.");
        Assert.True(Picture.Near(picture[Width / 2, Height - 1], horizon, 3), $"Below the horizon the view shows the horizon colour {horizon}, got {picture[Width / 2, Height - 1]}.");

        // A black box 6 m away stays black; one whose face is 95 m away is partly fogged toward the horizon.
        var near = picture[Column(-1f / (2f * 6f * TanHalfFov * Width / Height)), Row(-1f / (2f * 6f * TanHalfFov))];
        Assert.True(Picture.Near(near, (0, 0, 0), 3), $"A near black box stays black, got {near}.");
        // Fog grows linearly from FogStart to FogEnd. The box is black, so the expected colour is
        // the horizon colour times this fraction; that holds only while 95 m lies between the two
        // distances.
        float fog = (95f - settings.FogStart) / (settings.FogEnd - settings.FogStart);
        var fogged = (Channel(settings.SkyHorizonColor.R * fog), Channel(settings.SkyHorizonColor.G * fog), Channel(settings.SkyHorizonColor.B * fog));
        // The view is about 110 m high at this distance, so the point (12, -10) falls on pixel
        // (187, 283).
        var far = picture[Column(12f / (2f * 95f * TanHalfFov * Width / Height)), Row(-10f / (2f * 95f * TanHalfFov))];
        Assert.True(Picture.Near(far, fogged, 6), $"A black box 95 m away should be fogged to {fogged}, got {far}.");
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":1999", "Cannot open a 270 × 480 window")]
    public void Without_a_usable_display_the_game_fails_loudly(string? display, string message)
    {
        string shot = _app.Scratch("never.png");
        AppResult result = _app.Run(display, "--window", $"{Width}x{Height}", "--frames", "2", "--screenshot", shot);

        // Exit code 2, "no window backend": nothing to run it with, as for a bad command line.
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains(message, result.Error);
        Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(shot));
    }

    [WindowFact]
    public void A_screenshot_onto_a_full_disk_is_told_in_one_line_and_fails_while_the_recording_still_ends_whole()
    {
        if (!File.Exists("/dev/full")) return; // a Linux device that always reports a full disk
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        // Through a link of the test's own, so the device itself is never at stake.
        string shot = _app.Scratch("full.png");
        File.CreateSymbolicLink(shot, "/dev/full");
        string recording = _app.Scratch("run.jsonl");
        AppResult result = _app.Run(_app.Display.Name, "--level", WindowScenes.Lit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--window", $"{Width}x{Height}", "--frames", "3", "--screenshot", shot, "--record", recording);

        Assert.True(result.ExitCode == 1, result.ToString());
        string[] lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
        Assert.Contains($"RunwayRush: Could not write the screenshot to '{shot}': No space left on device; no screenshot saved.", lines);
        // What was there before is written to, never removed; the rest of the run is kept.
        Assert.Equal("/dev/full", new FileInfo(shot).LinkTarget);
        Assert.Contains("recorded 3 frames", result.Output);
        Assert.Contains("\"end\"", File.ReadAllText(recording));
    }

    private Picture Shoot(int level, int frames)
    {
        // Without a display the test stops here with the recorded reason, before a process is
        // started.
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        string shot = _app.Scratch($"level{level}.png");
        AppResult result = _app.Run(_app.Display.Name, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--window", $"{Width}x{Height}", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        // The process result is the failure message, so a crash in the game can be read from the
        // test report.
        Assert.True(result.ExitCode == 0, result.ToString());
        // Set WINDOW_TEST_SHOTS to a folder to keep the pictures and look at them.
        string? keep = Environment.GetEnvironmentVariable("WINDOW_TEST_SHOTS");
        // Kept pictures are named by level and overwritten, so the folder holds the latest run.
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, $"scene{level}.png"), overwrite: true);
        }
        return Picture.Load(shot);
    }

    /// <summary>
    /// The offset is a fraction of the width measured from the centre: 0 gives column 135. Offsets
    /// from -0.5 up to just below 0.5 stay inside the picture.
    /// </summary>
    private static int Column(float viewportOffset) => (int)((0.5f + viewportOffset) * Width);

    /// <summary>
    /// Viewport y grows upward while picture rows grow downward, hence the subtraction: offset 0
    /// gives row 239.
    /// </summary>
    private static int Row(float viewportOffset) => Height - 1 - (int)((0.5f + viewportOffset) * Height);

    /// <summary>
    /// Clamped before scaling, since lit colours can exceed 1 and a stored channel stops at 255:
    /// 0.2 becomes 51 and 1.4 becomes 255.
    /// </summary>
    private static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
