using Engine.Physics;
using VorlaSDK;

namespace Vorla.Testing;

/// <summary>An actor that records the 3D contacts it hears: "startTouch:Other", "stopTouch:Other".</summary>
public class TouchActor : ProbeActor, IColliderEvent
{
    /// <inheritdoc />
    public void OnStartTouch(Contact collision, Actor actor) => Note("startTouch:" + actor.SceneObject.Name);

    /// <inheritdoc />
    public void OnStopTouch(Contact collision, Actor actor) => Note("stopTouch:" + actor.SceneObject.Name);
}
