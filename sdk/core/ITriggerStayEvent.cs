namespace VorlaSDK;

/// <summary>Another actor stayed in a 3D trigger volume through a physics step.</summary>
public interface ITriggerStayEvent
{
    void OnStayVolume(Actor actor);
}
