using Window.Tests.Inspector;

namespace Window.Tests;

/// <summary>The pause and settings panels of the shipped game in the real window, opened by the keys of the input script.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // The panels' colours (as PanelKit paints them).
    private static readonly (int R, int G, int B) Card = (0x2A, 0x1F, 0x3D);
    private static readonly (int R, int G, int B) Green = (0x3C, 0xCB, 0x7F);
    private static readonly (int R, int G, int B) Orange = (0xFF, 0x8A, 0x3C);
    private static readonly (int R, int G, int B) Pink = (0xFF, 0x4F, 0xA3);
    private static readonly (int R, int G, int B) Violet = (0x8A, 0x6C, 0xFF);
    private static readonly (int R, int G, int B) Off = (0x6E, 0x65, 0x80);
    private static readonly (int R, int G, int B) Gold = (0xFF, 0xC9, 0x3C);

    private readonly ShippedContentApp _app;

    public MenuWindowTests(WindowApp shared) => _app = new ShippedContentApp(shared);

    public void Dispose() => _app.Dispose();

    private Picture Shoot(string name, string script, string at)
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        string shot = _app.Scratch(name + ".png");
        AppResult result = _app.Run(script, "--window", $"{Width}x{Height}", "--level", "1", "--seed", "1", "--screenshot-at", at, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, result.ToString());
        return Keep(shot);
    }

    [WindowFact]
    public void The_pause_panel_covers_the_level_with_a_veil_and_shows_its_four_buttons_and_the_focus()
    {
        Picture picture = Shoot("pause", "Space@5 Escape@120", "3");

        // The dark card with the white title, the four coloured buttons on it.
        Assert.True(Share(picture, 60, 300, 105, 700, p => Picture.Near(p, Card, 12)) > 0.9, "the card is not dark violet");
        Assert.True(picture.Count(140, 215, 400, 275, p => p.R > 235 && p.G > 235 && p.B > 235) > 2000, "no white title");
        Assert.True(Share(picture, 125, 350, 415, 400, p => Picture.Near(p, Green, 30)) > 0.5, "the resume button is not green");
        Assert.True(Share(picture, 125, 455, 415, 505, p => Picture.Near(p, Orange, 30)) > 0.5, "the retry button is not orange");
        Assert.True(Share(picture, 125, 560, 415, 610, p => Picture.Near(p, Pink, 30)) > 0.5, "the settings button is not pink");
        Assert.True(Share(picture, 125, 665, 415, 715, p => Picture.Near(p, Violet, 30)) > 0.5, "the home button is not violet");

        // The keys opened it: the focus frame is around resume, gold; nothing else is framed.
        Assert.True(picture.Count(90, 300, 450, 420, p => Picture.Near(p, Gold, 30)) > 1500, "no gold focus around resume");
        Assert.True(picture.Count(90, 430, 450, 740, p => Picture.Near(p, Gold, 30)) < 50, "a focus frame around another button");

        // Around the card the level is dimmed: no bright runway shows.
        Assert.True(Share(picture, 0, 820, Width, 950, p => Picture.Brightness(p) < 450) > 0.95, "the level below is not dimmed");
    }

    [WindowFact]
    public void The_settings_panel_shows_each_switch_as_it_is_stored_with_the_focus_on_the_first()
    {
        string data = _app.Scratch("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version": 2, "values": {"fullScreen": 0, "musicVolume": 30, "screenShake": 0}}""");
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        string shot = _app.Scratch("settings.png");
        AppResult result = _app.RunWithData(data, "Space@5 Escape@120 ArrowDown@130 ArrowDown@135 Enter@140",
            "--window", $"{Width}x{Height}", "--level", "1", "--seed", "1", "--screenshot-at", "4", "--screenshot", shot);
        Assert.True(result.ExitCode == 0, result.ToString());
        Picture picture = Keep(shot);

        Assert.True(picture.Count(120, 80, 420, 140, p => p.R > 235 && p.G > 235 && p.B > 235) > 2000, "no white title");
        // Switch faces by row: sound, music on; screen shake off (as stored); smooth edges on; full screen off.
        (int Y, (int, int, int) Face, string Row)[] rows = [(210, Green, "sound"), (295, Green, "music"), (465, Off, "screen shake"), (550, Green, "smooth edges"), (635, Off, "full screen")];
        foreach ((int y, (int, int, int) face, string row) in rows)
            Assert.True(Share(picture, 372, y + 4, 398, y + 22, p => Picture.Near(p, face, 30)) > 0.8, $"the {row} switch shows the wrong state");
        // The volume bar filled to 30 %: pink at its left, the bare track at its right.
        Assert.True(Share(picture, 340, 374, 352, 386, p => Picture.Near(p, Pink, 30)) > 0.8, "the volume bar is not filled at its left");
        Assert.True(Share(picture, 410, 374, 424, 386, p => !Picture.Near(p, Pink, 60)) > 0.8, "the volume bar is filled past 30 %");
        Assert.True(Share(picture, 105, 728, 130, 765, p => Picture.Near(p, Orange, 30)) > 0.8, "the reset button is not orange");
        Assert.True(Share(picture, 120, 815, 200, 862, p => Picture.Near(p, Green, 30)) > 0.8, "the back button is not green");
        Assert.True(picture.Count(350, 160, 510, 260, p => Picture.Near(p, Gold, 30)) > 800, "no gold focus around the sound switch");
    }

    private static double Share(Picture picture, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test) =>
        picture.Count(x0, y0, x1, y1, test) / (double)((x1 - x0) * (y1 - y0));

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
