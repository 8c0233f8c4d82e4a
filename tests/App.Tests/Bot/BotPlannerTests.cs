/*
 * Builds small physics worlds in code and asks BotPlanner for a sideways speed, without loading
 * scenes or starting the host. Track makes the world, the ground and the player, lets the case add
 * its objects and steps once; Steer then finds the player, refreshes a BotView and plans. The
 * tests read the sign of the speed, where positive means +x, the player's right, and the worth of
 * the best path.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Timing;
using VorlaSDK.Pickables;

namespace App.Tests.Bot;

/// <summary>
/// Which way the smart bot steers, on tiny tracks built in code: a player standing at the origin
/// facing +z on an 8 m wide ground, and whatever the case puts ahead of it.
/// </summary>
[Collection(BotStaticsCollection.Name)]
public sealed class BotPlannerTests
{
    private const int GroundLayer = 8;

    /// <summary>
    /// Everything is created inside one batch, and the single step after it lets the world take in
    /// the objects before a view reads them. The fixed seed and virtual clock make each run repeat.
    /// A groundTo not above groundFrom gives no first ground piece.
    /// </summary>
    private static World Track(Action<World> build, float groundFrom = -5f, float groundTo = 60f)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), FixedDeltaTime = 0.02f, Seed = 1 });
        world.BeginCreationBatch();
        if (groundTo > groundFrom) Ground(world, -4f, 4f, groundFrom, groundTo);
        SceneObject player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        RigidBody body = player.AddComponent<RigidBody>();
        body.UseGravity = false;
        player.AddComponent<BoxCollider>();
        // The mask has only the bit of the layer that Ground gives its pieces. Change one without
        // the other and the player no longer finds ground.
        player.AddComponent<PlayerControl>().m_groundMask = new LayerMask(1 << GroundLayer);
        build(world);
        world.EndCreationBatch();
        world.Step();
        return world;
    }

    /// <summary>
    /// Turns edges into a centre and a size. With x from -4 to 4 and z from 16 to 60 the centre is
    /// (0, -0.5, 38) and the size (8, 1, 44); one metre of height around -0.5 puts the top at y =
    /// 0.
    /// </summary>
    private static void Ground(World world, float x0, float x1, float z0, float z1)
    {
        SceneObject g = world.CreateObject("Ground");
        g.Layer = GroundLayer;
        g.Transform.Position = new Vector3((x0 + x1) / 2f, -0.5f, (z0 + z1) / 2f);
        g.AddComponent<BoxCollider>().Size = new Vector3(x1 - x0, 1f, z1 - z0);
    }

    /// <summary>
    /// A zero richness adds no task and zero coins add no stat, so an item carries only what its
    /// case names. The sign of richness makes it good or bad.
    /// </summary>
    private static void Item(World world, float x, float z, float richness = 0f, int coins = 0)
    {
        SceneObject o = world.CreateObject("Item");
        o.Transform.Position = new Vector3(x, 0.5f, z);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        Pickable p = o.AddComponent<Pickable>();
        if (richness != 0f) p.tasksOnEquip = new List<IPickableTask?> { new ChangeRichness { richness = richness } };
        if (coins != 0)
        {
            var coin = DataAsset.Create<PickableStatTag>();
            coin.pName = "coin";
            p.statsToAdd = new List<PickableStat?> { new() { tag = coin, pickable_value = coins } };
        }
    }

    /// <summary>
    /// The width is centred on x. The case with x = 1 and width 4 fills -1 to 3, which leaves three
    /// metres free on the left and one on the right.
    /// </summary>
    private static void Block(World world, float x, float z, float width)
    {
        SceneObject o = world.CreateObject("Block");
        o.Transform.Position = new Vector3(x, 1f, z);
        o.AddComponent<BoxCollider>().Size = new Vector3(width, 2f, 1f);
    }

    private static void Pad(World world, float x, float z)
    {
        SceneObject o = world.CreateObject("Pad");
        o.Transform.Position = new Vector3(x, 0.25f, z);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 0.5f, 1f);
        o.AddComponent<JumpTrampoline>();
    }

    private static float Steer(World world) => Steer(world, out _);

    /// <summary>
    /// FindPlayer comes first, since Refresh works on the view that found the player. A new view
    /// and planner for each call keep one case's plan from affecting another.
    /// </summary>
    private static float Steer(World world, out BotPlanner planner)
    {
        var view = new BotView();
        Assert.True(view.FindPlayer(world));
        view.Refresh(world);
        planner = new BotPlanner();
        return planner.Plan(view, world.Time.UnscaledTime);
    }

    /// <summary>
    /// The number is the expected sign of the speed: -1 left, 0 straight on, 1 right. In the case
    /// of two bad items the second stands at x = 1.6, so the way past the first is on the left.
    /// </summary>
    public static TheoryData<string, Action<World>, int> Cases => new()
    {
        { "nothing ahead", _ => { }, 0 },
        { "a bad item beside the lane", w => Item(w, 2.5f, 8f, richness: -2f), 0 },
        { "a good item to the right", w => Item(w, 2f, 12f, richness: 1f), 1 },
        { "coins to the left", w => Item(w, -2f, 12f, coins: 3), -1 },
        { "a bad item ahead with a good one to the right", w => { Item(w, 0f, 10f, richness: -2f); Item(w, 2.5f, 10f, richness: 1f); }, 1 },
        { "a bad item ahead with another to the right", w => { Item(w, 0f, 10f, richness: -1f); Item(w, 1.6f, 10f, richness: -1f); }, -1 },
        { "a block ahead with room on the left", w => Block(w, 1f, 10f, width: 4f), -1 },
        { "a gap whose only way over is a jump pad on the left", w => { Ground(w, -4f, 4f, 16f, 60f); Pad(w, -2.5f, 7f); }, -1 },
    };

    /// <summary>
    /// The word "gap" in the label selects the shorter ground, so renaming that case changes its
    /// track. With ground to z = 9 and again from 16, the hole is 7 m long.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bot_steers_toward_what_is_worth_it_and_away_from_harm(string what, Action<World> build, int side)
    {
        // The gap case stops the first ground piece at z = 9: the pad at z = 7 is the way over.
        World world = what.Contains("gap") ? Track(build, groundTo: 9f) : Track(build);

        float speed = Steer(world, out BotPlanner planner);

        // Zero must be exact: even a tiny sideways speed has a sign and fails a case that expects
        // none.
        Assert.True(Math.Sign(speed) == side, $"{what}: steered at {speed} m/s (first step {planner.FirstStep}, best path worth {planner.BestValue}), expected side {side}");
    }

    [Fact]
    public void A_runner_already_in_the_air_over_a_gap_after_a_pad_does_not_flee_the_gap()
    {
        // The hole runs from z = 2 to 14. At 20 m/s forward, a flight of about a second carries
        // the runner roughly 20 m, past the far edge.
        World world = Track(w => Ground(w, -4f, 4f, 14f, 60f), groundTo: 2f);
        PlayerControl player = world.FindFirst<PlayerControl>()!;
        var view = new BotView();
        view.FindPlayer(world);
        view.Refresh(world);
        var planner = new BotPlanner();

        // The jump starts at full speed: the flight covers the gap, so nothing ahead is worth a swerve.
        player.isJumping = true;
        player.isGrounded = false;
        player.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 20f, 20f);
        float speed = planner.Plan(view, world.Time.UnscaledTime);

        Assert.Equal(0f, speed);
        // A speed of zero could also come from a plan in which every path falls, so the value of
        // the best path is checked as well.
        Assert.True(planner.BestValue > BotPlanner.Fatal / 2, $"the plan sees a fall: {planner.BestValue}");
    }

    [Fact]
    public void The_flight_of_the_default_jump_lasts_about_a_second()
    {
        // 20 m/s up, the rise slowing by the accumulated jump time × 2 each frame, then 20 m/s down.
        float seconds = BotView.FlightSeconds(new PlayerJumpDesc());

        Assert.InRange(seconds, 0.9f, 1.1f);
        Assert.Equal(0f, BotView.FlightSeconds(null));
    }
}
