using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Slice;

namespace Game.Tests.Levels;

/// <summary>
/// One shipped level, booted the way the app's <c>--level K</c> boots it, with what the layout tests
/// measure: the solid stretches of runway (from the ground colliders down the middle), the gaps
/// between them, the finish, the player and the rivals.
/// </summary>
internal sealed class LevelLayout : IDisposable
{
    /// <summary>The levels this suite covers: every level scene after the first (those the level tool writes).</summary>
    public static readonly string[] Scenes = Enumerable.Range(2, 23).Select(n => $"level_{n:00}").ToArray();

    public static IEnumerable<object[]> All() => Scenes.Select(s => new object[] { s });

    public const float RunnerHalfWidth = 0.28f;

    private LevelLayout(string scene)
    {
        Scene = scene;
        int index = Game.Content.ReadBuildList().ToList().IndexOf(scene);
        if (index < 0) throw new InvalidOperationException($"{scene} is not in content/build.json");
        LevelManager.RequestDevelopmentStart(Game.World, index);
        Game.World.Boot(0);
        // The level manager silences debug output at boot; keep it on to hear what the level's creation says.
        Game.World.Log.DebugOutputEnabled = true;
        Game.Step(5);
        if (Game.World.Scenes.ActiveScene.Name != scene) throw new InvalidOperationException($"booted into {Game.World.Scenes.ActiveScene.Name}, not {scene}");

        Finish = Game.World.FindFirst<EndPointControl>() ?? throw new InvalidOperationException(scene + " has no end point");
        Player = Game.Player;
        Rivals = Game.Rivals;
        Stretches = MeasureStretches(Game.World, Finish.Transform.Position.Z);
    }

    public static LevelLayout Boot(string scene) => new(scene);

    public ShippedGame Game { get; } = new();

    public string Scene { get; }

    public World World => Game.World;

    public EndPointControl Finish { get; }

    public PlayerControl Player { get; }

    public List<AIControl> Rivals { get; }

    /// <summary>Solid runway from the start to the finish, in order along z.</summary>
    public List<(float Start, float End)> Stretches { get; }

    public IEnumerable<(float Start, float End)> Gaps => Stretches.Zip(Stretches.Skip(1), (a, b) => (a.End, b.Start));

    /// <summary>Warnings, errors and exceptions of the run so far, but the development start's own notice.</summary>
    public IEnumerable<string> Reports => Game.Log.Entries.Concat(Game.Errors.Entries)
        .Where(e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("Development start", StringComparison.Ordinal))
        .Select(e => $"{e.Level}: {e.Message}").Distinct();

    public List<T> All<T>() where T : Component => World.FindAll<T>();

    public static Bounds TriggerBounds(Component c)
        => c.SceneObject.GetComponent<Collider>()?.Bounds ?? throw new InvalidOperationException(c.SceneObject.Name + " has no trigger");

    /// <summary>Whether some solid stretch holds <paramref name="z"/> (with a margin inside its ends).</summary>
    public bool OnGround(float z, float margin = 0f) => Stretches.Any(s => z >= s.Start + margin && z <= s.End - margin);

    // Ground down the middle of the runway: boxes on the ground layer whose top is the runway's.
    private static List<(float, float)> MeasureStretches(World world, float finishZ)
    {
        int ground = -1;
        for (int i = 0; i < 32; i++)
        {
            if (world.Physics.LayerName(i) == "Ground") ground = i;
        }
        var spans = world.FindAll<Collider>()
            .Where(c => c.SceneObject.Layer == ground && !c.IsTrigger && c.Enabled)
            .Select(c => c.Bounds)
            .Where(b => b.Min.X < -3f && b.Max.X > 3f && MathF.Abs(b.Max.Y) < 0.05f && b.Min.Z < finishZ)
            .Select(b => (Start: b.Min.Z, End: MathF.Min(b.Max.Z, finishZ)))
            .OrderBy(s => s.Start)
            .ToList();
        var merged = new List<(float, float)>();
        foreach (var s in spans)
        {
            if (merged.Count > 0 && s.Start <= merged[^1].Item2 + 0.01f) merged[^1] = (merged[^1].Item1, MathF.Max(merged[^1].Item2, s.End));
            else merged.Add(s);
        }
        return merged;
    }

    /// <summary>
    /// Seconds from a jump's take-off until the runner is back at the take-off height, stepping the
    /// player's vertical rule at 60 frames per second.
    /// </summary>
    public static float FlightSeconds(PlayerJumpDesc desc)
    {
        const float dt = 1f / 60f;
        float vy = desc.m_initialJumpVelotity, height = 0f, jumpTimer = 0f, constantTimer = 0f, fallTimer = 0f;
        bool rising = true;
        for (int frame = 1; frame < 60 * 20; frame++)
        {
            if (rising && desc.m_useGravityForJump)
            {
                jumpTimer += dt;
                vy -= jumpTimer * desc.m_gravityForJump;
                rising = vy >= 0f;
            }
            else if (rising)
            {
                constantTimer += dt;
                rising = constantTimer <= desc.m_constantJumpTime;
            }
            else if (desc.m_useGravityForLanding)
            {
                fallTimer += dt;
                vy -= desc.m_gravityForLanding * fallTimer;
                if (desc.m_useSpeedCapForLanding) vy = MathF.Max(vy, -desc.m_minLandingSpeed);
            }
            else
            {
                vy = -desc.m_constantLandingSpeed;
            }
            height += vy * dt;
            if (!rising && height <= 0f) return frame * dt;
        }
        return float.PositiveInfinity;
    }

    public static bool Covers(Bounds b, float x) => b.Min.X < x + RunnerHalfWidth && b.Max.X > x - RunnerHalfWidth;

    public static string At(Vector3 p) => $"({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##})";

    public void Dispose() => Game.Dispose();
}
