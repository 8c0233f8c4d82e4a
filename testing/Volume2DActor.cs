using VorlaSDK;

namespace Vorla.Testing;

/// <summary>An actor that records 2D trigger volumes it hears: "enter2D:Other", "exit2D:Other".</summary>
public class Volume2DActor : ProbeActor, ITrigger2DEvent
{
    /// <inheritdoc />
    public void OnEnterVolume(Actor actor) => Note("enter2D:" + actor.SceneObject.Name);

    /// <inheritdoc />
    public void OnExitVolume(Actor actor) => Note("exit2D:" + actor.SceneObject.Name);
}
