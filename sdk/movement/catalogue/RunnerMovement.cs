/*
 * Carries the settings of a runner movement and hands out clones of itself through Get, while its
 * init and tick callbacks are empty and move nothing. Only OnDestroyMovement does work: it takes
 * OnTouchObject off the touch event of the actor held in the actor field.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace VorlaSDK.Movement;

/// <summary>Scaffold of a forward runner: its fields are defined, its motion is not.</summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Runner Movement")]
public class RunnerMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public float forwardSpeed;
    public ActorTag? deathTag;
    public bool is2D;
    public RigidBody? rgd;
    public Vector3 velocityVector;
    public MoveableActor? actor;

    public override MoveDescription Get() => Clone<RunnerMovement>();

    public override void OnInitModule(MoveableActor actor) { }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    public override void OnDestroyMovement()
    {
        // A null or destroyed actor skips the unsubscription, so teardown is also valid when no
        // actor was set.
        if (actor.Exists()) actor.OnStartTouching -= OnTouchObject;
    }

    public override void SetCurve(List<Transform?> pts) { }

    public override bool UseNavmesh => false;

    /// <summary>The contact listener; does nothing yet.</summary>
    public void OnTouchObject(Contact col, Actor obj) { }
#pragma warning restore CS1591
}
