/*
 * Exercises 2D bodies, colliders, contacts and queries inside the same scene helper that the 3D
 * tests use. Box2D and Circle place objects by planar position, steps run through PhysicsScene,
 * and recorders write the 2D callbacks to one list. Circles sit at z = 2 and boxes at z = 0, yet
 * they collide, so depth plays no part in the 2D simulation.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Physics2D;

namespace Engine.Tests.Physics;

public sealed class Physics2DTests
{
    private readonly PhysicsScene _scene = new();

    private BoxCollider2D Box2D(string name, Vector2 position, Vector2 size, bool trigger = false)
    {
        SceneObject obj = _scene.World.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private RigidBody2D Circle(string name, Vector2 position, float radius = 0.5f, bool gravity = true)
    {
        SceneObject obj = _scene.World.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 2f);
        var body = obj.AddComponent<RigidBody2D>();
        body.UseGravity = gravity;
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return body;
    }

    [Fact]
    public void A_circle_falls_onto_a_box_and_rests_without_jitter_keeping_its_depth()
    {
        BoxCollider2D ground = Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        RigidBody2D ball = Circle("Ball", new Vector2(0f, 3f));
        _scene.Record(ball.SceneObject);
        _scene.Record(ground.SceneObject);

        // The first 100 steps, 2 s, let the ball land and settle; over the next 2 s it may drift
        // by less than 1e-4.
        _scene.Step(100);
        Vector2 rest = ball.Position;
        _scene.Step(100);

        Assert.Equal(0.5f, rest.Y, 1e-3f);
        Assert.True(Vector2.Distance(rest, ball.Position) < 1e-4f);
        Assert.Equal(2f, ball.Transform.Position.Z);
        // As in 3D, the ground is told before the moving body.
        Assert.Equal(new[] { "contact2d-enter:Ground<-Ball", "contact2d-enter:Ball<-Ground" }, _scene.Reports.Take(2));
        // A ball that jittered would lose the ground and send an exit. The second condition shows
        // that no 3D callback is raised for 2D colliders.
        Assert.DoesNotContain(_scene.Reports, r => r.Contains("exit", StringComparison.Ordinal) || !r.Contains("2d", StringComparison.Ordinal));
        // Seen from the ball the normal points up, away from the ground and towards the receiver.
        Assert.True(Vector2.Distance(Vector2.UnitY, ball.GetComponent<PhysicsRecorder>()!.LastContact2D.Normal) < 1e-3f);
    }

    /// <summary>
    /// Both modes must give the same result, so the discrete mode is also expected to stop at the
    /// wall.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetection.Discrete)]
    [InlineData(CollisionDetection.ContinuousDynamic)]
    public void A_fast_circle_stops_at_a_thin_wall_and_passes_a_thin_trigger_with_enter_and_exit(CollisionDetection mode)
    {
        BoxCollider2D gate = Box2D("Gate", new Vector2(5f, 0f), new Vector2(0.5f, 4f), trigger: true);
        Box2D("Wall", new Vector2(10f, 0f), new Vector2(0.2f, 4f));
        _scene.Record(gate.SceneObject);
        RigidBody2D ball = Circle("Ball", Vector2.Zero, radius: 0.25f, gravity: false);
        ball.CollisionDetection = mode;
        // At 60 units per second a 0.02 s step covers 1.2, six times the wall's thickness of 0.2,
        // so testing only the end positions of the steps could miss the wall.
        ball.Velocity = new Vector2(60f, 0f);

        _scene.Step(20);

        // The wall's centre at 10, less half its thickness and the ball's radius, gives 9.65.
        Assert.Equal(10f - 0.1f - 0.25f, ball.Position.X, 0.01f);
        // The ball spans the gate at the end of one step and passes it during the next (a stay), then leaves.
        Assert.Equal("trigger2d-enter:Gate<-Ball", _scene.Reports[0]);
        Assert.Equal("trigger2d-exit:Gate<-Ball", _scene.Reports[^1]);
        Assert.All(_scene.Reports.Skip(1).SkipLast(1), r => Assert.Equal("trigger2d-stay:Gate<-Ball", r));
    }

    [Fact]
    public void Trigger_exits_come_when_a_2D_collider_is_disabled_or_destroyed()
    {
        BoxCollider2D zone = Box2D("Zone", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        // Without gravity the ball stays inside the zone, so each enter and exit comes from a
        // change to the zone, not from movement.
        RigidBody2D ball = Circle("Ball", Vector2.Zero, gravity: false);
        _scene.Record(ball.SceneObject);
        _scene.Step();
        zone.Enabled = false;
        _scene.Step();
        zone.Enabled = true;
        _scene.Step();
        _scene.World.Destroy(zone.SceneObject);
        _scene.Step(2);

        Assert.Equal(new[]
        {
            "trigger2d-enter:Ball<-Zone", "trigger2d-exit:Ball<-Zone", // disabled
            "trigger2d-enter:Ball<-Zone", "trigger2d-stay:Ball<-Zone", // enabled; the destroy takes effect at the frame's end
            "trigger2d-exit:Ball<-Zone",
        }, _scene.Reports);
    }

    [Fact]
    public void A_2D_ray_hits_the_nearest_collider_and_not_the_one_it_starts_in()
    {
        Box2D("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        RigidBody2D ball = Circle("Ball", new Vector2(0f, 0.5f), gravity: false);
        PhysicsWorld2D p = _scene.World.Physics2D;

        // The ray starts at the ball's centre, and the ball itself is skipped. The first hit is
        // the ground's top at y = 0, which is 0.5 below.
        Assert.True(p.CastRay(ball.Position, -Vector2.UnitY, out RayHit2D hit, 2f));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        Assert.Equal(0.5f, hit.Distance, 1e-4f);
        Assert.True(Vector2.Distance(Vector2.UnitY, hit.Normal) < 1e-4f);
        Assert.True(p.CastRay(new Vector2(-5f, 0.5f), Vector2.UnitX, out hit, 10f));
        Assert.Same(ball, hit.RigidBody);
        // From x = -5 to the ball's left edge at -0.5 is 4.5.
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        var found = new Collider2D[4];
        // The small circle at the origin reaches both the ground's top face and the lowest point
        // of the ball, so two of the four slots are filled.
        Assert.Equal(2, p.OverlapCircle(new Vector2(0f, 0f), 0.1f, found, LayerMask.Everything));
        Assert.False(_scene.Physics.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _), "2D colliders are not in the 3D world");
    }
}
