using System.Globalization;

namespace Window.Tests.Inspector;

/// <summary>The inspector opened by scripted keys on a shipped level in the real window, checked on the screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class InspectorWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // Panel geometry at the default window size (one reference pixel per screen pixel), top-left origin.
    private const int Left = 6;
    private const int Right = 334;
    private const int Top = 6;
    private const int Bottom = 686;
    private const int FirstRowTop = 60;
    private const int RowHeight = 24;

    private static readonly (int R, int G, int B) Accent = (0xFF, 0x4F, 0xA8);
    private static readonly (int R, int G, int B) Warn = (0xFF, 0xC0, 0x4D);

    private readonly ShippedContentApp _app;

    public InspectorWindowTests(WindowApp shared) => _app = new ShippedContentApp(shared);

    public void Dispose() => _app.Dispose();

    [WindowFact]
    public void F1_opens_the_panel_over_the_level_with_the_clicked_player_followed_and_F3_pauses()
    {
        // F1 opens the panel, a click on the first row (the player) follows it, F2 shows gizmos, F3 pauses.
        int rowCentre = Height - (FirstRowTop + RowHeight / 2);
        Picture picture = Shoot($"F1@5 click:100,{rowCentre}@8 F2@10 F3@14", frames: 40);

        Assert.Equal((Width, Height), (picture.Width, picture.Height));

        // The frame is dark and opaque enough to read on; the level beside it is not.
        int area = (Right - 40 - 250) * (655 - 600);
        int dark = picture.Count(250, 600, Right - 40, 655, p => Picture.Brightness(p) < 120);
        Assert.True(dark > area * 0.95, $"The panel's background should be dark, {dark} of {area} pixels are.");
        int outside = picture.Count(Right + 20, Bottom + 20, Width - 10, Height - 60, p => Picture.Brightness(p) < 120);
        Assert.True(outside < (Width - 10 - Right - 20) * (Height - 80 - Bottom - 20) / 4, $"The level beside the panel should show, {outside} dark pixels.");

        // The pink title and the amber pause state in the header.
        int title = picture.Count(Left + 8, Top + 4, Left + 130, Top + 30, p => Picture.Near(p, Accent, 50));
        Assert.True(title > 60, $"The title should be pink, found {title} pixels.");
        int paused = picture.Count(Right - 140, Top + 4, Right - 6, Top + 30, p => Picture.Near(p, Warn, 50));
        Assert.True(paused > 40, $"The header should say PAUSED in amber, found {paused} pixels.");

        // The first row (the followed player) is highlighted, the second is not.
        var selected = picture[270, FirstRowTop + RowHeight / 2];
        var plain = picture[270, FirstRowTop + RowHeight + RowHeight / 2];
        Assert.True(selected.R > 90 && selected.R > selected.G * 2 && Picture.Brightness(selected) > Picture.Brightness(plain) + 60,
            $"The followed player's row should be pink, got {selected} against {plain}.");
        int name = picture.Count(Left + 8, FirstRowTop + 4, Left + 70, FirstRowTop + RowHeight - 4, p => Picture.Brightness(p) > 600);
        Assert.True(name > 30, $"The player's name should be written in its row, found {name} bright pixels.");
    }

    private Picture Shoot(string script, int frames)
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        string shot = _app.Scratch("inspector.png");
        AppResult result = _app.Run(script, "--level", "2", "--window", $"{Width}x{Height}",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(result.ExitCode == 0, result.ToString());
        // Set WINDOW_TEST_SHOTS to a folder to keep the picture and look at it.
        string? keep = Environment.GetEnvironmentVariable("WINDOW_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "inspector.png"), overwrite: true);
        }
        return Picture.Load(shot);
    }
}
