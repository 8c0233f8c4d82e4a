using System.Numerics;
using Engine.Physics;
using Vorla.Testing;
using Engine.Timing;

namespace Engine.Tests.Physics;

/// <summary>
/// A headless world whose frames are exactly one fixed step (0.02 s), with helpers that build
/// static boxes and simulated bodies in a line of code each.
/// </summary>
public sealed class PhysicsScene
{
    public const float Dt = 0.02f;

    public PhysicsScene()
    {
        Host = new TestWorld(new WorldOptions { Clock = new VirtualClock(Dt), FixedDeltaTime = Dt, Seed = 1 }).Boot();
    }

    public TestWorld Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics => World.Physics;

    /// <summary>The journal of every <see cref="PhysicsRecorder"/> in this world.</summary>
    public List<string> Reports { get; } = new();

    /// <summary>Runs whole frames, one fixed step each.</summary>
    public void Step(int steps = 1) => World.Step(steps);

    /// <summary>A static box collider on a new object.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        SceneObject obj = World.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The ground: a 40 × 1 × 40 box whose top face is at y = 0.</summary>
    public BoxCollider Ground(string name = "Ground") => Box(name, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    /// <summary>A body with a sphere collider on the same object.</summary>
    public RigidBody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        SceneObject obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    /// <summary>A runner: a body with an upright capsule (radius 0.3, height 1.8) on the same object.</summary>
    public RigidBody Runner(string name, Vector3 position, bool gravity = true)
    {
        SceneObject obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        return body;
    }

    /// <summary>Adds a recorder to the object; its entries go to <see cref="Reports"/>.</summary>
    public PhysicsRecorder Record(SceneObject obj)
    {
        var recorder = obj.AddComponent<PhysicsRecorder>();
        recorder.Journal = Reports;
        return recorder;
    }

    /// <summary>The entries so far, then clears them.</summary>
    public List<string> TakeReports()
    {
        var copy = new List<string>(Reports);
        Reports.Clear();
        return copy;
    }
}
