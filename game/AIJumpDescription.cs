using Engine.Animation;

/// <summary>How a rival runner jumps: up at the initial speed, slowed by the gravity factor, down at the initial speed.</summary>
public class AIJumpDescription
{
    public AnimationClip? jumpClip;
    public float jumpInitialSpeed = 10f;
    public float jumpGravity = 2f;

    public AnimationClip? JumpClip => jumpClip;

    public float JumpInitialSpeed => jumpInitialSpeed;

    public float JumpGravity => jumpGravity;
}
