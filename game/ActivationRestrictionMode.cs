/// <summary>What a movement restriction takes from the player's control while it lasts.</summary>
public enum ActivationRestrictionMode
{
    /// <summary>No forward speed; side control stays.</summary>
    RestrictForward = 0,

    /// <summary>The body's velocity is held at the stored restriction velocity.</summary>
    RestrictAll = 1,
}
