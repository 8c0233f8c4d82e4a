/*
 * Supplies a movement description whose callbacks are all empty, leaving Get, which returns a
 * clone, as its one working step.
 */
using Engine;

namespace VorlaSDK.Movement;

/// <summary>Scaffold of a zigzag motion: no fields, no motion yet.</summary>
[AuthoringMenu("VorlaSDK/Data/Movement/Zigzag Movement")]
public class ZigzagMovement : MoveDescription
{
    /// <summary>
    /// With no curve fields here, the clone needs no CatalogueCopy step afterwards.
    /// </summary>
    public override MoveDescription Get() => Clone<ZigzagMovement>();

    public override void OnInitModule(MoveableActor actor) { }

    public override void OnTickPhysics() { }

    public override void OnTick() { }

    public override void OnDestroyMovement() { }

    public override void SetCurve(List<Transform?> pts) { }

    public override bool UseNavmesh => false;
}
