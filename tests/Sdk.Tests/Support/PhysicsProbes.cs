/*
 * Supplies actors and a component that implement chosen sets of physics event interfaces, plus
 * extension methods that put colliders and bodies on scene objects. Recording handlers go through
 * the inherited Note, which writes to the journal attached to the probe and does nothing while
 * that is null. An actor on "Runner" touched by one on "Wall" therefore adds
 * "Runner:startTouch:Wall". Handlers with empty bodies leave only the inherited lifecycle entries
 * in the journal.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Physics2D;
using VorlaSDK;

namespace Sdk.Tests.Support;

/// <summary>Ticks, physics-ticks and hears 3D contacts, like a moving runner.</summary>
public class MoverActor : ProbeActor, ITickable, IPhysxTickable, IColliderEvent
{
    /// <summary>
    /// Both ticks stay silent, so per-frame entries don't crowd the touches in the journal.
    /// </summary>
    public void OnTick() { }

    public void OnPhysicsTick() { }

    public void OnStartTouch(Contact collision, Actor actor) => Note("startTouch:" + actor.SceneObject.Name);

    public void OnStopTouch(Contact collision, Actor actor) => Note("stopTouch:" + actor.SceneObject.Name);
}

/// <summary>Hears 3D contacts only.</summary>
public class TouchActor : ProbeActor, IColliderEvent
{
    public void OnStartTouch(Contact collision, Actor actor) => Note("startTouch:" + actor.SceneObject.Name);

    public void OnStopTouch(Contact collision, Actor actor) => Note("stopTouch:" + actor.SceneObject.Name);
}

/// <summary>Hears 3D volume entry, exit and stay.</summary>
public class VolumeActor : ProbeActor, ITriggerEvent, ITriggerStayEvent
{
    public void OnEnterVolume(Actor actor) => Note("enter:" + actor.SceneObject.Name);

    public void OnExitVolume(Actor actor) => Note("exit:" + actor.SceneObject.Name);

    public void OnStayVolume(Actor actor) => Note("stay:" + actor.SceneObject.Name);
}

/// <summary>Hears 2D volume entry and exit.</summary>
public class Volume2DActor : ProbeActor, ITrigger2DEvent
{
    /// <summary>
    /// The 2D suffix keeps these entries distinct from the "enter:" and "exit:" that 3D volumes
    /// write.
    /// </summary>
    public void OnEnterVolume(Actor actor) => Note("enter2D:" + actor.SceneObject.Name);

    public void OnExitVolume(Actor actor) => Note("exit2D:" + actor.SceneObject.Name);
}

/// <summary>Hears 3D and 2D events: always mixed up.</summary>
public class MixedActor : ProbeActor, ITriggerEvent, ICollider2DEvent
{
    public void OnEnterVolume(Actor actor) { }

    public void OnExitVolume(Actor actor) { }

    public void OnStartTouch(Contact2D collision, Actor actor) { }

    public void OnStopTouch(Contact2D collision, Actor actor) { }
}

/// <summary>Implements every event interface, so it carries all eight runners.</summary>
public class EveryEventActor : ProbeActor, IColliderEvent, IColliderStayEvent, ICollider2DEvent, ICollider2DStayEvent,
    ITriggerEvent, ITriggerStayEvent, ITrigger2DEvent, ITrigger2DStayEvent
{
    public void OnStartTouch(Contact collision, Actor actor) { }

    public void OnStopTouch(Contact collision, Actor actor) { }

    public void OnTouching(Contact collision, Actor actor) { }

    /// <summary>
    /// Differs from the 3D handler only by its contact type, which is how each overload matches its
    /// own interface.
    /// </summary>
    public void OnStartTouch(Contact2D collision, Actor actor) { }

    public void OnStopTouch(Contact2D collision, Actor actor) { }

    public void OnTouching(Contact2D collision, Actor actor) { }

    /// <summary>
    /// The 3D and 2D trigger interfaces ask for the same signature, so this one method answers
    /// both; the same goes for exit and stay.
    /// </summary>
    public void OnEnterVolume(Actor actor) { }

    public void OnExitVolume(Actor actor) { }

    public void OnStayVolume(Actor actor) { }
}

/// <summary>
/// Takes its prefix from ProbeComponent, which adds the class name:
/// "Gate/VolumeComponent:enter:Runner".
/// </summary>
public class VolumeComponent : ProbeComponent, ITriggerEvent
{
    public void OnEnterVolume(Actor actor) => Note("enter:" + actor.SceneObject.Name);

    public void OnExitVolume(Actor actor) => Note("exit:" + actor.SceneObject.Name);
}

public static class PhysicsBuilding
{
    public static BoxCollider Box(this SceneObject obj, float size = 1f, bool trigger = false)
    {
        var box = obj.AddComponent<BoxCollider>();
        // One size serves all three axes, so 2 gives a 2 x 2 x 2 box.
        box.Size = new Vector3(size, size, size);
        box.IsTrigger = trigger;
        return box;
    }

    public static RigidBody Body(this SceneObject obj, bool kinematic = false)
    {
        var body = obj.AddComponent<RigidBody>();
        // Without gravity the body doesn't fall during a test, so its height changes only through
        // other causes.
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>
    /// The size is fixed at 1 x 1, unlike the 3D helper, which takes one.
    /// </summary>
    public static BoxCollider2D Box2D(this SceneObject obj, bool trigger = false)
    {
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.IsTrigger = trigger;
        return box;
    }

    public static RigidBody2D Body2D(this SceneObject obj)
    {
        var body = obj.AddComponent<RigidBody2D>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// Replaces the whole position, so earlier y and z values are lost: At(3) gives (3, 0, 0).
    /// Returns the object itself so that calls can be chained.
    /// </summary>
    public static SceneObject At(this SceneObject obj, float x)
    {
        obj.Transform.Position = new Vector3(x, 0, 0);
        return obj;
    }
}
