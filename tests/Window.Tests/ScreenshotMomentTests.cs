using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// <c>--screenshot-at</c> on the shipped game: the window steps a virtual clock, so the moment is
/// the same picture on every machine, and a result panel is caught while it is on screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotMomentTests : IDisposable
{
    private const int Width = 270;
    private const int Height = 480;

    // The faces of the next and retry buttons in the HUD.
    private static readonly (int R, int G, int B) NextFace = (0x3C, 0xCB, 0x7F);
    private static readonly (int R, int G, int B) RetryFace = (0xFF, 0x8A, 0x3C);

    private readonly WindowApp _app;
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "screenshot-moment-" + Guid.NewGuid().ToString("N"));

    public ScreenshotMomentTests(WindowApp app)
    {
        _app = app;
        Directory.CreateDirectory(_scratch);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }

    [WindowFact]
    public void A_result_shot_shows_the_panel_button_and_is_the_same_picture_every_time()
    {
        string first = Shoot("first", "--level", "2", "--bot", "straight", "--screenshot-at", "result");
        string second = Shoot("second", "--level", "2", "--bot", "straight", "--screenshot-at", "result");

        var picture = Picture.Load(first);
        // The button sits in the lower middle of the screen; its face is one flat colour below the shine.
        int next = picture.Count(0, Height * 55 / 100, Width, Height * 80 / 100, p => Picture.Near(p, NextFace, 4));
        int retry = picture.Count(0, Height * 55 / 100, Width, Height * 80 / 100, p => Picture.Near(p, RetryFace, 4));
        Assert.True(Math.Max(next, retry) > 1500, $"A result panel's button should fill part of the lower middle: {next} next and {retry} retry pixels.");
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    [WindowFact]
    public void A_time_shot_waits_for_that_much_game_time_whatever_the_frame_rate()
    {
        // Half a second in, before anyone taps: the prompt is up and the runners stand at the start.
        string early = Shoot("early", "--level", "1", "--screenshot-at", "0.5");
        string again = Shoot("again", "--level", "1", "--screenshot-at", "0.5");
        string later = Shoot("later", "--level", "1", "--bot", "--screenshot-at", "6");

        Assert.Equal(File.ReadAllBytes(early), File.ReadAllBytes(again));
        Assert.NotEqual(File.ReadAllBytes(early), File.ReadAllBytes(later));
    }

    [WindowFact]
    public void A_moment_not_reached_within_the_frames_saves_nothing_and_fails()
    {
        string shot = Path.Combine(_scratch, "never.png");
        AppResult result = Run("--level", "1", "--frames", "30", "--screenshot", shot, "--screenshot-at", "result");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("moment result was not reached in 30 frames", result.Error);
        Assert.False(File.Exists(shot));
    }

    [WindowFact]
    public void A_bot_run_to_a_moment_plays_in_the_window_as_it_plays_headless()
    {
        // The desktop's pointer rests in the middle of the window, and reaches it once the window
        // draws again near the moment; a dragging bot is 8 s in off the middle of the runway by then.
        string windowRun = Path.Combine(_scratch, "window.jsonl");
        string headlessRun = Path.Combine(_scratch, "headless.jsonl");
        string[] run = ["--level", "1", "--bot", "smart"];
        Shoot("bot", [.. run, "--screenshot-at", "8", "--record", windowRun]);
        AppResult headless = Launch([.. run, "--headless", "--frames", "480", "--record", headlessRun,
            "--seed", "1", "--data-dir", Path.Combine(_scratch, "data-" + Guid.NewGuid().ToString("N"))]);
        Assert.True(headless.ExitCode == 0, headless.ToString());

        string[] window = File.ReadAllLines(windowRun), alone = File.ReadAllLines(headlessRun);
        Assert.Contains("\"frames\":480,", window[^1]);
        // Same runners, results and placement of every object; no focus the window did not pass on.
        Assert.Equal(alone[^1], window[^1]);
        Assert.DoesNotContain(window, line => line.Contains("[\"focus\"", StringComparison.Ordinal));
    }

    private string Shoot(string name, params string[] args)
    {
        string shot = Path.Combine(_scratch, name + ".png");
        AppResult result = Run([.. args, "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, result.ToString());
        return shot;
    }

    /// <summary>The game in its window, in a fresh data directory.</summary>
    private AppResult Run(params string[] args) =>
        Launch([.. args, "--window", $"{Width}x{Height}", "--seed", "1", "--data-dir", Path.Combine(_scratch, "data-" + Guid.NewGuid().ToString("N"))]);

    /// <summary>The built game with the shipped content beside it (the test output holds both), with only <paramref name="args"/>.</summary>
    private AppResult Launch(params string[] args)
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _scratch,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RunwayRush.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = _app.Display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within 2 minutes: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new AppResult(process.ExitCode, output.Result, error.Result);
    }
}
