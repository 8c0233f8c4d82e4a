namespace Engine.Input;

/// <summary>
/// The analogue controls of a gamepad. Sticks read −1 to 1 with +x right and +y up (pushed away
/// from the player); triggers read 0 (released) to 1 (fully pressed).
/// </summary>
public enum GamepadAxis
{
    /// <summary>The left stick, left (−1) to right (1).</summary>
    LeftX,

    /// <summary>The left stick, down (−1) to up (1).</summary>
    LeftY,

    /// <summary>The right stick, left (−1) to right (1).</summary>
    RightX,

    /// <summary>The right stick, down (−1) to up (1).</summary>
    RightY,

    /// <summary>The left trigger, 0 to 1.</summary>
    LeftTrigger,

    /// <summary>The right trigger, 0 to 1.</summary>
    RightTrigger,
}
