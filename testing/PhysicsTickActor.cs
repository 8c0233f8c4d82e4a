using VorlaSDK;

namespace Vorla.Testing;

/// <summary>A <see cref="TickActor"/> that also records physics ticks ("physics"); it is valid only with a rigid body and a collider.</summary>
public class PhysicsTickActor : TickActor, IPhysxTickable
{
    /// <inheritdoc />
    public void OnPhysicsTick() => Note("physics");
}
