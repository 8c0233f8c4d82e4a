namespace App.Recording;

/// <summary>What one recorded input change does.</summary>
public enum InputOpKind
{
    Screen,
    Pointer,
    Press,
    Release,
    KeyDown,
    KeyUp,
    Begin,
    Move,
    End,
    Cancel,
    Focus,
    Pause,
}

/// <summary>
/// One change of the input between two frames, as written into the feed on replay. <see cref="Code"/>
/// is the button, key, touch id, screen width, or 1/0 for focus and pause; <see cref="X"/> and
/// <see cref="Y"/> the position (the screen height in <see cref="Y"/>).
/// </summary>
public readonly record struct InputOp(InputOpKind Kind, int Code = 0, float X = 0f, float Y = 0f)
{
    /// <summary>Focus and pause reach behaviours directly, not through the feed.</summary>
    public bool IsApplicationEvent => Kind is InputOpKind.Focus or InputOpKind.Pause;
}

/// <summary>One recorded frame: its unscaled delta as the engine saw it and the input changes latched in it.</summary>
public readonly record struct RecordedFrame(float Delta, InputOp[] Ops);
