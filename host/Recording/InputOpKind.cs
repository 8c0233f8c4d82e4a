namespace Host.Recording;

/// <summary>What one recorded input change does.</summary>
public enum InputOpKind
{
    /// <summary>The screen was resized: <see cref="InputOp.Code"/> is the width, <see cref="InputOp.Y"/> the height.</summary>
    Screen,

    /// <summary>The mouse pointer moved to (<see cref="InputOp.X"/>, <see cref="InputOp.Y"/>).</summary>
    Pointer,

    /// <summary>Mouse button <see cref="InputOp.Code"/> went down.</summary>
    Press,

    /// <summary>Mouse button <see cref="InputOp.Code"/> went up.</summary>
    Release,

    /// <summary>Key <see cref="InputOp.Code"/> went down.</summary>
    KeyDown,

    /// <summary>Key <see cref="InputOp.Code"/> went up.</summary>
    KeyUp,

    /// <summary>Touch <see cref="InputOp.Code"/> began at (<see cref="InputOp.X"/>, <see cref="InputOp.Y"/>).</summary>
    Begin,

    /// <summary>Touch <see cref="InputOp.Code"/> moved to (<see cref="InputOp.X"/>, <see cref="InputOp.Y"/>).</summary>
    Move,

    /// <summary>Touch <see cref="InputOp.Code"/> ended.</summary>
    End,

    /// <summary>Touch <see cref="InputOp.Code"/> was cancelled.</summary>
    Cancel,

    /// <summary>The window gained (1) or lost (0) focus.</summary>
    Focus,

    /// <summary>The window was minimised (1) or restored (0).</summary>
    Pause,

    /// <summary>Gamepad <see cref="InputOp.Code"/> was connected.</summary>
    PadConnect,

    /// <summary>Gamepad <see cref="InputOp.Code"/> went away (releasing what it held).</summary>
    PadDisconnect,

    /// <summary>Button <see cref="InputOp.Detail"/> (a <see cref="Engine.Input.GamepadButton"/>) of gamepad <see cref="InputOp.Code"/> went down.</summary>
    PadDown,

    /// <summary>Button <see cref="InputOp.Detail"/> of gamepad <see cref="InputOp.Code"/> went up.</summary>
    PadUp,

    /// <summary>Axis <see cref="InputOp.Detail"/> (a <see cref="Engine.Input.GamepadAxis"/>) of gamepad <see cref="InputOp.Code"/> moved to <see cref="InputOp.X"/>.</summary>
    PadAxis,
}
