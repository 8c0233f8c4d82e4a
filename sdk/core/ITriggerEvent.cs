namespace VorlaSDK;

/// <summary>Another actor entered or left a 3D trigger volume of this one (or this one entered its volume).</summary>
public interface ITriggerEvent
{
    void OnEnterVolume(Actor actor);

    void OnExitVolume(Actor actor);
}
