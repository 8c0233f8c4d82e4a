namespace VorlaSDK;

/// <summary>Which phase of a contact or overlap an event reports.</summary>
public enum PhysxState
{
    /// <summary>The contact or overlap began.</summary>
    Enter = 0,
    /// <summary>The contact or overlap ended.</summary>
    Exit = 1,
    /// <summary>The contact or overlap goes on.</summary>
    Stay = 2,
}
