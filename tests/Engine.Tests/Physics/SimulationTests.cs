/*
 * Steps small scenes and checks where bodies end up and how fast they move: resting, sliding, fast
 * hits on thin walls, kinematic pushing, shared momentum, gravity and drag. Each test case has a
 * fresh scene, adds its bodies, advances it with Step and compares the result with values worked
 * out from PhysicsScene.Dt, which is 0.02 s here. Where contacts or triggers matter, Record
 * attaches a recorder to an object beforehand, and its reports are read from the scene afterwards.
 * Drive plays the part of a control script that sets a body's velocity from a frame callback.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SimulationTests
{
    private readonly PhysicsScene _scene = new();

    /// <summary>Sets a body's velocity every frame, the way a player control does.</summary>
    private sealed class Drive : Behaviour
    {
        public Vector3 Velocity;

        /// <summary>
        /// Replaces the whole vector, so whatever gravity or a contact did to the velocity is
        /// overwritten each frame. The object must carry a RigidBody, otherwise the lookup yields
        /// null and this throws.
        /// </summary>
        protected internal override void OnFrame() => GetComponent<RigidBody>()!.Velocity = Velocity;
    }

    /// <summary>
    /// The rest height is half the shape's height above the ground at y = 0: radius 0.5 for the
    /// sphere, 1.8 / 2 = 0.9 for the capsule, 1 / 2 for the box.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 0.9f)]
    [InlineData("box", 0.5f)]
    public void A_falling_body_comes_to_rest_on_the_ground_without_jitter(string shape, float restHeight)
    {
        _scene.Ground();
        SceneObject obj = _scene.World.CreateObject("Body");
        obj.Transform.Position = new Vector3(0f, 4f, 0f);
        RigidBody body = obj.AddComponent<RigidBody>();
        switch (shape)
        {
            case "sphere": obj.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule":
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.8f;
                break;
            default: obj.AddComponent<BoxCollider>().Size = Vector3.One; break;
        }

        // 150 steps are 3 s, time for the drop and for settling, before the resting position is
        // taken as the reference.
        _scene.Step(150);
        Vector3 rest = body.Position;
        Assert.Equal(restHeight, rest.Y, 1e-3f);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            _scene.Step();
            lowest = MathF.Min(lowest, body.Position.Y);
            highest = MathF.Max(highest, body.Position.Y);
            // Comparing with the first resting position, not with the previous step, also catches
            // a slow creep that is tiny in each single step.
            Assert.True(Vector3.Distance(rest, body.Position) < 1e-4f, $"step {i}: {body.Position} drifted from {rest}");
        }
        Assert.True(highest - lowest < 1e-4f);
        Assert.Equal(0f, body.Velocity.Y, 0.25f); // only the last step's pull of gravity, removed by the ground
    }

    [Fact]
    public void A_runner_across_the_seams_of_a_track_of_boxes_keeps_its_height_and_speed()
    {
        // Boxes 5 m long at a spacing of 5 m share their end faces, with all tops at y = 0. In 149
        // driven steps of 0.24 m the runner goes from z = -1 to 34.76 and crosses seven seams,
        // from 2.5 to 32.5, while still on the track.
        for (int i = 0; i < 10; i++) _scene.Box($"Ground{i}", new Vector3(0f, -0.5f, i * 5f), new Vector3(6f, 1f, 5f));
        RigidBody runner = _scene.Runner("Runner", new Vector3(0f, 0.9f, -1f));
        runner.SceneObject.AddComponent<Drive>().Velocity = new Vector3(0f, 0f, 12f);

        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            _scene.Step();
            lowest = MathF.Min(lowest, runner.Position.Y);
            highest = MathF.Max(highest, runner.Position.Y);
        }
        // A contact with the hidden end face of the next box would lift the runner or brake it, so
        // height and distance are both checked.
        Assert.True(highest - lowest < 0.01f, $"height varied from {lowest} to {highest}");
        Assert.Equal(-1f + 12f * 149 * PhysicsScene.Dt, runner.Position.Z, 0.05f); // the first step ran before the first drive
    }

    [Fact]
    public void A_runner_pushed_into_a_wall_slides_along_it()
    {
        _scene.Ground();
        BoxCollider wall = _scene.Box("Wall", new Vector3(2.1f, 1f, 0f), new Vector3(0.2f, 2f, 40f));
        RigidBody runner = _scene.Runner("Runner", new Vector3(0f, 0.9f, -10f));
        // The drive restores 3 m/s toward the wall each frame, so the runner is pressed against it
        // anew in each step while the 5 m/s along the wall must remain. The run ends near z =
        // -0.1, well within the wall, which spans z = -20 to 20.
        runner.SceneObject.AddComponent<Drive>().Velocity = new Vector3(3f, 0f, 5f);
        _scene.Record(runner.SceneObject);

        _scene.Step(100);

        Vector3 p = runner.Position;
        const float touching = 2.1f - 0.1f - 0.3f; // wall's inner face minus the capsule radius
        // The wall's face is at x = 2, so contact is at 1.7. The range permits a gap of up to 5 mm
        // but at most 1 mm of penetration.
        Assert.InRange(p.X, touching - 0.005f, touching + 0.001f);
        Assert.Equal(-10f + 5f * 99 * PhysicsScene.Dt, p.Z, 0.05f); // the first step ran before the first drive
        Assert.Equal(0.9f, p.Y, 0.01f);
        List<string> reports = _scene.TakeReports();
        // One enter and no exit in 100 steps means that the contact holds without flickering,
        // although the runner is pushed out of the wall again and again.
        Assert.Single(reports, r => r == "contact-enter:Runner<-Wall");
        Assert.DoesNotContain("contact-exit:Runner<-Wall", reports);
        Assert.NotNull(wall);
    }

    /// <summary>
    /// At 60 m/s the body covers 1.2 m per step, six times the wall's thickness, so checking end
    /// positions alone could miss the wall. The same result is demanded of each detection mode,
    /// Discrete included.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetection.Discrete)]
    [InlineData(CollisionDetection.Continuous)]
    [InlineData(CollisionDetection.ContinuousDynamic)]
    [InlineData(CollisionDetection.ContinuousSpeculative)]
    public void A_body_at_60_m_per_s_does_not_pass_through_a_thin_wall(CollisionDetection mode)
    {
        _scene.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.2f));
        RigidBody runner = _scene.Runner("Runner", new Vector3(0f, 0f, 0f), gravity: false);
        runner.CollisionDetection = mode;
        runner.Velocity = new Vector3(0f, 0f, 60f);
        _scene.Record(runner.SceneObject);

        _scene.Step(20);

        // The near face is at z = 4.9 and the capsule's radius is 0.3, so the body stops at 4.6;
        // unhindered it would have gone 24 m.
        Assert.Equal(5f - 0.1f - 0.3f, runner.Position.Z, 0.01f);
        Assert.Equal(0f, runner.Velocity.Z, 1e-3f);
        Assert.Contains("contact-enter:Runner<-Wall", _scene.Reports);
    }

    [Theory]
    [InlineData(CollisionDetection.Discrete)]
    [InlineData(CollisionDetection.ContinuousDynamic)]
    public void A_small_ball_at_60_m_per_s_hitting_a_thin_wall_at_an_angle_stays_on_its_side(CollisionDetection mode)
    {
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        Vector3 centre = new(0f, 0f, 5f);
        // The turn is 0.5 radians, about 29 degrees. The wall is 200 m wide so that the ball
        // cannot slide off its end within the 20 steps.
        _scene.Box("Wall", centre, new Vector3(200f, 20f, 0.2f), rotation: turn);
        Vector3 normal = Vector3.Transform(Vector3.UnitZ, turn);
        RigidBody ball = _scene.Ball("Ball", Vector3.Zero, radius: 0.1f, gravity: false);
        ball.CollisionDetection = mode;
        ball.Velocity = new Vector3(0f, 0f, 60f);

        for (int i = 0; i < 20; i++)
        {
            _scene.Step();
            // Signed distance of the ball's centre from the wall's middle plane, negative on the
            // starting side: about -4.39 at first. Half the wall's thickness plus the ball's
            // radius give 0.2, so contact is at -0.2. It is checked after each step because a
            // check at the end could overlook a passing breach.
            float side = Vector3.Dot(normal, ball.Position - centre);
            Assert.True(side <= -0.2f + 1e-3f, $"step {i}: the ball is {side} m from the wall's mid-plane");
        }
        Assert.True(MathF.Abs(Vector3.Dot(normal, ball.Velocity)) < 1e-3f, "the velocity into the wall is removed; the ball slides");
    }

    [Theory]
    [InlineData(CollisionDetection.Discrete)]
    [InlineData(CollisionDetection.Continuous)]
    [InlineData(CollisionDetection.ContinuousDynamic)]
    [InlineData(CollisionDetection.ContinuousSpeculative)]
    public void A_body_at_60_m_per_s_through_a_half_metre_trigger_reports_enter_and_exit(CollisionDetection mode)
    {
        // The gate spans z = 5.05 to 5.55, so a capsule of radius 0.3 overlaps it while its centre
        // is between 4.75 and 5.85. The steps end at 3.6, 4.8 and 6.0, which leaves a single end
        // position inside.
        BoxCollider gate = _scene.Box("Gate", new Vector3(0f, 0f, 5.3f), new Vector3(4f, 4f, 0.5f), trigger: true);
        _scene.Record(gate.SceneObject);
        RigidBody runner = _scene.Runner("Runner", Vector3.Zero, gravity: false);
        runner.CollisionDetection = mode;
        runner.Velocity = new Vector3(0f, 0f, 60f);
        _scene.Record(runner.SceneObject);

        // One list per step, so that the steps of enter and exit can be told apart and both sides
        // can be shown to hear of each in the same step.
        var perStep = new List<List<string>>();
        for (int i = 0; i < 10; i++)
        {
            _scene.Step();
            perStep.Add(_scene.TakeReports());
        }

        int enterStep = perStep.FindIndex(r => r.Contains("trigger-enter:Gate<-Runner"));
        int exitStep = perStep.FindIndex(r => r.Contains("trigger-exit:Gate<-Runner"));
        Assert.True(enterStep >= 0, "no enter");
        Assert.True(exitStep > enterStep, $"exit at step {exitStep}, enter at {enterStep}");
        Assert.Contains("trigger-enter:Runner<-Gate", perStep[enterStep]);
        Assert.Contains("trigger-exit:Runner<-Gate", perStep[exitStep]);
        Assert.Equal(60f * 10 * PhysicsScene.Dt, runner.Position.Z, 1e-3f); // a trigger never slows anything
    }

    [Fact]
    public void A_kinematic_body_moves_only_with_its_transform_and_pushes_dynamic_bodies()
    {
        _scene.Ground();
        RigidBody mover = _scene.Runner("Mover", new Vector3(0f, 0.9f, 0f));
        mover.IsKinematic = true;
        // If it were applied, five steps would carry the mover 10 m; the exact comparison below
        // allows no movement at all.
        mover.Velocity = new Vector3(0f, 0f, 100f); // ignored while kinematic
        RigidBody ball = _scene.Ball("Ball", new Vector3(0f, 0.5f, 1.5f));
        _scene.Step(5);
        Assert.Equal(new Vector3(0f, 0.9f, 0f), mover.Position);

        for (int i = 0; i < 50; i++)
        {
            // Each target is built on the position reached in the step before, so 50 moves of 0.05
            // m add up to 2.5 m only if each step really applies its move.
            mover.MovePosition(mover.Position + new Vector3(0f, 0f, 0.05f));
            _scene.Step();
        }

        Assert.Equal(2.5f, mover.Position.Z, 1e-4f);
        // In contact the centres are 0.3 + 0.5 apart, so the ball belongs at z = 3.3 or beyond;
        // 0.06 is allowed for overlap, slightly more than one move of the mover.
        Assert.True(ball.Position.Z >= 2.5f + 0.3f + 0.5f - 0.06f, $"ball at {ball.Position} was not pushed ahead of the mover");
        Assert.Equal(0.5f, ball.Position.Y, 0.01f);
    }

    [Fact]
    public void Two_dynamic_bodies_that_meet_share_the_push_and_stop_approaching()
    {
        RigidBody left = _scene.Ball("Left", new Vector3(-2f, 0f, 0f), gravity: false);
        RigidBody right = _scene.Ball("Right", new Vector3(2f, 0f, 0f), gravity: false);
        right.Mass = 3f;
        left.Velocity = new Vector3(4f, 0f, 0f);
        _scene.Record(left.SceneObject);

        // The balls start with a gap of 3 m between their surfaces, closed at 4 m/s in 0.75 s or
        // about 38 steps. The remaining steps show that they then travel on together, their
        // centres about two radii, 1 m, apart.
        _scene.Step(60);

        float gap = right.Position.X - left.Position.X;
        Assert.InRange(gap, 1f - 0.01f, 1f + 0.03f);
        // A perfectly inelastic meeting: momentum 4 kg·m/s shared by 4 kg.
        Assert.Equal(1f, left.Velocity.X, 0.01f);
        Assert.Equal(1f, right.Velocity.X, 0.01f);
        Assert.Contains("contact-enter:Left<-Right", _scene.Reports);
    }

    [Fact]
    public void Gravity_and_drag_come_from_the_world_and_the_body()
    {
        // Gravity points along -Z, so a fall along y would reveal a built-in direction. After 50
        // steps, 1 s, the speed is 10 m/s.
        _scene.Physics.Gravity = new Vector3(0f, 0f, -10f);
        RigidBody body = _scene.Ball("Ball", Vector3.Zero);
        _scene.Step(50);
        Assert.Equal(-10f, body.Velocity.Z, 1e-3f);
        Assert.Equal(0f, body.Position.Y, 1e-6f);

        body.Drag = 1f;
        body.UseGravity = false;
        _scene.Step(50);
        // Each step divides the velocity by 1 + drag * Dt, so 10 / 1.02^50 = 3.715 is left. The
        // tolerance of 0.01 is tight enough to tell this from an exponential decay, which would
        // leave 3.679.
        Assert.Equal(-10f / MathF.Pow(1f + PhysicsScene.Dt, 50), body.Velocity.Z, 1e-2f);
    }

    [Fact]
    public void A_body_driven_by_navigation_is_moved_like_a_kinematic_one()
    {
        _scene.Ground();
        RigidBody body = _scene.Ball("Agent", new Vector3(0f, 3f, 0f));
        // While this is set, gravity does not pull the body down: it hangs at 3 m for 20 steps.
        // Clearing it hands the same body back to the simulation, which lets it fall and land.
        body.DrivenExternally = true;
        _scene.Step(20);
        Assert.Equal(3f, body.Position.Y, 1e-6f);

        body.DrivenExternally = false;
        _scene.Step(100);
        Assert.Equal(0.5f, body.Position.Y, 1e-3f);
    }

    [Fact]
    public void Designer_values_changed_between_steps_are_used_at_the_next_step()
    {
        _scene.Ground();
        RigidBody body = _scene.Ball("Ball", new Vector3(0f, 3f, 0f));
        _scene.Step(100);
        Assert.Equal(0.5f, body.Position.Y, 1e-3f);

        // The larger sphere is suddenly 0.5 m deep in the ground, and the body must be lifted out
        // within three steps.
        body.GetComponent<SphereCollider>()!.Radius = 1f;
        _scene.Step(3);
        Assert.Equal(1f, body.Position.Y, 1e-3f);

        // The sphere's centre now sits 1 m below the body's position. With radius 1 it has to be
        // at y = 1, so the body comes to rest at 2.
        body.GetComponent<SphereCollider>()!.Center = new Vector3(0f, -1f, 0f);
        _scene.Step(3);
        Assert.Equal(2f, body.Position.Y, 1e-3f);
    }
}
