using Window.Tests.Inspector;

namespace Window.Tests;

/// <summary>
/// The three looks in the real window: level 5 on the boulevard and its layout in the two look demos
/// at the same moment of the bot's run, checked on the screenshots (runway, sea, neon, windows, and
/// the night's dark sky over the stage).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LookWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly ShippedContentApp _app;
    private readonly int _firstDemo;

    public LookWindowTests(WindowApp shared)
    {
        _app = new ShippedContentApp(shared);
        // The demos are not levels of the game: a copy whose build list ends with them.
        string build = Path.Combine(_app.AppDirectory, "content", "build.json");
        string text = File.ReadAllText(build);
        _firstDemo = text.Split(',').Length;
        _app.WriteContent("build.json", text.Replace("]}", ", \"look_boardwalk\", \"look_night\"]}", StringComparison.Ordinal));
    }

    public void Dispose() => _app.Dispose();

    private Picture Shoot(string name, int buildIndex, string at, string prefs = """{"version": 2, "values": {}}""")
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        string data = _app.Scratch("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        string shot = _app.Scratch(name + ".png");
        AppResult result = _app.RunWithData(data, "", "--window", $"{Width}x{Height}", "--seed", "1", "--level", buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bot", "smart", "--screenshot-at", at, "--screenshot", shot);
        Assert.True(result.ExitCode == 0, result.ToString());
        // Set WINDOW_TEST_SHOTS to a folder to keep the picture and look at it.
        string? keep = Environment.GetEnvironmentVariable("WINDOW_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return Picture.Load(shot);
    }

    private static (int R, int G, int B) Mean(Picture p, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (byte R, byte G, byte B) c = p[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    [WindowFact]
    public void Each_look_lays_its_own_runway_under_the_same_run()
    {
        // Beside the runner, left of the centre dashes: pink-white on the boulevard, planks on the
        // boardwalk, violet at night.
        (string Name, int Index, (int R, int G, int B) Runway)[] looks =
        [
            ("boulevard", 5, (0xFF, 0xE2, 0xEF)),
            ("boardwalk", _firstDemo, (0xD7, 0xA1, 0x7F)),
            ("night", _firstDemo + 1, (0x59, 0x4A, 0x9E)),
        ];
        foreach ((string name, int index, (int R, int G, int B) runway) in looks)
        {
            Picture picture = Shoot("look_" + name, index, "8");
            (int R, int G, int B) seen = Mean(picture, 60, 820, 160, 940);
            Assert.True(Picture.Near(((byte)seen.R, (byte)seen.G, (byte)seen.B), runway, 28),
                $"{name}: the runway should be about #{runway.R:X2}{runway.G:X2}{runway.B:X2}, found #{seen.R:X2}{seen.G:X2}{seen.B:X2}");
        }
    }

    [WindowFact]
    public void The_boardwalk_shows_the_sea_on_the_left_along_the_run_and_beside_the_stage()
    {
        Picture run = Shoot("boardwalk_run", _firstDemo, "20");
        // The sea beyond the beach, deep blue against the warm sand and planks (the teal rail is as
        // green as it is blue), on the left under the HUD.
        static bool Sea((byte R, byte G, byte B) p) => p.B > p.G + 40 && p.B > p.R + 60;
        int sea = run.Count(0, 190, 200, 330, Sea);
        Assert.True(sea > 1500, $"The sea should show on the left, found {sea} blue pixels.");
        int seaRight = run.Count(340, 190, Width, 330, Sea);
        Assert.True(seaRight < 200, $"The sea lies on the left only, found {seaRight} blue pixels on the right.");

        // The sea runs on beside the stage, seen above the result panel.
        Picture stage = Shoot("boardwalk_result", _firstDemo, "result");
        int beyond = stage.Count(0, 60, 150, 140, Sea);
        Assert.True(beyond > 150 * 80 / 2, $"The sea should show beside the stage, found {beyond} blue pixels.");
    }

    [WindowFact]
    public void The_night_avenue_glows_with_neon_and_lit_windows_under_a_dark_sky()
    {
        Picture run = Shoot("night_run", _firstDemo + 1, "8");
        int neon = run.Count(0, 0, Width, Height, p => (p.G > 200 && p.B > 200 && p.R < 140) || (p.R > 220 && p.G < 130 && p.B > 120));
        Assert.True(neon > 15000, $"Neon edges and signs should glow cyan and pink, found {neon} pixels.");
        int windows = run.Count(0, 0, Width, 400, p => p.R > 200 && p.G > 170 && p.B < 170);
        Assert.True(windows > 1500, $"Lit windows should show warm in the towers, found {windows} pixels.");

        Picture stage = Shoot("night_result", _firstDemo + 1, "result");
        (int R, int G, int B) sky = Mean(stage, 0, 0, Width, 30);
        Assert.True(sky.R + sky.G + sky.B < 200, $"The sky over the stage should be dark, found #{sky.R:X2}{sky.G:X2}{sky.B:X2}.");
    }

    [WindowFact]
    public void A_worn_look_shows_on_the_player_on_the_night_avenue()
    {
        // Kiko with blue hair, a tiara and butterfly wings against the same moment without them.
        const string Worn = """{"version": 2, "values": {"wardrobe": "v1;character=kiko;owned=tiara,wings_butterfly,hair_blue;worn=tiara,wings_butterfly,hair_blue"}}""";
        static bool Blue((byte R, byte G, byte B) p) => p.B > p.R + 80 && p.B > p.G + 40 && p.B > 150;
        Picture plain = Shoot("night_plain", _firstDemo + 1, "8");
        Picture worn = Shoot("night_worn", _firstDemo + 1, "8", Worn);
        int before = plain.Count(200, 440, 340, 560, Blue), after = worn.Count(200, 440, 340, 560, Blue);
        Assert.True(before < 200, $"Without the look the runner should show no blue, found {before} pixels.");
        Assert.True(after > 1000, $"The blue hair and the wings should show on the runner, found {after} pixels.");
    }
}
