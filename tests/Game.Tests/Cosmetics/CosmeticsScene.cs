using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timing;
using Game.Tests.Support;

namespace Game.Tests.Cosmetics;

/// <summary>A headless world on the virtual clock (1/60 s frames) with helpers for small camera scenes.</summary>
internal sealed class CosmeticsScene
{
    public const float Frame = 1f / 60f;

    public CosmeticsScene(int seed = 1)
    {
        World = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = seed });
        World.Log.AddErrorSink(Errors);
    }

    public World World { get; }

    /// <summary>Errors and exceptions the engine caught from callbacks.</summary>
    public MemoryLogSink Errors { get; } = new();

    public SceneObject Object(string name, Vector3 position = default, Quaternion? rotation = null)
    {
        SceneObject o = World.CreateObject(name);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return o;
    }

    public Camera MainCamera(Vector3 position, Quaternion? rotation = null)
    {
        SceneObject o = Object("Main Camera", position, rotation);
        o.Tag = "MainCamera";
        return o.AddComponent<Camera>();
    }

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Degrees(Vector3 a, Vector3 b) => Maths.Angle(a, b);
}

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
        types.AddAssembly(typeof(VorlaSDK.SystemManager).Assembly);
        types.AddAssembly(typeof(WaterBob).Assembly);
        Loader = new ContentLoader(root, new Log(), types);
    }

    public ContentLoader Loader { get; }

    /// <summary>Boots the scene file into a fresh world and runs one frame.</summary>
    public CosmeticsScene Boot()
    {
        var scene = new CosmeticsScene();
        scene.World.Scenes.Source = Loader;
        scene.World.Scenes.SetBuildList(Loader.ReadBuildList());
        scene.World.Boot();
        scene.World.Step();
        return scene;
    }

    public void Dispose() => _dir.Dispose();

    private static void Write(string root, string relative, string text)
    {
        string full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
