using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Vorla.Testing;
using VorlaSDK;
using VorlaSDK.Animation;
using VorlaSDK.InputLib;

namespace Game.Tests.Support;

/// <summary>
/// One launch of the runner game, headless: a boot scene with the system manager, a persisting
/// actor manager and input hub (holding a <see cref="RunnerInputModule"/>), the level manager
/// and the analytics hook; level scenes built by the test. Input goes through the world's feed
/// as a player's would. Screen 1080 × 1920.
/// </summary>
public sealed class RunnerGame : IDisposable
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;

    public static readonly Vector2 ScreenCentre = new(ScreenWidth / 2f, ScreenHeight / 2f);

    private readonly TempDirectory _dir = new();

    public RunnerGame(Action<World> level, Action<World>? secondLevel = null)
    {
        Input = DataAsset.Create<RunnerInputModule>();
        Game = new LevelWorld(_dir.File("prefs.json"), ["boot", "level_01", "level_02"], configure: m => PlaceSystems(m.World, Input));
        Game.Source.Add("level_01", (w, _) => level(w));
        Game.Source.Add("level_02", (w, _) => (secondLevel ?? level)(w));
    }

    public LevelWorld Game { get; }

    public World World => Game.World;

    public RunnerInputModule Input { get; }

    /// <summary>Errors and exceptions the engine caught (whatever the debug switch says).</summary>
    public MemoryLogSink Errors => Game.Errors;

    public IEnumerable<string> Exceptions => Errors.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message);

    private static void PlaceSystems(World world, RunnerInputModule input)
    {
        SdkBoot.PlaceManagers(world, persistActorManager: true);
        VInput hub = world.CreateObject("Input").AddComponent<VInput>();
        hub.persistAcrossScenes = true;
        hub.inputs = new List<BaseInputModule?> { input };
    }

    /// <summary>Boots, lets the level arrive at the end of frame 0 and runs <paramref name="settle"/> more frames (actor init and bound movement copies).</summary>
    public RunnerGame Launch(int settle = 3)
    {
        World.Input.Feed.SetScreenSize(ScreenWidth, ScreenHeight);
        World.Input.Feed.SetPointer(ScreenCentre);
        Game.Launch();
        Step(settle);
        return this;
    }

    public void Step(int frames = 1) => World.Step(frames);

    // ---- input, as a player gives it ----

    public void PointerTo(Vector2 position) => World.Input.Feed.SetPointer(position);

    public void Press(Vector2? at = null)
    {
        if (at is { } p) World.Input.Feed.SetPointer(p);
        World.Input.Feed.PressButton(0);
    }

    public void Release() => World.Input.Feed.ReleaseButton(0);

    /// <summary>Moves the held pointer by <paramref name="dx"/> pixels and runs one frame.</summary>
    public void DragFrame(float dx)
    {
        Vector2 p = World.Input.MousePosition;
        World.Input.Feed.SetPointer(p.X + dx, p.Y);
        Step();
    }

    /// <summary>Presses at the screen centre and runs the frame that sees the press.</summary>
    public void Tap()
    {
        Press(ScreenCentre);
        Step();
    }

    public void Dispose() => _dir.Dispose();

    // ---- scene pieces ----

    public static ActorTag PlayerTag() => TestTags.Make("Player", isPlayer: true);

    public static ActorTag RivalTag() => TestTags.Make("Rival");

    public static Camera MainCamera(World world, Vector3 position)
    {
        SceneObject o = world.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    /// <summary>A static box whose top face is at y = <paramref name="top"/>, on <paramref name="layer"/>.</summary>
    public static SceneObject Ground(World world, float top = 0f, int layer = GroundLayer, float length = 400f, float width = 40f)
    {
        SceneObject ground = world.CreateObject("Ground");
        ground.Layer = layer;
        ground.Transform.Position = new Vector3(0f, top - 0.5f, length / 2f - 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, length);
        return ground;
    }

    public const int GroundLayer = 8;
    public const int WallLayer = 9;

    /// <summary>
    /// A runner: a 1 m box (body, collider, renderer) standing on y = 0 at <paramref name="position"/>'s
    /// x and z, with an animator that has played <paramref name="startClip"/> when given.
    /// </summary>
    public static RunnerActor Runner(World world, string name, Vector3 position, ActorTag tag, bool gravity = false)
    {
        SceneObject o = world.CreateObject(name);
        o.Transform.Position = position;
        RigidBody body = o.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        body.FreezeRotation = true;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        o.AddComponent<MeshRenderer>();
        o.AddComponent<Animator>();
        o.AddComponent<FAnimator>();
        RunnerActor actor = o.AddComponent<RunnerActor>();
        actor.tags = new List<ActorTag?> { tag };
        SceneObject feet = world.CreateObject("Feet", o.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        actor.legBottom = feet.Transform;
        return actor;
    }

    /// <summary>A walkable rectangle from (-w/2, 0, -20) to (w/2, 0, length - 20).</summary>
    public static NavSurface NavFloor(World world, float length = 400f, float width = 40f)
    {
        NavSurface surface = world.CreateObject("Nav floor").AddComponent<NavSurface>();
        float x = width / 2f, z0 = -20f, z1 = length - 20f;
        surface.Polygons.Add(new NavPolygon(new Vector3(-x, 0f, z0), new Vector3(-x, 0f, z1), new Vector3(x, 0f, z1), new Vector3(x, 0f, z0)));
        return surface;
    }

    /// <summary>A one-second clip of nothing (it animates no transform).</summary>
    public static AnimationClip Clip(string name, bool loop = true, float length = 1f) => AnimationClip.Build(name, length, loop);
}
