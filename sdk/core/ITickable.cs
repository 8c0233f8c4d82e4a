namespace VorlaSDK;

/// <summary>Called every frame by the tick runner, actor first, then its components.</summary>
public interface ITickable
{
    /// <summary>Called every frame.</summary>
    void OnTick();
}
