using VorlaSDK;

namespace Vorla.Testing;

/// <summary>An actor that records 3D trigger volumes it hears: "enter:Other", "exit:Other", "stay:Other".</summary>
public class VolumeActor : ProbeActor, ITriggerEvent, ITriggerStayEvent
{
    /// <inheritdoc />
    public void OnEnterVolume(Actor actor) => Note("enter:" + actor.SceneObject.Name);

    /// <inheritdoc />
    public void OnExitVolume(Actor actor) => Note("exit:" + actor.SceneObject.Name);

    /// <inheritdoc />
    public void OnStayVolume(Actor actor) => Note("stay:" + actor.SceneObject.Name);
}
