namespace VorlaSDK.Animation;

/// <summary>When an <see cref="FAnimator"/> advances its states.</summary>
public enum FAnimatorUpdateMode
{
    /// <summary>Whether visible or not.</summary>
    Always = 0,
    /// <summary>Visibility notifications leave ticking as it is.</summary>
    OnlyGameobjectActive = 1,
    /// <summary>Only while the scene object is visible to a camera.</summary>
    GameobjectActiveAndCameraVisible = 2,
}
