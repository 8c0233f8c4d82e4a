using Engine.Physics;

namespace VorlaSDK;

/// <summary>An actor's last 3D interaction; renewed at every reference load of the actor.</summary>
[Serializable]
public class Physx3DInfo
{
    /// <summary>The other actor of the last contact or overlap.</summary>
    public Actor? lastInteractedActor;
    /// <summary>The other collider of the last overlap.</summary>
    public Collider? lastVolumeInteracted;
    /// <summary>The engine's record of the last contact.</summary>
    public Contact? lastTouchData;

    /// <summary>The actor implements any of the 3D event interfaces.</summary>
    public bool supported;

    /// <summary>The other actor of the last contact or overlap (null when the other object has no actor).</summary>
    public Actor? LastInteractedActor => lastInteractedActor;

    /// <summary>The other collider of the last overlap.</summary>
    public Collider? LastVolumeInteracted => lastVolumeInteracted;

    /// <summary>The engine's record of the last contact.</summary>
    public Contact? LastTouchData => lastTouchData;
}
