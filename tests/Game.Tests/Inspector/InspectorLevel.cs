using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Runners;
using Game.Tests.Support;
using VorlaSDK;
using VorlaSDK.Movement;

namespace Game.Tests.Inspector;

/// <summary>
/// A small level for the inspector: the dressed player (richness 5) followed by the camera, a rival
/// runner at (3, 0.5, 4) (richness 2), a moveable actor without body or collider (so it fails
/// validation), a waypoint of three points, a line trampoline, a walkable floor and a
/// <see cref="Mover"/>. The inspector's key watch is added to the world; the inspector itself comes
/// with the first key. Screen 1080 × 1920, so the panel is drawn at twice its reference size.
/// </summary>
public sealed class InspectorLevel : IDisposable
{
    public static readonly Color WaypointColor = Color.FromHex("#00FFCC");
    public static readonly Color PadColor = Color.FromHex("#3366FF");

    public readonly DressedRunner Dressed = new();
    public RunnerActor Rival = null!;
    public MoveableActor Broken = null!;
    public Waypoint Path = null!;
    public PathTrampoline Pad = null!;
    public Mover Mover = null!;
    public GameCamFollow CameraFollow = null!;

    public InspectorLevel()
    {
        Game = new RunnerGame(Build);
        Hotkeys = InspectorHotkeys.Add(World);
    }

    public RunnerGame Game { get; }

    public World World => Game.World;

    public InspectorHotkeys Hotkeys { get; }

    public GameInspector Inspector => Hotkeys.Inspector ?? throw new InvalidOperationException("no inspector key was pressed yet");

    public RunnerActor Player => Dressed.Runner;

    public InspectorLevel Launch()
    {
        Game.Launch();
        return this;
    }

    /// <summary>Presses <paramref name="key"/> for one frame and releases it in the next, running both frames.</summary>
    public void Key(KeyCode key)
    {
        Press(key);
        Release(key);
    }

    /// <summary>Presses <paramref name="key"/> and runs the frame that sees the press.</summary>
    public void Press(KeyCode key)
    {
        World.Input.Feed.PressKey(key);
        World.Step();
    }

    public void Release(KeyCode key)
    {
        World.Input.Feed.ReleaseKey(key);
        World.Step();
    }

    /// <summary>Presses and releases button 0 over <paramref name="at"/>, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Game.Press(at);
        World.Step();
        Game.Release();
        World.Step();
    }

    public static Vector2 CentreOf(Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>Runs frames until the inspector's next refresh has passed.</summary>
    public void StepPastRefresh() => World.Step((int)MathF.Ceiling(Inspector.refreshInterval * 60f) + 1);

    public void Dispose() => Game.Dispose();

    private void Build(World w)
    {
        Dressed.Build(w);
        CameraFollow = w.MainCamera!.SceneObject.AddComponent<GameCamFollow>();
        CameraFollow.target = Player.Transform;
        RunnerGame.NavFloor(w);

        Rival = RunnerGame.Runner(w, "Rival", new Vector3(3f, 0.5f, 4f), RunnerGame.RivalTag());
        Rival.richness = 2f;
        Rival.maxRichness = 5f;

        // Physics ticks and contact events without a body or a collider: validation refuses it.
        Broken = w.CreateObject("Broken").AddComponent<MoveableActor>();

        SceneObject path = w.CreateObject("Path");
        Path = path.AddComponent<Waypoint>();
        Path.pathColor = WaypointColor;
        for (int i = 0; i < 3; i++) w.CreateObject("P" + i, path.Transform).Transform.Position = new Vector3(-4f, 1f, 5f + 5f * i);

        SceneObject pad = w.CreateObject("Pad");
        pad.Transform.Position = new Vector3(-6f, 0f, 10f);
        BoxCollider trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        SceneObject landing = w.CreateObject("Landing", pad.Transform);
        landing.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        Pad = pad.AddComponent<PathTrampoline>();
        Pad.pathMode = PathMode.FollowLine;
        Pad.orienterForNext = landing.Transform;
        Pad.pathColor = PadColor;

        Mover = w.CreateObject("Mover").AddComponent<Mover>();
    }
}

/// <summary>Moves its object along x by <see cref="speed"/> × the frame's scaled delta every frame.</summary>
public sealed class Mover : Behaviour
{
    public float speed = 6f;

    protected override void OnFrame() => Transform.Position += new Vector3(speed * World.Time.DeltaTime, 0f, 0f);
}
