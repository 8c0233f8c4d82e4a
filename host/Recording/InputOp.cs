namespace Host.Recording;

/// <summary>
/// One change of the input between two frames, as written into the feed on replay. <see cref="Code"/>
/// is the button, key, touch id, screen width, gamepad, or 1/0 for focus and pause; <see cref="X"/> and
/// <see cref="Y"/> the position (the screen height in <see cref="Y"/>, a gamepad axis's value in <see cref="X"/>);
/// <see cref="Detail"/> a gamepad's button or axis.
/// </summary>
/// <param name="Kind">What the change does.</param>
/// <param name="Code">The button, key, touch id, screen width, gamepad, or 1/0.</param>
/// <param name="X">The horizontal position in pixels, or a gamepad axis's value.</param>
/// <param name="Y">The vertical position in pixels, or the screen height.</param>
/// <param name="Detail">The gamepad's button or axis.</param>
public readonly record struct InputOp(InputOpKind Kind, int Code = 0, float X = 0f, float Y = 0f, int Detail = 0)
{
    /// <summary>Focus and pause reach behaviours directly, not through the feed.</summary>
    public bool IsApplicationEvent => Kind is InputOpKind.Focus or InputOpKind.Pause;
}
