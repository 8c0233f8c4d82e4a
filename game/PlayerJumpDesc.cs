using Engine.Animation;

/// <summary>How the player's runner jumps and falls; the landing values of the current one govern every fall.</summary>
public class PlayerJumpDesc
{
    public AnimationClip? jumpClip;
    public float m_gravityForLanding = 2f;
    public bool m_useGravityForLanding;
    public bool m_useSpeedCapForLanding;

    /// <summary>The fall-speed limit (a maximum, whatever the name says).</summary>
    public float m_minLandingSpeed = 15f;
    public float m_constantLandingSpeed = 20f;
    public float m_gravityForJump = 2f;
    public bool m_useGravityForJump = true;
    public bool m_canMakeJumpInSky;
    public float m_initialJumpVelotity = 20f;
    public float m_constantJumpTime = 0.25f;

    public AnimationClip? JumpClip => jumpClip;

    public float GravityForLanding => m_gravityForLanding;

    public bool UseGravityForLanding => m_useGravityForLanding;

    public bool UseSpeedCapForLanding => m_useSpeedCapForLanding;

    public float MinLandingSpeed => m_minLandingSpeed;

    public float ConstantLandingSpeed => m_constantLandingSpeed;

    public float GravityForJump => m_gravityForJump;

    public bool UseGravityForJump => m_useGravityForJump;

    public bool CanMakeJumpInSky => m_canMakeJumpInSky;

    public float InitialJumpVelocity => m_initialJumpVelotity;

    public float ConstantJumpTime => m_constantJumpTime;
}
