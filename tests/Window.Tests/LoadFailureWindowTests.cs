using Window.Tests.Inspector;

namespace Window.Tests;

/// <summary>A shipped level that cannot be loaded, in the real window: the game's panel instead of a black screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoadFailureWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The panel's colours (the game's sky behind a dark card, a pink button) and its layout at 540 × 960, top-left origin.
    private static readonly (int R, int G, int B) SkyTop = (0x87, 0xC2, 0xF7);
    private static readonly (int R, int G, int B) SkyLow = (0xFD, 0xCC, 0xDB);
    private static readonly (int R, int G, int B) Face = (0xFF, 0x4F, 0xA3);
    private static readonly (int R, int G, int B) FileInk = (0xFF, 0xE0, 0xF0);

    private readonly ShippedContentApp _app;

    public LoadFailureWindowTests(WindowApp shared) => _app = new ShippedContentApp(shared);

    public void Dispose() => _app.Dispose();

    [WindowFact]
    public void A_first_level_that_cannot_be_loaded_shows_the_panel_with_its_file_and_the_next_level_button()
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        _app.WriteContent("scenes/level_01.json", """{"objects": [{"template": "templates/nowhere.json"}]}""");
        string shot = _app.Scratch("load-failed.png");

        AppResult result = _app.Run("", "--window", $"{Width}x{Height}", "--screenshot-at", "result", "--screenshot", shot);

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Single(result.Error.Split('\n'), l => l.StartsWith("[error] Scene 'level_01' was not loaded", StringComparison.Ordinal) && l.Contains("templates/nowhere.json", StringComparison.Ordinal));
        Picture picture = Keep(shot);

        // Not black: the game's sky from top to bottom, around a dark card.
        Assert.True(Picture.Near(picture[Width / 2, 4], SkyTop, 10), $"The top should show the sky's blue, got {picture[Width / 2, 4]}.");
        Assert.True(Picture.Near(picture[Width / 2, Height - 4], SkyLow, 10), $"The bottom should show the sky's pink, got {picture[Width / 2, Height - 4]}.");
        int card = picture.Count(30, 440, 510, 470, p => Picture.Brightness(p) < 240 && p.B > p.G);
        Assert.True(card > 480 * 30 * 0.6, $"The card behind the reason should be dark violet, {card} pixels are.");

        // White title glyphs with their dark outline, the file name in pink, and the pink button below.
        int title = picture.Count(30, 145, 510, 290, p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(title > 3000, $"The title should be written in white, found {title} pixels.");
        int file = picture.Count(60, 290, 480, 330, p => Picture.Near(p, FileInk, 30));
        Assert.True(file > 500, $"The file name should be written in pink, found {file} pixels.");
        int face = picture.Count(110, 650, 430, 740, p => Picture.Near(p, Face, 30));
        Assert.True(face > 320 * 90 / 2, $"The next level button should be pink, found {face} pixels.");
    }

    [WindowFact]
    public void A_click_on_the_panels_button_in_the_window_plays_the_next_level_and_reports_no_win()
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        _app.WriteContent("scenes/level_01.json", "this is not a level");
        string data = _app.Scratch("data");
        string shot = _app.Scratch("after-click.png");

        // The button's centre, from the bottom-left corner; the level arrives a frame after the release.
        AppResult result = _app.RunWithData(data, "click:270,268@40", "--window", $"{Width}x{Height}", "--screenshot-at", "2", "--screenshot", shot);

        Assert.True(result.ExitCode == 1, result.ToString());
        string[] analytics = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.Equal(2, analytics.Length);
        Assert.All(analytics, line => Assert.Contains("gameStarted", line));
        Assert.Contains("\"level\":\"2\"", analytics[1].Replace(" ", ""));
        Picture picture = Keep(shot);
        int face = picture.Count(110, 650, 430, 740, p => Picture.Near(p, Face, 30));
        Assert.True(face < 2000, $"The panel should be gone once the next level plays, found {face} pink button pixels.");
    }

    private static Picture Keep(string shot)
    {
        // Set WINDOW_TEST_SHOTS to a folder to keep the picture and look at it.
        string? keep = Environment.GetEnvironmentVariable("WINDOW_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
        return Picture.Load(shot);
    }
}
