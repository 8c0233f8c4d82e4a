namespace VorlaSDK.Animation;

/// <summary>How <see cref="PlayAnimationOnVelmo"/> moves the default controller's state machine.</summary>
public enum VelmoAnimationPlayMode
{
    /// <summary>Jump to the state; start time normalised.</summary>
    Play = 0,
    /// <summary>Jump to the state; start time in seconds.</summary>
    PlayInFixedTime = 1,
    /// <summary>Cross-fade; duration normalised.</summary>
    CrossFade = 2,
    /// <summary>Cross-fade; duration in seconds.</summary>
    CrossFadeInFixedTime = 3,
}
