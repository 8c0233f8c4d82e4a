/*
 * Supplies a movement description that leaves its actor where it is: Get returns a clone of this
 * type, and the init, tick and teardown callbacks have empty bodies. Points passed to SetCurve are
 * ignored, and UseNavmesh is false.
 */
using Engine;

namespace VorlaSDK.Movement;

/// <summary>Scaffold of a sideways character motion: its field is defined, its motion is not.</summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Sidewise Character Movement")]
public class SidewiseCharacterMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public Transform? _transform;

    public override MoveDescription Get() => Clone<SidewiseCharacterMovement>();

    public override void OnInitModule(MoveableActor actor) { }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    public override void OnDestroyMovement() { }

    public override void SetCurve(List<Transform?> pts) { }

    public override bool UseNavmesh => false;
#pragma warning restore CS1591
}
