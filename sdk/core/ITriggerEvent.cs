namespace VorlaSDK;

/// <summary>Another actor entered or left a 3D trigger volume of this one (or this one entered its volume).</summary>
public interface ITriggerEvent
{
    /// <summary><paramref name="actor"/> entered this actor's trigger volume (or this actor entered its).</summary>
    void OnEnterVolume(Actor actor);

    /// <summary><paramref name="actor"/> left the trigger volume.</summary>
    void OnExitVolume(Actor actor);
}
