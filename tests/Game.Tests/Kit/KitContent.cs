using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Tests.Content;
using Vorla.Testing;
using VorlaSDK;

namespace Game.Tests.Kit;

/// <summary>
/// The repository's kit templates read as the game reads them (engine, SDK and game types), in a
/// level scene with the SDK's system and actor managers on the virtual clock (1/60 s frames,
/// 0.02 s fixed steps). The test builds the level from templates and small code-made pieces.
/// </summary>
internal sealed class KitContent
{
    public const float FrameDelta = (float)TestWorld.FrameDelta;

    public static readonly string[] Groups = ["pickups", "gates", "trampolines", "track", "props", "effects", "finish", "hazards"];

    public KitContent(Action<KitContent>? build = null)
    {
        Test = new TestWorld("level");
        var types = new TypeRegistry();
        types.AddAssembly(typeof(World).Assembly);
        types.AddAssembly(typeof(SystemManager).Assembly);
        types.AddAssembly(typeof(Pickable).Assembly);
        Loader = new ContentLoader(CharacterContent.Root, World.Log, types) { TemplateWorld = World };
        World.Physics.ApplySettings(Loader.Settings);
        Test.Scene("level", SdkBoot.Scene(_ => build?.Invoke(this))).Boot();
        // Frame 0 runs the managers' processing pass; the next frames let actors finish their set-up.
        Test.Step(3);
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public ContentLoader Loader { get; }

    public MemoryLogSink Log => Test.Log;

    public MemoryLogSink Errors => Test.ErrorLog;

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

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>Steps frames until <paramref name="seconds"/> of scaled time have passed (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds) => Test.StepSeconds(seconds);

    /// <summary>Teleports <paramref name="runner"/> to <paramref name="position"/> and runs frames until a fixed step has reported it.</summary>
    public void MoveTo(Component runner, Vector3 position)
    {
        runner.Transform.Position = position;
        Test.StepUntilFixedStep();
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
