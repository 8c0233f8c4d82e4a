namespace VorlaSDK;

/// <summary>Another actor entered or left a 2D trigger volume of this one (or this one entered its volume).</summary>
public interface ITrigger2DEvent
{
    /// <summary><paramref name="actor"/> entered this actor's 2D trigger volume (or this actor entered its).</summary>
    void OnEnterVolume(Actor actor);

    /// <summary><paramref name="actor"/> left the 2D trigger volume.</summary>
    void OnExitVolume(Actor actor);
}
