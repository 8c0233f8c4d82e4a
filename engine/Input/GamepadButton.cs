namespace Engine.Input;

/// <summary>
/// The buttons of a gamepad, named by where they sit on a common twin-stick pad: the face buttons
/// by the usual letters (A at the bottom, B right, X left, Y top). Backends map their own buttons
/// onto these.
/// </summary>
public enum GamepadButton
{
    /// <summary>The D-pad pushed up.</summary>
    DPadUp,

    /// <summary>The D-pad pushed down.</summary>
    DPadDown,

    /// <summary>The D-pad pushed left.</summary>
    DPadLeft,

    /// <summary>The D-pad pushed right.</summary>
    DPadRight,

    /// <summary>The bottom face button (cross on some pads).</summary>
    A,

    /// <summary>The right face button (circle on some pads).</summary>
    B,

    /// <summary>The left face button (square on some pads).</summary>
    X,

    /// <summary>The top face button (triangle on some pads).</summary>
    Y,

    /// <summary>The left shoulder button (the upper one, above the trigger).</summary>
    LeftShoulder,

    /// <summary>The right shoulder button.</summary>
    RightShoulder,

    /// <summary>The left centre button: Back, Select, View or Share.</summary>
    Back,

    /// <summary>The right centre button: Start, Menu or Options.</summary>
    Start,

    /// <summary>The left stick pressed in.</summary>
    LeftStick,

    /// <summary>The right stick pressed in.</summary>
    RightStick,
}
