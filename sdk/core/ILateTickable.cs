namespace VorlaSDK;

/// <summary>Called after every frame by the late tick runner, actor first, then its components.</summary>
public interface ILateTickable
{
    /// <summary>Called after every frame, after the frame hooks of every actor.</summary>
    void OnLateTick();
}
