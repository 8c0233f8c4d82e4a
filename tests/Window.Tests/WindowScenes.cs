/*
 * Holds three scenes as JSON text and writes them out as a content folder, together with the
 * project files and the materials they refer to. WindowApp calls WriteContent while it is being
 * constructed, so the folder is complete before a test can launch the game. The public constants
 * describe the same content to the tests: the integers are positions in the scene list, and the
 * colour tuples repeat hex values from the scene and material text. Nothing links the two at
 * compile time, so a change to one side has to be made on the other as well.
 */
namespace Window.Tests;

/// <summary>The test content: small scenes, each checking one part of the picture, picked with <c>--level</c>.</summary>
public static class WindowScenes
{
    /// <summary>
    /// Zero-based positions in the scenes array that WriteContent puts into build.json: lit is 0,
    /// axes 1 and sky 2. Inserting a scene before the end of that array shifts the numbers after
    /// it.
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
         {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1, -5], "components": [{"type": "Camera", "fields": {"BackgroundColor": "#203040"}}]},
         {"name": "Box", "position": [0, 1, 0], "scale": [1.5, 1.5, 1.5], "components": [
           {"type": "MeshRenderer", "fields": {"Primitive": "Box", "SharedMaterial": {"asset": "assets/red.json"}}},
           {"type": "BlobShadow", "fields": {"Radius": 2.0, "Opacity": 0.6}}]},
         {"name": "Ground", "components": [{"type": "MeshRenderer", "fields": {"Primitive": "Plane", "SharedMaterial": {"asset": "assets/white.json"}}}]},
         {"name": "HUD", "components": [{"type": "Canvas"}], "children": [
           {"name": "Title", "components": [
             {"type": "UIRect", "fields": {"AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "Position": [0, 0], "Size": [0, 240]}},
             {"type": "UIText", "fields": {"_text": "RUNWAY", "FontSize": 140, "Color": "#FFFFFF", "OutlineColor": "#000000", "OutlineWidth": 8}}]}]}
        ]}
        """;

    // Unlit spheres left (blue) and right (green) of the view's centre, a yellow box above it and magenta particles below.
    private const string AxesScene = """
        {"objects": [
         {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -8], "components": [{"type": "Camera", "fields": {"BackgroundColor": "#000000"}}]},
         {"name": "Right", "position": [2, 0, 0], "components": [{"type": "MeshRenderer", "fields": {"Primitive": "Sphere", "SharedMaterial": {"asset": "assets/green_unlit.json"}}}]},
         {"name": "Left", "position": [-2, 0, 0], "components": [{"type": "MeshRenderer", "fields": {"Primitive": "Sphere", "SharedMaterial": {"asset": "assets/blue_unlit.json"}}}]},
         {"name": "Up", "position": [0, 3, 0], "components": [{"type": "MeshRenderer", "fields": {"Primitive": "Box", "SharedMaterial": {"asset": "assets/yellow_unlit.json"}}}]},
         {"name": "Sparks", "position": [0, -3, 0], "components": [{"type": "ParticleSystem", "fields": {"Shape": "Point", "StartSpeed": 0, "StartSize": 1.5, "StartLifetime": 10, "EmissionRate": 600, "StartColor": "#FF00FF"}}]}
        ]}
        """;

    // Sky on; a near black box below the horizon, and a far one beyond the end of the fog.
    private const string SkyScene = """
        {"objects": [
         {"name": "Lighting", "components": [{"type": "SceneLighting", "fields": {"Settings": {"SkyEnabled": true}}}]},
         {"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {"FarClip": 2000}}]},
         {"name": "Near", "position": [-1, -1, 6], "components": [{"type": "MeshRenderer", "fields": {"Primitive": "Box", "SharedMaterial": {"asset": "assets/black_unlit.json"}}}]},
         {"name": "Far", "position": [12, -10, 100], "scale": [10, 10, 10], "components": [{"type": "MeshRenderer", "fields": {"Primitive": "Box", "SharedMaterial": {"asset": "assets/black_unlit.json"}}}]}
        ]}
        """;

    /// <summary>
    /// Fills the folder from scratch or over an earlier run, since existing files are overwritten.
    /// Files already there under other names are left alone.
    /// </summary>
    public static void WriteContent(string root)
    {
        // The order here is what gives Lit, Axes and Sky their meaning; the names match the files
        // under scenes without their extension.
        Write(root, "build.json", """{"scenes": ["lit", "axes", "sky"]}""");
        Write(root, "project.json", """{"fixedDeltaTime": 0.02}""");
        Write(root, "scenes/lit.json", LitScene);
        Write(root, "scenes/axes.json", AxesScene);
        Write(root, "scenes/sky.json", SkyScene);
        // The scenes refer to materials by these relative paths, so a renamed file needs its scene
        // text changed too. This colour is the one BoxColor repeats as fractions: E0 is 224, and
        // 224 / 255 is about 0.878.
        Write(root, "assets/red.json", """{"type": "Material", "fields": {"Color": "#E03030"}}""");
        Write(root, "assets/white.json", """{"type": "Material", "fields": {"Color": "#FFFFFF"}}""");
        Write(root, "assets/green_unlit.json", """{"type": "Material", "fields": {"Color": "#00FF00", "Unlit": true}}""");
        Write(root, "assets/blue_unlit.json", """{"type": "Material", "fields": {"Color": "#0000FF", "Unlit": true}}""");
        Write(root, "assets/yellow_unlit.json", """{"type": "Material", "fields": {"Color": "#FFFF00", "Unlit": true}}""");
        // The near and the far box of the sky scene share this material, so a difference between
        // them in the picture does not come from their base colour.
        Write(root, "assets/black_unlit.json", """{"type": "Material", "fields": {"Color": "#000000", "Unlit": true}}""");
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        // The scenes and assets subfolders come into being here with their first file; for a
        // folder that already exists the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
