using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Physics2D;

namespace Vorla.Testing;

/// <summary>Shorthands for building small scenes in code: probes with their journal, bodies and colliders.</summary>
public static class SceneBuilding
{
    /// <summary>Creates an object named <paramref name="name"/> with one <typeparamref name="T"/>; a probe gets <paramref name="journal"/>.</summary>
    public static T Add<T>(this World world, string name, Journal? journal = null, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(world);
        T component = world.CreateObject(name, parent).AddComponent<T>();
        Attach(component, journal);
        return component;
    }

    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="obj"/>; a probe gets <paramref name="journal"/>.</summary>
    public static T Add<T>(this SceneObject obj, Journal? journal = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(obj);
        T component = obj.AddComponent<T>();
        Attach(component, journal);
        return component;
    }

    /// <summary>Creates an object carrying one behaviour, typically a <see cref="RoutineHost"/>.</summary>
    public static T AddHost<T>(this World world, string name = "host") where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject(name).AddComponent<T>();
    }

    /// <summary>Adds a cube collider of edge <paramref name="size"/>, a trigger volume when <paramref name="trigger"/>.</summary>
    public static BoxCollider Box(this SceneObject obj, float size = 1f, bool trigger = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size, size);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Adds a rigid body without gravity, kinematic when <paramref name="kinematic"/>.</summary>
    public static RigidBody Body(this SceneObject obj, bool kinematic = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>Adds a unit 2D box collider, a trigger when <paramref name="trigger"/>.</summary>
    public static BoxCollider2D Box2D(this SceneObject obj, bool trigger = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Adds a 2D rigid body without gravity.</summary>
    public static RigidBody2D Body2D(this SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var body = obj.AddComponent<RigidBody2D>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>Places the object at (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>) in the world.</summary>
    public static SceneObject At(this SceneObject obj, float x, float y = 0f, float z = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.Position = new Vector3(x, y, z);
        return obj;
    }

    private static void Attach(Component component, Journal? journal)
    {
        switch (component)
        {
            case ProbeActor a: a.Journal = journal; break;
            case ProbeComponent c: c.Journal = journal; break;
            case ProbeSystem s: s.Journal = journal; break;
        }
    }
}
