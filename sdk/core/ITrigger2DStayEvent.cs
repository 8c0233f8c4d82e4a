namespace VorlaSDK;

/// <summary>Another actor stayed in a 2D trigger volume through a physics step.</summary>
public interface ITrigger2DStayEvent
{
    /// <summary><paramref name="actor"/> stays in the 2D trigger volume (every fixed step).</summary>
    void OnStayVolume(Actor actor);
}
