/*
 * Adds no state to MoveDescription: Get clones this type, the lifecycle callbacks return at once,
 * SetCurve drops its points and UseNavmesh is false, so an actor given this description gets no
 * motion from it.
 */
using Engine;

namespace VorlaSDK.Movement;

/// <summary>Scaffold of a zigzag motion: no fields, no motion yet.</summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Zigzag Movement")]
public class ZigzagMovement : MoveDescription
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    public override MoveDescription Get() => Clone<ZigzagMovement>();

    public override void OnInitModule(MoveableActor actor) { }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    public override void OnDestroyMovement() { }

    public override void SetCurve(List<Transform?> pts) { }

    public override bool UseNavmesh => false;
#pragma warning restore CS1591
}
