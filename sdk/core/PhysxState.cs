namespace VorlaSDK;

/// <summary>Which phase of a contact or overlap an event reports.</summary>
public enum PhysxState
{
    Enter = 0,
    Exit = 1,
    Stay = 2,
}
