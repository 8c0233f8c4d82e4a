using Engine.Physics;
using Vorla.Testing;
using VorlaSDK;

namespace Sdk.Tests.Support;

/// <summary>Ticks, physics-ticks and hears 3D contacts, like a moving runner.</summary>
public class MoverActor : ProbeActor, ITickable, IPhysxTickable, IColliderEvent
{
    public void OnTick() { }

    public void OnPhysicsTick() { }

    public void OnStartTouch(Contact collision, Actor actor) => Note("startTouch:" + actor.SceneObject.Name);

    public void OnStopTouch(Contact collision, Actor actor) => Note("stopTouch:" + actor.SceneObject.Name);
}
