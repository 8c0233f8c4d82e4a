using Engine;
using Engine.Input;

/// <summary>
/// The keyboard and gamepad side of a run: Space or gamepad A start the level like the first tap,
/// and the arrow keys, the D-pad or the left stick steer. While a menu has the keys (a panel is open,
/// the home screen or a result is shown, see <see cref="PanelNavigator.OwnsKeys"/>), they steer nothing;
/// on the home screen a focused button takes Space and A instead of the start.
/// </summary>
public static class RunnerKeys
{
    /// <summary>How far the left stick must be pushed sideways to steer, like an arrow key held.</summary>
    public const float StickSteer = 0.35f;

    /// <summary>Whether Space or gamepad A started the level in this frame.</summary>
    public static bool StartPressed(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetModule<PanelNavigator>() is { } navigator) return navigator.StartPressed;
        InputModule input = world.Input;
        if (input.GetKeyDown(KeyCode.Space)) return true;
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            if (input.GetGamepad(p).GetButtonDown(GamepadButton.A)) return true;
        }
        return false;
    }

    /// <summary>The side the keys steer to in this frame: -1 left, 1 right, 0 none (the left arrow wins over the right, the keyboard over a pad).</summary>
    public static int Side(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetModule<PanelNavigator>() is { OwnsKeys: true }) return 0;
        InputModule input = world.Input;
        if (input.GetKey(KeyCode.ArrowLeft)) return -1;
        if (input.GetKey(KeyCode.ArrowRight)) return 1;
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            GamepadState pad = input.GetGamepad(p);
            if (!pad.IsConnected) continue;
            if (pad.GetButton(GamepadButton.DPadLeft) || pad.LeftStick.X <= -StickSteer) return -1;
            if (pad.GetButton(GamepadButton.DPadRight) || pad.LeftStick.X >= StickSteer) return 1;
        }
        return 0;
    }
}
