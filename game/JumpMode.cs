/// <summary>Who a jump trampoline throws.</summary>
public enum JumpMode
{
    /// <summary>AI runners only.</summary>
    CanJumpNPC = 0,

    /// <summary>The player only.</summary>
    CanJumpPlayer = 1,

    CanJumpBoth = 2,
}
