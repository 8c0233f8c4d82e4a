using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Game.Tests.Pickables;
using Game.Tests.Support;
using VorlaSDK.Movement;
using VorlaSDK.Pickables;

namespace Game.Tests.Hazards;

/// <summary>
/// The three hazards in tiny levels built in code with real runners (see <see cref="RaceTrack"/>):
/// the player stands at (-10, 0.5, 0) until it is moved, the rival at (0, 0.5, 0).
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HazardTests
{
    private static void Absorber(RunnerActor runner)
    {
        runner.SceneObject.AddComponent<StatAbsorber>().store = new List<PickableStat?>();
        runner.richness = 10f;
        runner.maxRichness = 12f;
    }

    // A cart sliding between (x0, 0, z) and (x1, 0, z): its trigger a 1 m box, costing 2 richness a contact.
    private static MovingHazard Cart(World w, float x0, float x1, float z, float speed, float phase = 0f, float rehit = 0.5f)
    {
        SceneObject path = w.CreateObject("Path");
        path.AddComponent<Waypoint>();
        w.CreateObject("A", path.Transform).Transform.Position = new Vector3(x0, 0.5f, z);
        w.CreateObject("B", path.Transform).Transform.Position = new Vector3(x1, 0.5f, z);
        SceneObject cart = w.CreateObject("Cart");
        cart.Transform.Position = new Vector3(x0, 0.5f, z);
        RigidBody body = cart.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        cart.AddComponent<BoxCollider>().IsTrigger = true;
        SceneObject bumper = w.CreateObject("Bumper", cart.Transform);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        bumper.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        MovingHazard hazard = cart.AddComponent<MovingHazard>();
        hazard.path = path.GetComponent<Waypoint>();
        hazard.speed = speed;
        hazard.startPhase = phase;
        hazard.rehitDelay = rehit;
        hazard.commonMoveList = new List<MoveDescription?> { DataAsset.Create<ShuttleMovement>() };
        hazard.tasksOnContact = new List<IPickableTask?> { new ChangeRichness { richness = -2f } };
        return hazard;
    }

    [Theory]
    // speed 2 m/s over a 4 m slide: a round of 8 m takes 4 s.
    [InlineData(0f, 0f, -2f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 2f, 2f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(0f, 4f, -2f)]
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0.25f, 1f, 2f)]
    [InlineData(0.5f, 1f, 0f)]
    public void A_cart_slides_to_and_fro_along_its_path_at_its_speed(float phase, float seconds, float expectedX)
    {
        MovingHazard cart = null!;
        using var track = new RaceTrack(w => cart = Cart(w, -2f, 2f, 30f, speed: 2f, phase: phase), rivals: 0);
        ShuttleMovement shuttle = cart.Shuttle!;
        Assert.NotNull(shuttle);
        float from = shuttle.elapsed;
        // Where the bot is told it will be is where it then is.
        Vector3 promised = cart.PositionIn(seconds);
        track.Step((int)MathF.Round(seconds * 60f));

        Assert.Equal(seconds, shuttle.elapsed - from, 3);
        Assert.True(MathF.Abs(promised.X - cart.Transform.Position.X) < 0.02f, $"promised {promised}, at {cart.Transform.Position}");
        float x = new ShuttleProbe(-2f, 2f, 2f, phase).X(shuttle.elapsed);
        Assert.True(MathF.Abs(cart.Transform.Position.X - x) < 0.02f, $"at {cart.Transform.Position.X}, the round says {x}");
        Assert.True(MathF.Abs(new ShuttleProbe(-2f, 2f, 2f, phase).X(seconds) - expectedX) < 1e-3f);
        Assert.Equal(30f, cart.Transform.Position.Z, 3);
    }

    // The same round worked out by hand: a ping-pong over [x0, x1].
    private readonly record struct ShuttleProbe(float X0, float X1, float Speed, float Phase)
    {
        public float X(float t)
        {
            float span = X1 - X0, round = 2f * span;
            float d = ((Phase * round + t * Speed) % round + round) % round;
            return d <= span ? X0 + d : X1 - (d - span);
        }
    }

    [Fact]
    public void Each_contact_with_a_cart_costs_the_player_once_and_a_rival_nothing()
    {
        MovingHazard cart = null!;
        // 4 m/s over 8 m: it passes the standing runners at x -1 and 1 on each sweep.
        using var track = new RaceTrack(w => cart = Cart(w, -4f, 4f, 20f, speed: 4f), rivals: 1, editRunner: Absorber);
        track.MoveTo(track.Player, new Vector3(-1f, 0.5f, 20f));
        track.MoveTo(track.Rival, new Vector3(1f, 0.5f, 20f));
        float start = track.Player.richnessTarget;

        // First sweep to the right: the cart stays on the player for a quarter second, one hit.
        track.StepSeconds(1.5f);
        Assert.Equal(1, cart.hits);
        Assert.Equal(start - 2f, track.Player.richnessTarget);
        // Back to the left: a second contact, a second hit.
        track.StepSeconds(2f);
        Assert.Equal(2, cart.hits);
        Assert.Equal(start - 4f, track.Player.richnessTarget);
        Assert.Equal(10f, track.Rivals[0].Runner.richnessTarget);
        Assert.Empty(track.Exceptions);
    }

    [Fact]
    public void A_runner_back_in_touch_within_the_rehit_delay_is_the_same_bump()
    {
        MovingHazard cart = null!;
        using var track = new RaceTrack(w => cart = Cart(w, 0f, 0.01f, 20f, speed: 0.001f, rehit: 1f), rivals: 0, editRunner: Absorber);
        track.MoveTo(track.Player, new Vector3(0f, 0.5f, 20f));
        Assert.Equal(1, cart.hits);
        track.MoveTo(track.Player, new Vector3(-5f, 0.5f, 20f));
        track.MoveTo(track.Player, new Vector3(0f, 0.5f, 20f));
        Assert.Equal(1, cart.hits);
        track.MoveTo(track.Player, new Vector3(-5f, 0.5f, 20f));
        track.StepSeconds(1.1f);
        track.MoveTo(track.Player, new Vector3(0f, 0.5f, 20f));
        Assert.Equal(2, cart.hits);
        Assert.Equal(6f, track.Player.richnessTarget);
    }

    // Raised 3 m over the test track's ground, which stands in for the gap's fall.
    private const float CatwalkHeight = 3f;

    private static Catwalk Catwalk(World w, int planks, float z)
    {
        SceneObject o = w.CreateObject("Catwalk");
        o.Transform.Position = new Vector3(0f, CatwalkHeight, z);
        for (int i = 0; i < planks; i++)
        {
            SceneObject plank = w.CreateObject("Plank " + i, o.Transform);
            plank.Layer = RunnerGame.GroundLayer;
            plank.AddComponent<BoxCollider>();
        }
        Catwalk walk = o.AddComponent<Catwalk>();
        walk.length = 16f;
        walk.startWidth = 3f;
        walk.endWidth = 1f;
        walk.Layout();
        return walk;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3.9f)]
    [InlineData(4.1f)]
    [InlineData(9f)]
    [InlineData(12.5f)]
    [InlineData(15.9f)]
    public void A_catwalk_is_as_wide_at_each_point_as_its_boards_and_never_wider_than_its_rule(float distance)
    {
        Catwalk walk = null!;
        // No runway: the catwalk stands alone over nothing, 100 m along.
        using var track = new RaceTrack(w => walk = Catwalk(w, planks: 8, z: 100f), rivals: 0);
        float z = 100f + distance;
        float measured = 0f;
        // Ray down every 2 cm across the track.
        for (float x = -2f; x <= 2f; x += 0.02f)
        {
            bool hitBoard = track.World.Physics.CastRay(new Vector3(x, CatwalkHeight + 1f, z), -Vector3.UnitY, out RayHit hit, 2f, LayerMask.FromLayers(RunnerGame.GroundLayer), QueryTriggers.Ignore);
            if (hitBoard && hit.Collider.SceneObject.Transform.Parent == walk.Transform) measured += 0.02f;
        }
        float boards = walk.BoardWidthAt(distance);
        Assert.True(MathF.Abs(measured - boards) < 0.05f, $"at {distance} m: {measured} m of boards, expected {boards}");
        Assert.True(boards <= walk.WidthAt(distance) + 1e-4f, $"boards {boards} wider than the rule {walk.WidthAt(distance)}");
        Assert.True(boards >= walk.WidthAt(distance + 16f / 8f) - 1e-4f, "boards narrower than the rule a plank on");
        Assert.Equal(3f - 2f * distance / 16f, walk.WidthAt(distance), 4);
    }

    [Fact]
    public void A_player_that_leaves_the_boards_of_a_catwalk_falls()
    {
        using var track = new RaceTrack(w => Catwalk(w, planks: 4, z: 200f), rivals: 0, editRunner: r => r.SceneObject.GetComponent<RigidBody>()!.UseGravity = true);
        // On the boards near the far end (1.5 m wide there) the runner stands; 1.2 m off the centre it drops.
        track.MoveTo(track.Player, new Vector3(0f, CatwalkHeight + 0.5f, 214f));
        track.StepSeconds(0.5f);
        Assert.True(track.Player.Transform.Position.Y > CatwalkHeight + 0.3f, $"fell through the boards: {track.Player.Transform.Position}");
        track.MoveTo(track.Player, new Vector3(1.2f, CatwalkHeight + 0.5f, 214f));
        track.StepSeconds(0.5f);
        Assert.True(track.Player.Transform.Position.Y < CatwalkHeight - 0.3f, $"stood on air: {track.Player.Transform.Position}");
    }

    private static WindMachine Wind(World w, float z, float push, bool toLeft = false)
    {
        SceneObject o = w.CreateObject("Wind");
        o.Transform.Position = new Vector3(0f, 0f, z);
        if (toLeft) o.Transform.Rotation = Maths.Euler(0f, 180f, 0f);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(40f, 2f, 20f);
        WindMachine wind = o.AddComponent<WindMachine>();
        wind.pushSpeed = push;
        return wind;
    }

    [Theory]
    [InlineData(3f, false, 1f, 3f)]
    [InlineData(3f, true, 1f, -3f)]
    [InlineData(1.5f, false, 2f, 3f)]
    public void A_wind_machine_pushes_the_player_inside_it_sideways_at_its_speed_and_leaves_a_rival_alone(float push, bool toLeft, float seconds, float expectedShift)
    {
        WindMachine wind = null!;
        using var track = new RaceTrack(w => wind = Wind(w, 50f, push, toLeft), rivals: 1);
        track.MoveTo(track.Player, new Vector3(0f, 0.5f, 50f));
        track.MoveTo(track.Rival, new Vector3(2f, 0.5f, 52f));
        float x0 = track.Player.Transform.Position.X, r0 = track.Rival.Transform.Position.X;
        double t0 = track.World.Time.FixedTime;
        track.StepSeconds(seconds);
        float pushedFor = (float)(track.World.Time.FixedTime - t0);

        float shift = track.Player.Transform.Position.X - x0;
        Assert.True(MathF.Abs(shift - expectedShift * pushedFor / seconds) < 0.05f, $"shifted {shift} m in {pushedFor} s");
        Assert.Equal(1, wind.InsideCount);
        Assert.True(MathF.Abs(track.Rival.Transform.Position.X - r0) < 0.05f, "the rival was pushed");

        // Out of the wind it stays where it is.
        track.MoveTo(track.Player, new Vector3(0f, 0.5f, 80f));
        track.StepSeconds(0.5f);
        Assert.Equal(0f, track.Player.Transform.Position.X, 3);
        Assert.Equal(0, wind.InsideCount);
    }

    [Fact]
    public void Frames_with_a_cart_sliding_through_the_player_and_the_wind_pushing_it_allocate_nothing()
    {
        MovingHazard cart = null!;
        using var track = new RaceTrack(w =>
        {
            cart = Cart(w, -4f, 4f, 20f, speed: 4f);
            // A task that changes nothing, so only the hazard's own work is measured.
            cart.tasksOnContact = new List<IPickableTask?> { new VibrateOnEquip() };
            Wind(w, 20f, 1f);
        }, rivals: 0, editRunner: Absorber);
        track.MoveTo(track.Player, new Vector3(-1f, 0.5f, 20f));
        // Warm up every path once: a first contact, the wind's first push.
        track.StepSeconds(4f);
        int hits = cart.hits;

        long before = GC.GetAllocatedBytesForCurrentThread();
        track.StepSeconds(4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(cart.hits > hits, "the cart never touched the player again");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void With_gizmos_on_each_hazard_draws_itself_in_its_colour()
    {
        using var track = new RaceTrack(w =>
        {
            Cart(w, -2f, 2f, 30f, speed: 2f);
            Catwalk(w, planks: 4, z: 60f);
            Wind(w, 90f, 3f);
        }, rivals: 0);
        track.World.Debug.Enabled = true;
        track.Step();
        IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> lines = track.World.Debug.Lines;

        // The cart: its path and its box (12 edges) and where it is going.
        Assert.True(lines.Count(l => l.Color == MovingHazard.GizmoColor) >= 14, "cart");
        // The catwalk: both edges, both ends and the centre line, ending 1 m wide at z 76.
        var walk = lines.Where(l => l.Color == global::Catwalk.GizmoColor).ToList();
        Assert.Equal(5, walk.Count);
        Assert.Contains(walk, l => MathF.Abs(l.To.Z - 76f) < 1e-3f && MathF.Abs(l.To.X - 0.5f) < 1e-3f && MathF.Abs(l.To.Y - CatwalkHeight - 0.05f) < 1e-3f);
        // The wind: its volume and three arrows pointing +x.
        var wind = lines.Where(l => l.Color == WindMachine.GizmoColor).ToList();
        Assert.True(wind.Count >= 12 + 9, "wind");
        Assert.Contains(wind, l => l.To.X - l.From.X > 1f && MathF.Abs(l.To.Z - l.From.Z) < 1e-3f);

        track.World.Debug.Enabled = false;
        track.Step();
        Assert.Empty(track.World.Debug.Lines);
    }
}
