using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Timing;
using VorlaSDK.Movement;
using VorlaSDK.Pickables;

namespace App.Tests.Bot;

/// <summary>
/// The smart bot and the hazards, on tiny tracks built in code: a player at the origin running
/// +z at 20 m/s over an 8 m wide ground (or a catwalk), and the hazard ahead.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed partial class BotHazardTests
{
    private const int GroundLayer = 8;

    private static World Track(Action<World> build, float playerX = 0f, float groundTo = 60f)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        world.BeginCreationBatch();
        Ground(world, -5f, groundTo);
        SceneObject player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(playerX, 0.5f, 0f);
        RigidBody body = player.AddComponent<RigidBody>();
        body.UseGravity = false;
        player.AddComponent<BoxCollider>();
        player.AddComponent<PlayerControl>().m_groundMask = new LayerMask(1 << GroundLayer);
        build(world);
        world.EndCreationBatch();
        world.Step();
        return world;
    }

    private static void Ground(World world, float z0, float z1)
    {
        SceneObject g = world.CreateObject("Ground");
        g.Layer = GroundLayer;
        g.Transform.Position = new Vector3(0f, -0.5f, (z0 + z1) / 2f);
        g.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, z1 - z0);
    }

    // A cart sliding between x -3 and 3 at z; its shuttle copy is made by hand, as the actor manager would.
    private static void Cart(World w, float z, float speed, float phase)
    {
        SceneObject path = w.CreateObject("Path");
        Waypoint waypoint = path.AddComponent<Waypoint>();
        w.CreateObject("A", path.Transform).Transform.Position = new Vector3(-3f, 0.5f, z);
        w.CreateObject("B", path.Transform).Transform.Position = new Vector3(3f, 0.5f, z);
        SceneObject cart = w.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0f, 0.5f, z);
        cart.AddComponent<BoxCollider>().IsTrigger = true;
        MovingHazard hazard = cart.AddComponent<MovingHazard>();
        hazard.path = waypoint;
        var shuttle = DataAsset.Create<ShuttleMovement>();
        shuttle.speed = speed;
        shuttle.startPhase = phase;
        shuttle.OnInitModule(hazard);
        shuttle.SetCurve(new List<Transform?> { path.Transform.GetChild(0), path.Transform.GetChild(1) });
        hazard.commonMoveList = new List<MoveDescription?> { shuttle };
        hazard.tasksOnContact = new List<IPickableTask?> { new ChangeRichness { richness = -2f } };
        // Where the shuttle says it is now.
        Assert.True(shuttle.TryPositionAt(0f, out Vector3 at));
        cart.Transform.Position = at;
    }

    private static void Wind(World w, float z0, float z1, float push)
    {
        SceneObject o = w.CreateObject("Wind");
        o.Transform.Position = new Vector3(0f, 0f, (z0 + z1) / 2f);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(8f, 2f, z1 - z0);
        o.AddComponent<WindMachine>().pushSpeed = push;
    }

    private static void Bad(World w, float x, float z)
    {
        SceneObject o = w.CreateObject("Mud");
        o.Transform.Position = new Vector3(x, 0.5f, z);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        o.AddComponent<Pickable>().tasksOnEquip = new List<IPickableTask?> { new ChangeRichness { richness = -2f } };
    }

    // A catwalk from z to z + 16, 3 m wide narrowing to 1 m, centred on x = 0.
    private static void Catwalk(World w, float z)
    {
        SceneObject o = w.CreateObject("Catwalk");
        o.Transform.Position = new Vector3(0f, 0f, z);
        for (int i = 0; i < 8; i++) w.CreateObject("Plank " + i, o.Transform).AddComponent<BoxCollider>().SceneObject.Layer = GroundLayer;
        Catwalk walk = o.AddComponent<Catwalk>();
        walk.length = 16f;
        walk.startWidth = 3f;
        walk.endWidth = 1f;
        walk.Layout();
    }

    private static float Steer(World world, out BotPlanner planner, out BotView view)
    {
        world.FindFirst<PlayerControl>()!.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 20f);
        view = new BotView();
        Assert.True(view.FindPlayer(world));
        view.Refresh(world);
        planner = new BotPlanner();
        return planner.Plan(view, world.Time.UnscaledTime);
    }

    public static TheoryData<string, Action<World>, float, float, float> Cases => new()
    {
        // The runner is at z 10 in half a second; the cart, at x 3 now and heading left at 6 m/s, is then in the middle.
        { "a cart sliding into the runner's lane", w => Cart(w, 10f, speed: 6f, phase: 0.5f), 0f, -100f, -0.5f },
        // Parked at the right end (a crawl): the lane in the middle stays clear.
        { "a cart standing at the side", w => Cart(w, 10f, speed: 0.001f, phase: 0.5f), 0f, -0.01f, 0.01f },
        // Nothing ahead but the wind blowing right at 3 m/s: the bot leans against it.
        { "a wind blowing right", w => Wind(w, -5f, 40f, push: 3f), 0f, -4f, -2f },
        { "a wind blowing right with mud downwind", w => { Wind(w, -5f, 40f, push: 3f); Bad(w, 2f, 12f); }, 0f, -100f, -2f },
        // The catwalk's far end is 1 m wide on the centre line: a runner on the right moves in.
        { "a catwalk narrowing toward the middle", w => { Catwalk(w, 5f); Ground(w, 21f, 60f); }, 1.3f, -100f, -0.3f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bot_keeps_clear_of_each_hazard(string what, Action<World> build, float playerX, float min, float max)
    {
        World world = what.Contains("catwalk") ? Track(build, playerX, groundTo: 5f) : Track(build, playerX);

        float speed = Steer(world, out BotPlanner planner, out BotView view);

        Assert.True(speed >= min && speed <= max, $"{what}: steered at {speed} m/s (first step {planner.FirstStep}, best path worth {planner.BestValue}), expected {min} to {max}");
        // Its best path costs nothing: the hazard is seen and got round, not run through.
        Assert.True(planner.BestValue > -BotView.BadPickupBase, $"{what}: best path worth {planner.BestValue}");
        if (what.Contains("cart")) Assert.Equal(1, view.HazardCount);
        if (what.Contains("wind")) Assert.Equal(1, view.WindCount);
    }

    [Fact]
    public void Planning_around_carts_and_wind_allocates_nothing()
    {
        World world = Track(w =>
        {
            Cart(w, 10f, speed: 6f, phase: 0.5f);
            Cart(w, 20f, speed: 3f, phase: 0.2f);
            Wind(w, -5f, 40f, push: 3f);
        });
        Steer(world, out BotPlanner planner, out BotView view);
        planner.Plan(view, world.Time.UnscaledTime);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) planner.Plan(view, world.Time.UnscaledTime + i / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Each level has one hazard kind and nothing else that costs: a runner starting at richness 3 of 5
    // (DECENT) that is hit once drops to UGLY, twice dies.
    // With the hazards the level line counts at the start.
    public static TheoryData<string, string> Levels => new()
    {
        { "carts", "6 carts, 0 winds, 0 catwalks" },
        { "wind", "0 carts, 1 winds, 0 catwalks" },
        { "catwalk", "0 carts, 0 winds, 1 catwalks" },
    };

    private static BotTrack Level(string kind) => kind switch
    {
        // Six carts, each at another point of its round, so every line across is swept at some moment.
        "carts" => Enumerable.Range(0, 6).Aggregate(new BotTrack(140f), (t, i) => t.Cart(30f + 15f * i, speed: 3f, phase: i / 6f)),
        // The wind blows toward mud along the right side.
        "wind" => Enumerable.Range(0, 12).Aggregate(new BotTrack(140f).Wind(15f, 110f, push: 3f), (t, i) => t.Bad(2.6f, 25f + 7f * i)),
        // The gap is crossed only on a catwalk narrowing to 0.8 m left of the middle.
        _ => new BotTrack(120f).Gap(40f, 56f).Catwalk(-2f, 40f, 16f, endWidth: 0.8f),
    };

    [GeneratedRegex(@"^level 1 \(level_01\): (won|lost) in [0-9.]+ s, coins \d+, dress ([A-Za-z]+), richness [\d.]+ \(lowest ([\d.]+)\)", RegexOptions.Multiline)]
    private static partial Regex LevelLine();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_smart_bot_gets_past_each_hazard_untouched_where_holding_straight_loses(string kind, string counted)
    {
        using var content = new BotContent(Level(kind));

        HostRun smart = content.Run("--headless --bot --play-all");
        HostRun straight = content.Run("--headless --bot straight --play-all");

        Match s = LevelLine().Match(smart.Output.Replace("\r", ""));
        Assert.True(s.Success, smart.Output + smart.Error);
        // Never touched: its richness never fell below the start's 3.
        Assert.True(s.Groups[1].Value == "won" && s.Groups[2].Value == "DECENT" && s.Groups[3].Value == "3", $"{kind}: the smart bot {s.Value}\n{smart.Error}");
        Assert.Contains($" pads, {counted}, ", smart.Output);
        Match t = LevelLine().Match(straight.Output.Replace("\r", ""));
        Assert.True(t.Success, straight.Output + straight.Error);
        Assert.True(t.Groups[1].Value == "lost" || float.Parse(t.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) < 3f, $"{kind}: holding straight {t.Value}");
    }
}
