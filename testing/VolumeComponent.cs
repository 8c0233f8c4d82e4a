using VorlaSDK;

namespace Vorla.Testing;

/// <summary>A gameplay component that records the 3D trigger volumes its actor hears: "enter:Other", "exit:Other".</summary>
public class VolumeComponent : ProbeComponent, ITriggerEvent
{
    /// <inheritdoc />
    public void OnEnterVolume(Actor actor) => Note("enter:" + actor.SceneObject.Name);

    /// <inheritdoc />
    public void OnExitVolume(Actor actor) => Note("exit:" + actor.SceneObject.Name);
}
