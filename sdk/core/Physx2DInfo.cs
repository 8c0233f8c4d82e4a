using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>An actor's last 2D interaction; renewed at every reference load of the actor.</summary>
[Serializable]
public class Physx2DInfo
{
    /// <summary>The other actor of the last 2D contact or overlap.</summary>
    public Actor? lastInteractedActor;
    /// <summary>The other collider of the last 2D overlap.</summary>
    public Collider2D? lastVolumeInteracted;
    /// <summary>The engine's record of the last 2D contact.</summary>
    public Contact2D? lastTouchData;

    /// <summary>The actor implements any of the 2D event interfaces.</summary>
    public bool supported;

    /// <summary>The other actor of the last 2D contact or overlap (null when the other object has no actor).</summary>
    public Actor? LastInteractedActor => lastInteractedActor;

    /// <summary>The other collider of the last 2D overlap.</summary>
    public Collider2D? LastVolumeInteracted => lastVolumeInteracted;

    /// <summary>The engine's record of the last 2D contact.</summary>
    public Contact2D? LastTouchData => lastTouchData;
}
