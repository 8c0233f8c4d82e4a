/*
 * Checks which objects receive contact reports, in what order and with what data. A test builds
 * its bodies in a PhysicsScene, puts recorders on the objects of interest, runs fixed steps, and
 * then reads the shared report list for the order and a recorder's last contact for the details.
 * TakeReports empties the list, which lets a test judge one phase at a time.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactReportTests
{
    private readonly PhysicsScene _scene = new();

    /// <summary>A runner whose body is on "Runner" and whose capsule is on the child "Shape".</summary>
    private (RigidBody Body, CapsuleCollider Shape) SplitRunner(Vector3 position)
    {
        SceneObject runner = _scene.World.CreateObject("Runner");
        runner.Transform.Position = position;
        RigidBody body = runner.AddComponent<RigidBody>();
        SceneObject shape = _scene.World.CreateObject("Shape", runner.Transform);
        var capsule = shape.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        return (body, capsule);
    }

    [Fact]
    public void A_landing_reports_to_the_collider_object_the_body_object_and_the_ground()
    {
        BoxCollider ground = _scene.Ground();
        (RigidBody body, CapsuleCollider shape) = SplitRunner(new Vector3(0f, 1.5f, 0f));
        PhysicsRecorder onBody = _scene.Record(body.SceneObject);
        PhysicsRecorder onShape = _scene.Record(shape.SceneObject);
        PhysicsRecorder onGround = _scene.Record(ground.SceneObject);

        // The capsule's lower end starts at 1.5 - 0.9 = 0.6 above the ground. That fall takes
        // about 18 steps, so 40 leave time for the landing and for stay reports after it.
        _scene.Step(40);

        List<string> reports = _scene.TakeReports();
        // The ground's entry names Shape, the object that holds the collider, not Runner. On the
        // moving side the collider's object is told before the body's object.
        Assert.Equal(new[] { "contact-enter:Ground<-Shape", "contact-enter:Shape<-Ground", "contact-enter:Runner<-Ground" }, reports.Take(3));
        Assert.All(reports.Skip(3), r => Assert.Contains("contact-stay", r, StringComparison.Ordinal));

        Contact landed = onShape.LastContact;
        Assert.Same(ground, landed.Collider);
        Assert.Same(shape, landed.ThisCollider);
        // RigidBody describes the other side of the contact. The ground has no body, so the runner
        // sees null, while the ground sees the body on the parent of the capsule it touched.
        Assert.Null(landed.RigidBody);
        Assert.Same(ground.Transform, landed.Transform);
        Assert.Equal(1, landed.PointCount);
        // The normal points towards the receiver of the report: up for the runner here, down for
        // the ground below.
        Assert.True(Vector3.Distance(Vector3.UnitY, landed.Normal) < 1e-3f, $"runner side normal {landed.Normal}");
        Assert.Equal(0f, landed.GetPoint(0).Point.Y, 0.01f);
        Assert.Equal(onShape.LastContact.Collider, onBody.LastContact.Collider);

        Contact seenByGround = onGround.LastContact;
        Assert.Same(shape, seenByGround.Collider);
        Assert.Same(body, seenByGround.RigidBody);
        Assert.True(Vector3.Distance(-Vector3.UnitY, seenByGround.Normal) < 1e-3f, $"ground side normal {seenByGround.Normal}");
        // With one point only index 0 is valid; an index equal to PointCount throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => landed.GetPoint(1));
    }

    [Fact]
    public void The_enter_report_carries_the_impact_velocity()
    {
        BoxCollider ground = _scene.Ground();
        RigidBody ball = _scene.Ball("Ball", new Vector3(0f, 3f, 0f));
        ball.Velocity = new Vector3(2f, -5f, 0f);
        PhysicsRecorder recorder = _scene.Record(ball.SceneObject);
        Contact? entered = null;
        // The loop ends on the step that reports the enter, because a later stay would overwrite
        // LastContact.
        for (int i = 0; i < 40 && entered is null; i++)
        {
            _scene.Step();
            if (_scene.Reports.Contains("contact-enter:Ball<-Ground")) entered = recorder.LastContact;
        }

        Assert.NotNull(entered);
        Vector3 v = entered.Value.RelativeVelocity;
        // The ball starts at -5 and gravity adds to that on the way down. Its own Y velocity is
        // already zero after the landing, so the contact must carry the velocity from before the
        // impact was resolved.
        Assert.True(v.Y < -5f, $"impact velocity {v}");
        Assert.Equal(2f, v.X, 1e-3f);
        Assert.Equal(0f, ball.Velocity.Y, 1e-3f);
        Assert.Equal(2f, ball.Velocity.X, 1e-3f); // no friction: the ground only takes the velocity into it
        Assert.NotNull(ground);
    }

    [Fact]
    public void Leaving_the_ground_and_destroying_it_end_contacts_with_exits_that_have_no_points()
    {
        BoxCollider ground = _scene.Ground();
        BoxCollider step = _scene.Box("Step", new Vector3(5f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
        // A radius of 0.5 at height 0.5 means the ball touches the ground from the start.
        RigidBody ball = _scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        PhysicsRecorder recorder = _scene.Record(ball.SceneObject);
        _scene.Step(2);
        Assert.Contains("contact-enter:Ball<-Ground", _scene.TakeReports());

        // Without gravity the ball keeps rising at 2 units per second, which is 0.2 clear of the
        // ground after five steps.
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 2f, 0f);
        _scene.Step(5);
        List<string> reports = _scene.TakeReports();
        Assert.Single(reports, "contact-exit:Ball<-Ground");
        Assert.Equal(0, recorder.LastContact.PointCount);
        Assert.Same(ground, recorder.LastContact.Collider);

        // The top of the step is at 0.5, so a centre at 1 sets the ball right on it.
        ball.Position = new Vector3(5f, 1f, 0f);
        ball.Velocity = Vector3.Zero;
        ball.UseGravity = true;
        _scene.Step(10);
        Assert.Contains("contact-enter:Ball<-Step", _scene.TakeReports());
        _scene.World.Destroy(step.SceneObject);
        _scene.Step(2);
        reports = _scene.TakeReports();
        Assert.Single(reports, "contact-exit:Ball<-Step");
        // The exit still hands over the collider, and its name could be written, but the collider
        // no longer counts as existing.
        Assert.False(recorder.LastContact.Collider.Exists());
    }

    [Fact]
    public void Kinematic_and_static_colliders_touching_each_other_report_nothing()
    {
        _scene.Ground();
        // The capsule reaches down to 0.5 - 0.9 = -0.4, so it really overlaps the ground, and the
        // unchanged height below shows that it is not pushed out either.
        RigidBody mover = _scene.Runner("Mover", new Vector3(0f, 0.5f, 0f));
        mover.IsKinematic = true;
        _scene.Record(mover.SceneObject);

        _scene.Step(3);

        Assert.Empty(_scene.Reports);
        Assert.Equal(0.5f, mover.Position.Y);
    }

    [Fact]
    public void A_dynamic_body_reports_touching_a_kinematic_one()
    {
        RigidBody platform = _scene.Runner("Platform", Vector3.Zero, gravity: false);
        platform.IsKinematic = true;
        RigidBody ball = _scene.Ball("Ball", new Vector3(0f, 2f, 0f));
        _scene.Record(platform.SceneObject);

        _scene.Step(30);

        Assert.Contains("contact-enter:Platform<-Ball", _scene.Reports);
        // The ball rests on top of the capsule: half its height, 0.9, plus the ball's radius, 0.5.
        Assert.Equal(0.9f + 0.5f, ball.Position.Y, 0.01f);
    }
}
