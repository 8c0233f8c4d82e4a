/*
 * Runs the built game on a scene of its own and counts grey pixels in the screenshot, to tell
 * smoothed edges from hard ones. The constructor copies the shared app into a private folder and
 * replaces the content there, so a test can rewrite the scene or add saved settings without
 * touching the copy that other window tests use. Each test then calls Shoot, which starts the game
 * as a process, checks its exit code and loads the picture it saved. Whatever a test changes has
 * to be on disk before that call.
 */
namespace Window.Tests;

/// <summary>The window draws the cameras at twice its size and averages them down: edges come out smooth, flat areas exact.</summary>
[Collection(WindowCollection.Name)]
public sealed class SupersamplingTests : IDisposable
{
    private const int Width = 270;
    private const int Height = 480;

    // A white unlit square turned 25° on black, filling the middle of the view.
    private const string EdgeScene = """
        {"objects": [
         {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -5], "components": [{"type": "Camera", "fields": {"backgroundColor": "#000000"}}]},
         {"name": "Square", "rotation": [0, 0, 25], "scale": [2, 2, 0.1], "components": [
           {"type": "MeshRenderer", "fields": {"primitive": "Box", "sharedMaterial": {"asset": "assets/white_unlit.json"}}}]}
        ]}
        """;

    private readonly WindowApp _app;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "supersampling-" + Guid.NewGuid().ToString("N"));

    public SupersamplingTests(WindowApp app)
    {
        _app = app;
        CopyDirectory(app.AppDirectory, _root);
        string content = Path.Combine(_root, "content");
        // The copied content goes first, so no scene or asset of the shared app remains beside the
        // ones written below.
        Directory.Delete(content, recursive: true);
        Write(content, "build.json", """{"scenes": ["edge"]}""");
        Write(content, "project.json", """{"fixedDeltaTime": 0.02}""");
        Write(content, "scenes/edge.json", EdgeScene);
        Write(content, "assets/white_unlit.json", """{"type": "Material", "fields": {"color": "#FFFFFF", "unlit": true}}""");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleanup.
        }
    }

    [WindowFact]
    public void Edges_get_the_grey_of_their_coverage_while_flat_areas_keep_their_exact_colour()
    {
        Picture picture = Shoot();

        Assert.True(Picture.Near(picture[Width / 2, Height / 2], (255, 255, 255), 1), $"Inside the square is white, got {picture[Width / 2, Height / 2]}.");
        Assert.True(Picture.Near(picture[3, 3], (0, 0, 0), 1), $"The background is black, got {picture[3, 3]}.");
        // The square's outline is about 660 pixels long; drawn without supersampling every pixel is
        // black or white, with it the pixels the edge crosses are shades of grey.
        int grey = picture.Count(0, 0, Width, Height, p => p.R is >= 40 and <= 215 && Math.Abs(p.R - p.G) <= 2 && Math.Abs(p.R - p.B) <= 2);
        // At twice the size a pixel averages four samples: one white sample gives about 64 and
        // three give about 191, both inside the counted 40 to 215. The limit of 300 is under half
        // the outline's length, which leaves room for edge pixels outside that range.
        Assert.True(grey > 300, $"The turned square's edges should be smoothed, found {grey} grey pixels.");
    }

    [WindowFact]
    public void Smooth_edges_switched_off_in_the_settings_draw_the_edges_hard_from_the_start()
    {
        string content = Path.Combine(_root, "content");
        // The settings object is spliced in ahead of the camera by matching the scene's opening
        // text. If that text changes in EdgeScene, Replace finds nothing and the scene is written
        // without the object.
        Write(content, "scenes/edge.json", EdgeScene.Replace("""{"objects": [""", """{"objects": [{"name": "Settings", "components": [{"type": "GameSettings"}]},""", StringComparison.Ordinal));
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // Shoot passes this same data folder to the game, so the saved value must be in place
        // before it runs.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version": 2, "values": {"smoothEdges": 0}}""");

        Picture picture = Shoot();

        int grey = picture.Count(0, 0, Width, Height, p => p.R is >= 40 and <= 215 && Math.Abs(p.R - p.G) <= 2 && Math.Abs(p.R - p.B) <= 2);
        Assert.True(grey < 30, $"With smooth edges off every pixel is black or white, found {grey} grey ones.");
        Assert.True(Picture.Near(picture[Width / 2, Height / 2], (255, 255, 255), 1));
    }

    private Picture Shoot()
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        string shot = Path.Combine(_root, "edge.png");
        AppResult run = GameProcess.Run(Path.Combine(_root, "RunwayRush.dll"),
            ["--window", $"{Width}x{Height}", "--frames", "2", "--screenshot", shot, "--data-dir", Path.Combine(_root, "data")],
            _root, _app.Display.Name);
        // Checked before loading, so a failed run is reported as such and not as a missing
        // picture.
        Assert.True(run.ExitCode == 0, run.ToString());
        return Picture.Load(shot);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy neither creates folders nor replaces an existing file, hence the
            // CreateDirectory before it and the fresh destination.
            File.Copy(file, target);
        }
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
