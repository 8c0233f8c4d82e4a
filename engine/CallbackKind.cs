namespace Engine;

/// <summary>The callbacks a behaviour class may override; computed once per class.</summary>
[Flags]
public enum CallbackKind
{
    /// <summary>No callback.</summary>
    None = 0,
    /// <summary><see cref="Behaviour.OnCreate"/>.</summary>
    Create = 1 << 0,
    /// <summary><see cref="Behaviour.OnEnable"/>.</summary>
    Enable = 1 << 1,
    /// <summary><see cref="Behaviour.OnDisable"/>.</summary>
    Disable = 1 << 2,
    /// <summary><see cref="Behaviour.OnStart"/>.</summary>
    Start = 1 << 3,
    /// <summary><see cref="Behaviour.StartRoutine()"/>, the start callback that runs as a routine.</summary>
    StartRoutine = 1 << 4,
    /// <summary><see cref="Behaviour.OnFrame"/>.</summary>
    Frame = 1 << 5,
    /// <summary><see cref="Behaviour.OnFixedStep"/>.</summary>
    FixedStep = 1 << 6,
    /// <summary><see cref="Behaviour.OnAfterFrame"/>.</summary>
    AfterFrame = 1 << 7,
    /// <summary><see cref="Behaviour.OnDestroy"/>.</summary>
    Destroy = 1 << 8,
    /// <summary>The application gained or lost focus.</summary>
    ApplicationFocus = 1 << 9,
    /// <summary>The application was paused or resumed.</summary>
    ApplicationPause = 1 << 10,
    /// <summary>The application is quitting.</summary>
    ApplicationQuit = 1 << 11,
    /// <summary><see cref="Behaviour.OnDrawDebug"/>.</summary>
    DrawDebug = 1 << 12,
    // Bits 16 and up are used by the physics and rendering callbacks.
    /// <summary>A collision with another collider began.</summary>
    ContactEnter = 1 << 16,
    /// <summary>A collision goes on (every fixed step).</summary>
    ContactStay = 1 << 17,
    /// <summary>A collision ended.</summary>
    ContactExit = 1 << 18,
    /// <summary>Another collider entered a trigger.</summary>
    TriggerEnter = 1 << 19,
    /// <summary>Another collider stays in a trigger (every fixed step).</summary>
    TriggerStay = 1 << 20,
    /// <summary>Another collider left a trigger.</summary>
    TriggerExit = 1 << 21,
    /// <summary>A 2D collision began.</summary>
    ContactEnter2D = 1 << 22,
    /// <summary>A 2D collision goes on.</summary>
    ContactStay2D = 1 << 23,
    /// <summary>A 2D collision ended.</summary>
    ContactExit2D = 1 << 24,
    /// <summary>Another 2D collider entered a 2D trigger.</summary>
    TriggerEnter2D = 1 << 25,
    /// <summary>Another 2D collider stays in a 2D trigger.</summary>
    TriggerStay2D = 1 << 26,
    /// <summary>Another 2D collider left a 2D trigger.</summary>
    TriggerExit2D = 1 << 27,
    /// <summary>A renderer of the object became visible to a camera.</summary>
    BecameVisible = 1 << 28,
    /// <summary>A renderer of the object is no longer visible to any camera.</summary>
    BecameInvisible = 1 << 29,
}
