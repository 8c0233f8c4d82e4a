namespace VorlaSDK;

/// <summary>Another actor entered or left a 2D trigger volume of this one (or this one entered its volume).</summary>
public interface ITrigger2DEvent
{
    void OnEnterVolume(Actor actor);

    void OnExitVolume(Actor actor);
}
