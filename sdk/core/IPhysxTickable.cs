namespace VorlaSDK;

/// <summary>Called every physics step by the physics tick runner, actor first, then its components.</summary>
public interface IPhysxTickable
{
    /// <summary>Called every fixed step.</summary>
    void OnPhysicsTick();
}
