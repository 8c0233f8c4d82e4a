using VorlaSDK;

namespace Vorla.Testing;

/// <summary>A <see cref="TickComponent"/> that also records physics ticks ("physics").</summary>
public class PhysicsTickComponent : TickComponent, IPhysxTickable
{
    /// <inheritdoc />
    public void OnPhysicsTick() => Note("physics");
}
