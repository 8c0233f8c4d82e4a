using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Timing;
using Game.Tests.Content;
using VorlaSDK;

namespace Game.Tests.Kit;

/// <summary>
/// The repository's kit templates read as the game reads them (engine, SDK and game types), in a
/// level scene with the SDK's system and actor managers on the virtual clock (1/60 s frames,
/// 0.02 s fixed steps). The test builds the level from templates and small code-made pieces.
/// </summary>
internal sealed class KitContent
{
    public const float FrameDelta = 1f / 60f;

    public static readonly string[] Groups = ["pickups", "gates", "trampolines", "track", "props", "effects", "finish"];

    public KitContent(Action<KitContent>? build = null)
    {
        World = new World(new WorldOptions { Clock = new VirtualClock(FrameDelta), FixedDeltaTime = 0.02f, Seed = 1 });
        World.Log.AddSink(Log);
        World.Log.AddErrorSink(Errors);
        var types = new TypeRegistry();
        types.AddAssembly(typeof(World).Assembly);
        types.AddAssembly(typeof(SystemManager).Assembly);
        types.AddAssembly(typeof(Pickable).Assembly);
        Loader = new ContentLoader(CharacterContent.Root, World.Log, types) { TemplateWorld = World };
        World.Physics.ApplySettings(Loader.Settings);
        World.Scenes.Source = new CodeSceneSource().Add("level", (world, _) =>
        {
            world.CreateObject("SystemManager").AddComponent<SystemManager>();
            world.CreateObject("ActorManager").AddComponent<ActorManager>();
            build?.Invoke(this);
        });
        World.Scenes.SetBuildList(["level"]);
        World.Boot(0);
        // Frame 0 runs the managers' processing pass; the next frames let actors finish their set-up.
        World.Step(3);
    }

    public World World { get; }

    public ContentLoader Loader { get; }

    public MemoryLogSink Log { get; } = new();

    public MemoryLogSink Errors { get; } = new();

    /// <summary>Warnings, errors and exceptions: what a clean load and run must not report.</summary>
    public IEnumerable<string> Reports => Log.Entries.Concat(Errors.Entries)
        .Where(e => e.Level >= LogLevel.Warning).Select(e => $"{e.Level}: {e.Message}").Distinct();

    /// <summary>Every kit template, as content paths.</summary>
    public static IEnumerable<string> Templates()
        => Groups.SelectMany(g => Files("templates/" + g));

    public static IEnumerable<string> Files(string folder)
    {
        string dir = Path.Combine(CharacterContent.Root, folder);
        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(CharacterContent.Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>
    /// A copy of a template at a world position, placed before its creation callbacks run, as a
    /// scene file places it (behaviours that record their rest position at creation see the right one).
    /// </summary>
    public SceneObject Place(string template, Vector3 position, float yaw = 0f)
    {
        SceneObject kept = Loader.LoadTemplate(World, template);
        World.BeginCreationBatch();
        try
        {
            SceneObject copy = World.Clone(kept, null);
            copy.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            return copy;
        }
        finally
        {
            World.EndCreationBatch();
        }
    }

    public T Asset<T>(string path) where T : DataAsset => Loader.LoadAsset<T>(path);

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Steps frames until <paramref name="seconds"/> of scaled time have passed (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds) => World.Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-3f));

    /// <summary>Teleports <paramref name="runner"/> to <paramref name="position"/> and runs frames until a fixed step has reported it.</summary>
    public void MoveTo(Component runner, Vector3 position)
    {
        runner.Transform.Position = position;
        double start = World.Time.FixedTime;
        do World.Step(); while (World.Time.FixedTime == start);
    }

    /// <summary>A static box whose top face is at y 0, on the Ground layer.</summary>
    public static SceneObject Ground(World world, float length = 200f, float width = 40f)
    {
        SceneObject ground = world.CreateObject("Test ground");
        ground.Layer = Layer(world, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, length / 2f - 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, length);
        return ground;
    }

    public static int Layer(World world, string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (world.Physics.LayerName(i) == name) return i;
        }
        throw new Xunit.Sdk.XunitException($"project.json names no layer '{name}'");
    }
}
