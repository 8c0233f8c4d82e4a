using Engine.Physics2D;

namespace VorlaSDK;

/// <summary>An actor's last 2D interaction; renewed at every reference load of the actor.</summary>
[Serializable]
public class Physx2DInfo
{
    public Actor? lastInteractedActor;
    public Collider2D? lastVolumeInteracted;
    public Contact2D? lastTouchData;

    /// <summary>The actor implements any of the 2D event interfaces.</summary>
    public bool supported;

    public Actor? LastInteractedActor => lastInteractedActor;

    public Collider2D? LastVolumeInteracted => lastVolumeInteracted;

    public Contact2D? LastTouchData => lastTouchData;
}
