/*
 * Writes a minimal content folder with one scene, level_01, and boots it through the real
 * ContentLoader, so a scene file's text is tested along the path from JSON to running components.
 */
using Engine.Data;
using Engine.Diagnostics;
using Game.Tests.Support;
using Vorla.Testing;

namespace Game.Tests.Cosmetics;

/// <summary>A content folder in a temporary directory, for scenes that designers write as files.</summary>
internal sealed class CosmeticsContent : IDisposable
{
    private readonly TempDirectory _dir = new();

    public CosmeticsContent(string scene)
    {
        string root = Path.Combine(_dir.Path, "content");
        Write(root, "build.json", """{"scenes": ["level_01"]}""");
        Write(root, "project.json", """{"fixedDeltaTime": 0.02}""");
        Write(root, "scenes/level_01.json", scene);
        var types = new TypeRegistry();
        // Scene files can name components from both assemblies, so both are registered before the
        // loader is built.
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(WaterBob).Assembly);
        Loader = new ContentLoader(root, new Log(), types);
    }

    public ContentLoader Loader { get; }

    /// <summary>Boots the scene file into a fresh world and runs one frame.</summary>
    public CosmeticsScene Boot()
    {
        var scene = new CosmeticsScene();
        // Source and build list must be in place before World.Boot, which loads the scene from
        // them.
        scene.World.Scenes.Source = Loader;
        scene.World.Scenes.SetBuildList(Loader.ReadBuildList());
        scene.World.Boot();
        scene.World.Step();
        return scene;
    }

    /// <summary>
    /// The loader reads from this folder, so dispose only after the last Boot.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    private static void Write(string root, string relative, string text)
    {
        string full = Path.Combine(root, relative);
        // Creates the nested scenes folder too, and does nothing if it exists.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
