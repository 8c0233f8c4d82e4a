using Window.Tests.Inspector;

namespace Window.Tests;

/// <summary>The home screen's buttons and the wardrobe on the shipped first level, in the real window, checked on the screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class WardrobeWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly (int R, int G, int B) Ink = (0x2A, 0x1F, 0x3D);
    private static readonly (int R, int G, int B) PillFace = (0x45, 0x33, 0x6A);
    private static readonly (int R, int G, int B) Pink = (0xFF, 0x4F, 0xA3);
    private static readonly (int R, int G, int B) Green = (0x3C, 0xCB, 0x7F);
    private static readonly (int R, int G, int B) Gold = (0xFF, 0xC9, 0x3C);
    private static readonly (int R, int G, int B) PanelFace = (0xFF, 0xF3, 0xFA);

    private readonly ShippedContentApp _app;

    public WardrobeWindowTests(WindowApp shared) => _app = new ShippedContentApp(shared);

    public void Dispose() => _app.Dispose();

    private Picture Shoot(string prefs, string script, string at)
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        string data = _app.Scratch("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        string shot = _app.Scratch("wardrobe.png");
        AppResult result = _app.RunWithData(data, script, "--window", $"{Width}x{Height}", "--seed", "1", "--screenshot-at", at, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, result.ToString());
        // Set WINDOW_TEST_SHOTS to a folder to keep the picture and look at it.
        string? keep = Environment.GetEnvironmentVariable("WINDOW_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
        return Picture.Load(shot);
    }

    [WindowFact]
    public void The_home_screen_shows_the_hanger_and_the_bank_over_the_waiting_level()
    {
        Picture picture = Shoot("""{"version": 2, "values": {"coins": 245}}""", "", "1");

        // The hanger: a pink disc at the left with the white hanger drawn on it.
        int disc = picture.Count(30, 455, 120, 540, p => Picture.Near(p, Pink, 24));
        Assert.True(disc > 90 * 85 / 2, $"The wardrobe button's disc should be pink, found {disc} pixels.");
        int hanger = picture.Count(40, 470, 112, 520, p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(hanger > 300, $"The hanger should be drawn in white on the disc, found {hanger} pixels.");

        // The bank at the top right: a dark pill with a gold coin and the total in white.
        int pill = picture.Count(340, 30, 520, 92, p => Picture.Near(p, PillFace, 16) || Picture.Near(p, Ink, 16));
        Assert.True(pill > 180 * 62 / 3, $"The bank should be a dark pill, found {pill} pixels.");
        int coin = picture.Count(460, 30, 520, 92, p => Picture.Near(p, Gold, 30));
        Assert.True(coin > 800, $"The bank should show a gold coin, found {coin} pixels.");
        int digits = picture.Count(340, 35, 455, 90, p => p.R > 235 && p.G > 235 && p.B > 235);
        Assert.True(digits > 400, $"The bank's total should be written in white, found {digits} pixels.");

        // Still the level's home: TAP TO PLAY in white across the lower middle.
        int prompt = picture.Count(90, 640, 450, 700, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(prompt > 3000, $"The prompt should still show, found {prompt} white pixels.");
    }

    [WindowFact]
    public void The_wardrobe_opened_by_a_click_shows_its_header_the_runner_and_a_worn_and_a_bought_card()
    {
        // The hanger, then the HEAD tab: the sunglasses (first card) worn, the cap (third) bought.
        Picture picture = Shoot("""{"version": 2, "values": {"coins": 120, "wardrobe": "v1;character=ruby;owned=sunglasses,cap;worn=sunglasses"}}""",
            "click:75,450@20 click:332,407@30", "2");

        int header = picture.Count(0, 0, Width, 88, p => Picture.Near(p, Ink, 12));
        Assert.True(header > Width * 88 / 2, $"The header should be dark, found {header} pixels.");
        int close = picture.Count(462, 14, 516, 72, p => Picture.Near(p, Pink, 24));
        Assert.True(close > 1000, $"The close button should be pink, found {close} pixels.");
        int panel = picture.Count(0, 900, Width, Height, p => Picture.Near(p, PanelFace, 6));
        Assert.True(panel > Width * 60 / 2, $"The lower panel should be pale pink, found {panel} pixels.");

        // The runner between them, facing the camera: blue jeans down the middle.
        int jeans = picture.Count(230, 250, 310, 470, p => p.B > p.R + 40 && p.R < 130 && p.B > 90);
        Assert.True(jeans > 1500, $"The runner should show between the header and the panel, found {jeans} jeans pixels.");

        // The HEAD tab chosen, the worn card's strip pink, the bought one's green.
        int tab = picture.Count(280, 530, 385, 578, p => Picture.Near(p, Pink, 24));
        Assert.True(tab > 2500, $"The HEAD tab should be pink, found {tab} pixels.");
        int worn = picture.Count(22, 712, 176, 742, p => Picture.Near(p, Pink, 24));
        Assert.True(worn > 150 * 30 / 2, $"The worn card's strip should be pink, found {worn} pixels.");
        int bought = picture.Count(364, 712, 518, 742, p => Picture.Near(p, Green, 24));
        Assert.True(bought > 150 * 30 / 2, $"The bought card's strip should be green, found {bought} pixels.");
    }

    /// <summary>The box around the pixels of the area that pass <paramref name="test"/>: width and height, 0 when none.</summary>
    private static (int Width, int Height) Extent(Picture picture, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (!test(picture[x, y])) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        }
        return right < 0 ? (0, 0) : (right - left + 1, bottom - top + 1);
    }

    [WindowFact]
    public void The_item_cards_show_pictures_of_the_items_drawn_with_an_outline_not_colour_discs()
    {
        Picture picture = Shoot("""{"version": 2, "values": {"coins": 120, "wardrobe": "v1;character=ruby;owned=sunglasses,cap;worn=sunglasses"}}""",
            "click:75,450@20 click:332,407@30", "2");
        (int R, int G, int B) outline = (0x1C, 0x18, 0x30);
        // The picture part of each card of the HEAD tab's first row: sunglasses, bow, cap.
        (string Item, int X0, int X1)[] cards = [("sunglasses", 22, 176), ("bow", 193, 347), ("cap", 364, 518)];
        foreach ((string item, int x0, int x1) in cards)
        {
            int edge = picture.Count(x0, 600, x1, 685, p => Picture.Near(p, outline, 28));
            Assert.True(edge > 60, $"The {item} card's picture should be outlined in ink, found {edge} pixels.");
        }

        // The bow: two red loops side by side, far wider than tall (a disc would be round).
        (int bowW, int bowH) = Extent(picture, 193, 600, 347, 685, p => p.R > 150 && p.G < 90 && p.B < 110);
        Assert.True(bowH > 10 && bowW > bowH * 3 / 2, $"The bow's red should be wide and low, found {bowW} × {bowH}.");
        // The sunglasses: two dark lenses across, a wide low band.
        (int lensW, int lensH) = Extent(picture, 22, 600, 176, 685, p => Picture.Near(p, outline, 28));
        Assert.True(lensH > 5 && lensW > lensH * 2, $"The sunglasses should be wide and low, found {lensW} × {lensH}.");
        // The cap: its pink dome and the darker brim, both there.
        int dome = picture.Count(364, 600, 518, 685, p => Picture.Near(p, Pink, 40));
        int brim = picture.Count(364, 600, 518, 685, p => p.R > 120 && p.R < 225 && p.G < 70 && p.B > 60 && p.B < 140);
        Assert.True(dome > 800 && brim > 150, $"The cap should show a pink dome and a darker brim, found {dome} and {brim} pixels.");
    }
}
