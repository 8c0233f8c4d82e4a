/*
 * Holds small scenes as JSON text and writes them out as a complete content folder for the game.
 * WriteContent puts down the build list, the project settings, one file per scene and the
 * materials those scenes name. The numeric constants pick a scene by its place in the build list,
 * and the colour fields repeat values written in the lit scene and its red material. A scene, its
 * constant, its entry in the list and its materials therefore have to change together.
 */
namespace Window.Tests;

/// <summary>The test content: small scenes, each checking one part of the picture, picked with <c>--level</c>.</summary>
public static class WindowScenes
{
    /// <summary>
    /// Places in the scenes array that WriteContent puts into build.json, counted from 0: lit,
    /// axes, sky. Reordering that array without these numbers would open the wrong scene.
    /// </summary>
    public const int Lit = 0;
    public const int Axes = 1;
    public const int Sky = 2;

    /// <summary>Clear colour of the lit scene's camera (#203040).</summary>
    public static readonly (int R, int G, int B) Background = (0x20, 0x30, 0x40);

    /// <summary>Base colour of the lit box (#E03030).</summary>
    public static readonly (float R, float G, float B) BoxColor = (0xE0 / 255f, 0x30 / 255f, 0x30 / 255f);

    // A box faces the camera, on a white ground with a blob shadow below it, under a line of text.
    private const string LitScene = """
        {"objects": [
         {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1, -5], "components": [{"type": "Camera", "fields": {"backgroundColor": "#203040"}}]},
         {"name": "Box", "position": [0, 1, 0], "scale": [1.5, 1.5, 1.5], "components": [
           {"type": "MeshRenderer", "fields": {"primitive": "Box", "sharedMaterial": {"asset": "assets/red.json"}}},
           {"type": "BlobShadow", "fields": {"radius": 2.0, "opacity": 0.6}}]},
         {"name": "Ground", "components": [{"type": "MeshRenderer", "fields": {"primitive": "Plane", "sharedMaterial": {"asset": "assets/white.json"}}}]},
         {"name": "HUD", "components": [{"type": "Canvas"}], "children": [
           {"name": "Title", "components": [
             {"type": "UIRect", "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, 0], "size": [0, 240]}},
             {"type": "UIText", "fields": {"text": "RUNWAY", "fontSize": 140, "color": "#FFFFFF", "outlineColor": "#000000", "outlineWidth": 8}}]}]}
        ]}
        """;

    // Unlit spheres left (blue) and right (green) of the view's centre, a yellow box above it and magenta particles below.
    private const string AxesScene = """
        {"objects": [
         {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -8], "components": [{"type": "Camera", "fields": {"backgroundColor": "#000000"}}]},
         {"name": "Right", "position": [2, 0, 0], "components": [{"type": "MeshRenderer", "fields": {"primitive": "Sphere", "sharedMaterial": {"asset": "assets/green_unlit.json"}}}]},
         {"name": "Left", "position": [-2, 0, 0], "components": [{"type": "MeshRenderer", "fields": {"primitive": "Sphere", "sharedMaterial": {"asset": "assets/blue_unlit.json"}}}]},
         {"name": "Up", "position": [0, 3, 0], "components": [{"type": "MeshRenderer", "fields": {"primitive": "Box", "sharedMaterial": {"asset": "assets/yellow_unlit.json"}}}]},
         {"name": "Sparks", "position": [0, -3, 0], "components": [{"type": "ParticleSystem", "fields": {"shape": "Point", "startSpeed": 0, "startSize": 1.5, "startLifetime": 10, "emissionRate": 600, "startColor": "#FF00FF"}}]}
        ]}
        """;

    // Sky on; a near black box below the horizon, and a far one beyond the end of the fog.
    private const string SkyScene = """
        {"objects": [
         {"name": "Lighting", "components": [{"type": "SceneLighting", "fields": {"settings": {"skyEnabled": true}}}]},
         {"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {"farClip": 2000}}]},
         {"name": "Near", "position": [-1, -1, 6], "components": [{"type": "MeshRenderer", "fields": {"primitive": "Box", "sharedMaterial": {"asset": "assets/black_unlit.json"}}}]},
         {"name": "Far", "position": [12, -10, 100], "scale": [10, 10, 10], "components": [{"type": "MeshRenderer", "fields": {"primitive": "Box", "sharedMaterial": {"asset": "assets/black_unlit.json"}}}]}
        ]}
        """;

    /// <summary>
    /// Fills the folder given as root, creating it if needed; a file already there under the same
    /// name is overwritten, others stay.
    /// </summary>
    public static void WriteContent(string root)
    {
        // Each name here matches a file under scenes/ written below, and its place in the array is
        // the number behind Lit, Axes and Sky.
        Write(root, "build.json", """{"scenes": ["lit", "axes", "sky"]}""");
        Write(root, "project.json", """{"fixedDeltaTime": 0.02}""");
        Write(root, "scenes/lit.json", LitScene);
        Write(root, "scenes/axes.json", AxesScene);
        Write(root, "scenes/sky.json", SkyScene);
        // The colour has to stay equal to BoxColor: E0 is 224, and 224 / 255 is about 0.88; 30 is
        // 48, about 0.19. This material and the white one leave unlit out, unlike the four after
        // them.
        Write(root, "assets/red.json", """{"type": "Material", "fields": {"color": "#E03030"}}""");
        Write(root, "assets/white.json", """{"type": "Material", "fields": {"color": "#FFFFFF"}}""");
        Write(root, "assets/green_unlit.json", """{"type": "Material", "fields": {"color": "#00FF00", "unlit": true}}""");
        Write(root, "assets/blue_unlit.json", """{"type": "Material", "fields": {"color": "#0000FF", "unlit": true}}""");
        Write(root, "assets/yellow_unlit.json", """{"type": "Material", "fields": {"color": "#FFFF00", "unlit": true}}""");
        Write(root, "assets/black_unlit.json", """{"type": "Material", "fields": {"color": "#000000", "unlit": true}}""");
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        // WriteAllText does not create folders, so scenes/ and assets/ come into being here; for a
        // folder that exists the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
