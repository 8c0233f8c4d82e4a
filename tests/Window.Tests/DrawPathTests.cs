/*
 * Runs the draw probe in a separate process on the shared test display and judges the figures it
 * prints. Each test first requires a display and an exit code of 0, then splits the probe's one
 * line of name=value pairs into a dictionary. One test covers the cost and content of a steady
 * frame, the other compares a scene drawn with levels of detail on and off.
 */
using Engine.Rendering;

namespace Window.Tests;

/// <summary>The draw path of a busy scene, measured by the draw probe in its own process.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawPathTests
{
    private readonly WindowApp _app;

    public DrawPathTests(WindowApp app) => _app = app;

    [WindowFact]
    public void A_steady_frame_allocates_nothing_and_draws_every_kind_of_thing()
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        AppResult result = _app.RunProbe(_app.Display.Name);
        Assert.True(result.ExitCode == 0, result.ToString());
        // A pair without '=' or a repeated name throws here, so malformed output fails before any
        // figure is compared.
        Dictionary<string, int> figures = result.Output.Trim().Split(' ')
            .Select(pair => pair.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(0, figures["allocated"]);
        Assert.Equal(3, figures["cameras"]);
        // The 21 are the probe's 20 boxes plus the runner's capsule.
        Assert.True(figures["meshes"] > 21, $"Expected the 21 meshes through the main camera and more through the mirror: {result.Output}");
        Assert.True(figures["quads"] > 20, $"Expected particles and a shadow: {result.Output}");
        Assert.True(figures["glyphs"] >= 2, $"Expected the counter's glyphs: {result.Output}");
        // The runner adds a debug wire sphere as the world runs, so zero means none of its lines
        // remain after the last render.
        Assert.Equal(0, figures["lines_left"]);
    }

    [WindowFact]
    public void Spheres_further_away_are_drawn_with_fewer_triangles_and_the_scene_stays_as_it_was()
    {
        Assert.True(_app.Display.Name is not null, _app.Display.Problem);
        AppResult result = _app.RunProbe(_app.Display.Name, "detail");
        Assert.True(result.ExitCode == 0, result.ToString());
        Dictionary<string, long> figures = result.Output.Trim().Split(' ')
            .Select(pair => pair.Split('='))
            .ToDictionary(p => p[0], p => long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

        // A unit sphere at depth d is 0.5 × 160 / tan 30° / d pixels in radius in the 320 rows shown
        // (the supersampled picture has twice as many, which must not change the choice): 69, 20, 12, 4.6 and 2.3.
        int[] expectedLevels = [0, 1, 2, 3, 4];
        // One sphere per level, so the sum matches only if the five depths together cost as much
        // as levels 0 to 4.
        long expected = expectedLevels.Sum(level => (long)Mesh.Of(PrimitiveKind.Sphere, level).TriangleCount);
        Assert.Equal(expected, figures["detail_triangles"]);
        Assert.Equal(5L * Mesh.Sphere.TriangleCount, figures["full_triangles"]);
        Assert.Equal(5, figures["detail_meshes"]);
        // Switching levels may change triangles only; meshes, visible renderers and objects must
        // agree between both settings.
        Assert.Equal(figures["full_meshes"], figures["detail_meshes"]);
        Assert.Equal(5, figures["detail_visible"]);
        Assert.Equal(figures["full_visible"], figures["detail_visible"]);
        Assert.Equal(figures["full_objects"], figures["detail_objects"]);
    }
}
