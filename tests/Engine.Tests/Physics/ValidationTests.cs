/*
 * Checks how the physics components deal with bad numbers at three points: in property setters, in
 * values written by data field name, and in values that turn bad while the world runs. The first
 * two are driven by tables that pair a bad value with the words its message must contain. The
 * run-time tests step a PhysicsScene and expect the faulty object to be stopped or left out with a
 * single error in the host's list.
 */
using System.Numerics;
using Engine.Data;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ValidationTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every table row gets its
    /// own world and an empty error list.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    /// <summary>
    /// Each row holds the words expected in the message and an action that adds a component and
    /// sets one bad value. Size errors name the axis: a NaN in Y must be reported as "size y".
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> BadSetters => new()
    {
        { "size x", o => o.AddComponent<BoxCollider>().Size = new Vector3(0f, 1f, 1f) },
        { "size z", o => o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, -2f) },
        { "size y", o => o.AddComponent<BoxCollider>().Size = new Vector3(1f, float.NaN, 1f) },
        { "radius", o => o.AddComponent<SphereCollider>().Radius = 0f },
        { "radius", o => o.AddComponent<CapsuleCollider>().Radius = float.PositiveInfinity },
        { "height", o => o.AddComponent<CapsuleCollider>().Height = -1f },
        { "direction", o => o.AddComponent<CapsuleCollider>().Direction = 3 },
        { "centre", o => o.AddComponent<SphereCollider>().Center = new Vector3(float.NaN, 0f, 0f) },
        { "velocity", o => o.AddComponent<RigidBody>().Velocity = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "angular velocity", o => o.AddComponent<RigidBody>().AngularVelocity = new Vector3(float.NaN) },
        { "mass", o => o.AddComponent<RigidBody>().Mass = 0f },
        { "drag", o => o.AddComponent<RigidBody>().Drag = -0.5f },
        { "position", o => o.AddComponent<RigidBody>().Position = new Vector3(float.NaN) },
        { "target position", o => o.AddComponent<RigidBody>().MovePosition(new Vector3(float.NegativeInfinity)) },
        { "collision detection", o => o.AddComponent<RigidBody>().CollisionDetection = (CollisionDetection)9 },
    };

    [Theory]
    [MemberData(nameof(BadSetters))]
    public void Setters_refuse_bad_values_naming_the_rule_and_the_object(string what, Action<SceneObject> set)
    {
        SceneObject obj = _scene.World.CreateObject("Crate");
        // Assert.Throws accepts the exact type only, so a derived ArgumentOutOfRangeException
        // would fail here.
        var e = Assert.Throws<ArgumentException>(() => set(obj));
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
        Assert.Contains("'Crate'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second column is the data field name, the last the words in the message. They can
    /// differ: the field is "center", the message says "centre".
    /// </summary>
    public static TheoryData<Type, string, object, string> BadData => new()
    {
        { typeof(BoxCollider), "size", new Vector3(1f, 0f, 1f), "size y" },
        { typeof(SphereCollider), "radius", -1f, "radius" },
        { typeof(CapsuleCollider), "height", 0f, "height" },
        { typeof(CapsuleCollider), "direction", 5, "direction" },
        { typeof(BoxCollider), "center", new Vector3(float.NaN), "centre" },
        { typeof(RigidBody), "velocity", new Vector3(float.NaN), "velocity" },
        { typeof(RigidBody), "mass", -3f, "mass" },
        { typeof(RigidBody), "drag", float.NaN, "drag" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Loaded_values_are_checked_through_the_data_validator(Type type, string field, object value, string what)
    {
        // The component belongs to no object or world, so ValidateData has to work without one.
        // Its defaults must pass first, or the later problem could not be blamed on the value set.
        var component = (IDataValidator)Activator.CreateInstance(type)!;
        Assert.Null(component.ValidateData());
        DataMember member = TypeModel.Of(type).Find(field) ?? throw new InvalidOperationException($"no data field {field}");

        // Unlike the property setters, this stores the bad value without throwing and leaves it
        // for ValidateData to find.
        member.SetValue(component, value);

        string? problem = component.ValidateData();
        Assert.NotNull(problem);
        Assert.Contains(what, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_body_whose_position_turns_non_finite_is_stopped_at_its_last_position_and_reported_once()
    {
        _scene.Ground();
        RigidBody bad = _scene.Ball("Bad", new Vector3(0f, 0.5f, 0f));
        RigidBody good = _scene.Ball("Good", new Vector3(3f, 0.5f, 0f));
        // The body must be moving beforehand, or the zero velocity checked below would prove
        // nothing.
        bad.Velocity = new Vector3(3f, 0f, 0f);
        _scene.Step(3);
        Vector3 last = bad.Position;

        // The position is spoilt five times and restored by each step, yet the log may hold one
        // matching error.
        for (int i = 0; i < 5; i++)
        {
            bad.Transform.Position = new Vector3(float.NaN, 0f, 0f);
            _scene.Step();
            Assert.True(Vector3.Distance(last, bad.Position) < 1e-4f, $"{bad.Position}");
            Assert.Equal(Vector3.Zero, bad.Velocity);
        }

        Assert.Single(_scene.Host.Errors, e => e.Contains("'Bad'", StringComparison.Ordinal) && e.Contains("non-finite", StringComparison.Ordinal));
        // The second ball shows that the NaN did not spread to other bodies.
        Assert.True(float.IsFinite(good.Position.X) && float.IsFinite(good.Velocity.X));
    }

    [Fact]
    public void A_collider_given_a_bad_size_at_run_time_is_left_out_and_reported_once()
    {
        BoxCollider ground = _scene.Ground();
        RigidBody ball = _scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        _scene.Step(5);

        // Writing through the data member gets round the Size setter, which would throw on -1.
        TypeModel.Of(typeof(BoxCollider)).Find("size")!.SetValue(ground, new Vector3(40f, -1f, 40f));
        // Twenty steps are 0.4 s, enough to fall about 0.8 under ordinary gravity; the ball's
        // centre needs 0.5 to pass below zero.
        _scene.Step(20);

        Assert.True(ball.Position.Y < 0f, "with the ground left out the ball falls");
        Assert.Single(_scene.Host.Errors, e => e.Contains("size y", StringComparison.Ordinal) && e.Contains("'Ground'", StringComparison.Ordinal));
        Assert.False(_scene.Physics.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 3f, LayerMask.Everything));
    }
}
