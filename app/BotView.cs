using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using VorlaSDK.Pickables;

namespace App;

/// <summary>
/// What the bot sees of the loaded level: the player, the HUD, the pickups with what each is
/// worth, the ground, walls, deadly volumes, trampolines and the end point. It only reads the scene; the lists
/// are rebuilt now and then, since pickups may be spawned and trampolines switched on.
/// </summary>
public sealed class BotView
{
    /// <summary>Worth of one unit of richness gained while below the maximum.</summary>
    public const float RichnessGainValue = 4f;

    /// <summary>Worth of a richness gain while already at the maximum (it is wasted).</summary>
    public const float FullRichnessGainValue = 0.5f;

    /// <summary>Cost of any richness loss, plus <see cref="RichnessLossValue"/> per unit.</summary>
    public const float BadPickupBase = 20f;

    public const float RichnessLossValue = 10f;

    /// <summary>Worth of one coin.</summary>
    public const float CoinValue = 1f;

    /// <summary>Worth of a speed-up and cost of a slow-down.</summary>
    public const float SpeedUpValue = 0.5f;

    public const float SlowDownValue = 2f;

    // Sized for a long level up front, so listing it again never grows them mid-run.
    private readonly List<Pickable> _pickables = new(512);
    private readonly List<Collider> _colliders = new(4096);
    private readonly List<FallZone> _fallZones = new(32);
    private readonly List<JumpTrampoline> _jumpPads = new(32);
    private readonly List<PathTrampoline> _pathPads = new(32);
    private readonly List<EndPointControl> _ends = new(4);
    private readonly List<MovingHazard> _movingHazards = new(32);
    private readonly List<WindMachine> _windMachines = new(16);

    internal readonly List<BotPickup> Pickups = new(512);
    internal readonly List<Bounds> Grounds = new(256);
    internal readonly List<Bounds> Walls = new(512);
    internal readonly List<Bounds> Deadly = new(32);
    internal readonly List<BotPad> Pads = new(32);
    internal readonly List<Bounds> Goals = new(4);
    internal readonly List<BotHazard> Hazards = new(32);
    internal readonly List<BotWind> Winds = new(16);

    /// <summary>The player's control, or null while the level has none.</summary>
    public PlayerControl? Player { get; private set; }

    public RunnerActor? Runner { get; private set; }

    public RigidBody? Body { get; private set; }

    /// <summary>The collider on the player's own object (its footprint).</summary>
    public Collider? PlayerCollider { get; private set; }

    public GameUI? Ui { get; private set; }

    public int PickupCount => Pickups.Count;

    public int GroundCount => Grounds.Count;

    public int WallCount => Walls.Count;

    public int DeadlyCount => Deadly.Count;

    public int PadCount => Pads.Count;

    public int GoalCount => Goals.Count;

    public int HazardCount => Hazards.Count;

    public int WindCount => Winds.Count;

    /// <summary>Forgets the level (a new scene arrived).</summary>
    public void Clear()
    {
        Player = null;
        Runner = null;
        Body = null;
        PlayerCollider = null;
        Ui = null;
        Pickups.Clear();
        Grounds.Clear();
        Walls.Clear();
        Deadly.Clear();
        Pads.Clear();
        Goals.Clear();
        Hazards.Clear();
        Winds.Clear();
    }

    /// <summary>Looks for the player and the HUD; true when there is a player to drive.</summary>
    public bool FindPlayer(World world)
    {
        if (!Player.Exists())
        {
            Player = world.FindFirst<PlayerControl>();
            Runner = Player?.SceneObject.GetComponent<RunnerActor>();
            Body = Player?.SceneObject.GetComponent<RigidBody>();
            PlayerCollider = Player?.SceneObject.GetComponent<Collider>();
        }
        if (!Ui.Exists())
        {
            // The HUD is reached statically by the game; only this world's counts.
            GameUI? ui = GameUI.Instance;
            Ui = ui is not null && ui.World == world ? ui : world.FindFirst<GameUI>();
        }
        return Player.Exists();
    }

    /// <summary>Lists the level's pickups, ground, walls, deadly volumes, trampolines and end point again.</summary>
    public void Refresh(World world)
    {
        RefreshPickups(world);
        RefreshTrack(world);
    }

    /// <summary>Lists the pickups again with what each is worth (they are collected, hidden and spawned as the level goes).</summary>
    public void RefreshPickups(World world)
    {
        Pickups.Clear();
        if (!Player.Exists()) return;
        PickableStatTag? coinTag = Ui.Exists() ? Ui.coinTag : null;
        _pickables.Clear();
        world.FindAll(_pickables);
        for (int i = 0; i < _pickables.Count; i++)
        {
            Pickable p = _pickables[i];
            if (p.whoCanPick == AllowableType.AIOnly || p.picked) continue;
            Pickups.Add(Judge(p, coinTag));
        }
    }

    /// <summary>Lists the ground, walls, deadly volumes, trampolines and end point again.</summary>
    public void RefreshTrack(World world)
    {
        Grounds.Clear();
        Walls.Clear();
        Deadly.Clear();
        Pads.Clear();
        Goals.Clear();
        Hazards.Clear();
        Winds.Clear();
        PlayerControl? player = Player;
        if (!player.Exists()) return;
        RefreshHazards(world);

        LayerMask ground = player.m_groundMask;
        _colliders.Clear();
        world.FindAll(_colliders);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!c.Enabled || c.IsTrigger) continue;
            if (ground.Contains(c.SceneObject.Layer))
            {
                Grounds.Add(c.Bounds);
                continue;
            }
            if (IsMovingPart(c)) continue;
            Walls.Add(c.Bounds);
        }

        _fallZones.Clear();
        world.FindAll(_fallZones);
        for (int i = 0; i < _fallZones.Count; i++)
        {
            FallZone zone = _fallZones[i];
            if (!zone.Enabled || !zone.killsPlayer) continue;
            AddTriggerBounds(zone.SceneObject, Deadly);
        }

        _jumpPads.Clear();
        world.FindAll(_jumpPads);
        for (int i = 0; i < _jumpPads.Count; i++)
        {
            JumpTrampoline pad = _jumpPads[i];
            if (!pad.Enabled || pad.whoCanJump == JumpMode.CanJumpNPC) continue;
            if (TriggerBounds(pad.SceneObject, out Bounds area))
                Pads.Add(new BotPad { Area = area, Jump = true, FlightSeconds = FlightSeconds(pad.player_jumpDesc) });
        }
        _pathPads.Clear();
        world.FindAll(_pathPads);
        for (int i = 0; i < _pathPads.Count; i++)
        {
            PathTrampoline pad = _pathPads[i];
            if (!pad.Enabled || pad.whoCanFollow == PathFollowMode.CanFollowNPC) continue;
            if (TriggerBounds(pad.SceneObject, out Bounds area)) Pads.Add(new BotPad { Area = area });
        }
        _ends.Clear();
        world.FindAll(_ends);
        for (int i = 0; i < _ends.Count; i++)
        {
            if (_ends[i].Enabled) AddTriggerBounds(_ends[i].SceneObject, Goals);
        }
    }

    // Moving hazards that hit the player, and wind machines that push it.
    private void RefreshHazards(World world)
    {
        _movingHazards.Clear();
        world.FindAll(_movingHazards);
        for (int i = 0; i < _movingHazards.Count; i++)
        {
            MovingHazard h = _movingHazards[i];
            if (!h.Enabled || !h.SceneObject.ActiveInHierarchy || h.whoCanHit == AllowableType.AIOnly) continue;
            float richness = h.RichnessPerHit();
            Collider? trigger = FirstTrigger(h.SceneObject);
            if (richness >= 0f || trigger is null) continue;
            Bounds b = trigger.Bounds;
            Hazards.Add(new BotHazard { Hazard = h, Offset = b.Center - h.Transform.Position, Size = b.Size, Richness = richness });
        }
        _windMachines.Clear();
        world.FindAll(_windMachines);
        for (int i = 0; i < _windMachines.Count; i++)
        {
            WindMachine w = _windMachines[i];
            if (!w.Enabled || !w.SceneObject.ActiveInHierarchy || w.whoIsPushed == AllowableType.AIOnly || !(w.pushSpeed > 0f)) continue;
            if (TriggerBounds(w.SceneObject, out Bounds area)) Winds.Add(new BotWind { Area = area, Push = w.Direction * w.pushSpeed });
        }
    }

    /// <summary>The push of the wind at <paramref name="at"/> on the ground plane (zero outside every wind).</summary>
    internal Vector3 WindAt(Vector3 at)
    {
        Vector3 push = Vector3.Zero;
        for (int i = 0; i < Winds.Count; i++)
        {
            Bounds b = Winds[i].Area;
            if (at.X >= b.Min.X && at.X <= b.Max.X && at.Z >= b.Min.Z && at.Z <= b.Max.Z && at.Y >= b.Min.Y - 1f && at.Y <= b.Max.Y) push += Winds[i].Push;
        }
        return push;
    }

    /// <summary>
    /// Seconds a jump of <paramref name="desc"/> lasts from take-off until the runner is back at
    /// the take-off height, stepping the player's vertical rule at 60 frames per second.
    /// </summary>
    public static float FlightSeconds(PlayerJumpDesc? desc)
    {
        if (desc is null) return 0f;
        const float dt = 1f / 60f;
        const int limit = 60 * 20;
        float vy = desc.m_initialJumpVelotity, height = 0f, jumpTimer = 0f, constantTimer = 0f, fallTimer = 0f;
        int frame = 0;
        bool rising = true;
        for (; frame < limit; frame++)
        {
            if (rising)
            {
                if (desc.m_useGravityForJump)
                {
                    jumpTimer += dt;
                    vy -= jumpTimer * desc.m_gravityForJump;
                    rising = vy >= 0f;
                }
                else
                {
                    constantTimer += dt;
                    rising = constantTimer <= desc.m_constantJumpTime;
                }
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
            if (!rising && height <= 0f) break;
        }
        return (frame + 1) * dt;
    }

    /// <summary>What a pickup is worth to the player, from its stats and tasks.</summary>
    internal static BotPickup Judge(Pickable p, PickableStatTag? coinTag)
    {
        var judged = new BotPickup { Pickable = p, Trigger = FirstTrigger(p.SceneObject) };
        judged.Area = BoundsOf(judged);
        float value = 0f, richness = 0f;
        List<PickableStat?>? stats = p.statsToAdd;
        if (stats is not null)
        {
            for (int i = 0; i < stats.Count; i++)
            {
                PickableStat? stat = stats[i];
                if (stat is null || stat.pickable_value == 0) continue;
                if (IsCoin(stat.tag, coinTag)) value += CoinValue * stat.pickable_value;
            }
        }
        List<IPickableTask?>? tasks = p.tasksOnEquip;
        if (tasks is not null)
        {
            for (int i = 0; i < tasks.Count; i++)
            {
                switch (tasks[i])
                {
                    case ChangeRichness change:
                        richness += change.richness;
                        break;
                    case ChangeMovementSpeed speed when speed.speedMultiplier > 1f:
                        value += SpeedUpValue;
                        break;
                    case ChangeMovementSpeed speed when speed.speedMultiplier < 1f:
                        value -= SlowDownValue;
                        break;
                }
            }
        }
        if (richness < 0f) value -= BadPickupBase + RichnessLossValue * -richness;
        judged.Value = value;
        judged.Richness = richness;

        MoveablePickable? walker = p.SceneObject.GetComponentInParent<MoveablePickable>();
        if (walker.Exists() && walker.isMoveable && walker.startPt.Exists() && walker.endPt.Exists())
        {
            judged.Walks = true;
            judged.WalkStart = walker.startPt.Position;
            judged.WalkEnd = walker.endPt.Position;
        }
        return judged;
    }

    /// <summary>The worth of <paramref name="pickup"/> now: richness gains count less at the maximum, a loss that would kill is fatal.</summary>
    internal float ValueNow(in BotPickup pickup, float fatal)
    {
        float value = pickup.Value;
        if (pickup.Richness == 0f) return value;
        RunnerActor? runner = Runner;
        float target = runner.Exists() ? runner.richnessTarget : 1f;
        float max = runner.Exists() ? runner.maxRichness : float.MaxValue;
        if (pickup.Richness < 0f) return target + pickup.Richness <= 0f ? value + fatal : value;
        return value + pickup.Richness * (target < max ? RichnessGainValue : FullRichnessGainValue);
    }

    private static bool IsCoin(PickableStatTag? tag, PickableStatTag? coinTag)
    {
        if (tag is null) return false;
        if (coinTag is not null) return ReferenceEquals(tag, coinTag);
        return tag.pName.Contains("coin", StringComparison.OrdinalIgnoreCase);
    }

    // Runners, pickups and trampolines move or vanish; they are not walls.
    private static bool IsMovingPart(Collider c)
    {
        SceneObject o = c.SceneObject;
        if (o.GetComponentInParent<RunnerActor>() is not null) return true;
        if (o.GetComponentInParent<Pickable>() is not null || o.GetComponentInParent<MoveablePickable>() is not null) return true;
        if (o.GetComponentInParent<JumpTrampoline>() is not null || o.GetComponentInParent<PathTrampoline>() is not null) return true;
        if (o.GetComponentInParent<MovingHazard>() is not null) return true;
        RigidBody? body = c.AttachedBody;
        return body is not null && !body.IsKinematic;
    }

    private static Collider? FirstTrigger(SceneObject o)
    {
        Collider? c = o.GetComponent<Collider>();
        if (c is not null && c.IsTrigger) return c;
        return o.GetComponentInChildren<Collider>();
    }

    private static bool TriggerBounds(SceneObject o, out Bounds bounds)
    {
        Collider? c = FirstTrigger(o);
        bounds = c is not null ? c.Bounds : default;
        return c is not null;
    }

    private static void AddTriggerBounds(SceneObject o, List<Bounds> into)
    {
        if (TriggerBounds(o, out Bounds b)) into.Add(b);
    }

    /// <summary>The bounds of <paramref name="pickup"/> now (a 1 m box at its position without a trigger).</summary>
    internal static Bounds BoundsOf(in BotPickup pickup)
    {
        if (!pickup.Walks && pickup.Area.Extents != Vector3.Zero) return pickup.Area;
        if (pickup.Trigger.Exists()) return pickup.Trigger.Bounds;
        return new Bounds(pickup.Pickable.Transform.Position, Vector3.One);
    }
}
