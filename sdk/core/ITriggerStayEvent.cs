namespace VorlaSDK;

/// <summary>Another actor stayed in a 3D trigger volume through a physics step.</summary>
public interface ITriggerStayEvent
{
    /// <summary><paramref name="actor"/> stays in the trigger volume (every fixed step).</summary>
    void OnStayVolume(Actor actor);
}
