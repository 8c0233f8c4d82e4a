namespace Engine;

/// <summary>The callbacks a behaviour class may override; computed once per class.</summary>
[Flags]
public enum CallbackKind
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    StartRoutine = 1 << 4,
    Frame = 1 << 5,
    FixedStep = 1 << 6,
    AfterFrame = 1 << 7,
    Destroy = 1 << 8,
    ApplicationFocus = 1 << 9,
    ApplicationPause = 1 << 10,
    ApplicationQuit = 1 << 11,
    DrawDebug = 1 << 12,
    // Bits 16 and up are used by the physics and rendering callbacks.
    ContactEnter = 1 << 16,
    ContactStay = 1 << 17,
    ContactExit = 1 << 18,
    TriggerEnter = 1 << 19,
    TriggerStay = 1 << 20,
    TriggerExit = 1 << 21,
    ContactEnter2D = 1 << 22,
    ContactStay2D = 1 << 23,
    ContactExit2D = 1 << 24,
    TriggerEnter2D = 1 << 25,
    TriggerStay2D = 1 << 26,
    TriggerExit2D = 1 << 27,
    BecameVisible = 1 << 28,
    BecameInvisible = 1 << 29,
}
