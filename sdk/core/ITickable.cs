namespace VorlaSDK;

/// <summary>Called every frame by the tick runner, actor first, then its components.</summary>
public interface ITickable
{
    void OnTick();
}
