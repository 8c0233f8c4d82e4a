/// <summary>Who a path trampoline sends on its move.</summary>
public enum PathFollowMode
{
    /// <summary>AI runners only.</summary>
    CanFollowNPC = 0,

    /// <summary>The player only.</summary>
    CanFollowPlayer = 1,

    CanFollowBoth = 2,
}
