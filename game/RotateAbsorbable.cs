using System.Numerics;
using Engine;
using Engine.Mathematics;
using VorlaSDK;
using VorlaSDK.Pickables;

/// <summary>
/// Pickup task: freezes the collector's model in a fixed local pose and stops its automatic turning
/// toward the direction of travel (a later pickup without this task gives the turning back).
/// </summary>
public class RotateAbsorbable : IPickableTask
{
    /// <summary>Local Euler angles in degrees given to the model (the actor's first child).</summary>
    public Vector3 rotation;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        if (absorber is null || (absorber is EngineObject engineAbsorber && !engineAbsorber.Exists())) return;
        Transform? at = absorber.AbsorberTransform;
        if (!at.Exists()) return;
        Actor? actor = at.SceneObject.GetComponentInParent<Actor>();
        // A collector without an actor or without a model child has no pose to freeze: skip the whole task.
        if (!actor.Exists() || actor.Transform.ChildCount == 0) return;

        PlayerControl? player = actor.SceneObject.GetComponent<PlayerControl>();
        if (player.Exists()) player.rotate = false;
        AIControl? ai = actor.SceneObject.GetComponent<AIControl>();
        if (ai.Exists()) ai.rotate = false;

        actor.Transform.GetChild(0).LocalRotation = Maths.Euler(rotation);
    }
}
