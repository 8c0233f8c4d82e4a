namespace VorlaSDK;

/// <summary>Another actor stayed in a 2D trigger volume through a physics step.</summary>
public interface ITrigger2DStayEvent
{
    void OnStayVolume(Actor actor);
}
