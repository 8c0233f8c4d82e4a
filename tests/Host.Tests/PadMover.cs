using System.Numerics;
using Engine;
using Engine.Input;

namespace Host.Tests;

/// <summary>A content behaviour whose place follows gamepad 0: its left stick moves it, A lifts it, a pad that goes away drops it.</summary>
public sealed class PadMover : Behaviour
{
    protected override void OnFrame()
    {
        GamepadState pad = World.Input.GetGamepad(0);
        Vector3 p = Transform.Position;
        p.X += pad.LeftStick.X * 0.1f + pad.LeftTrigger;
        if (pad.GetButtonDown(GamepadButton.A)) p.Y += 1f;
        if (pad.GetButtonUp(GamepadButton.Start)) p.Z += 2f;
        if (!pad.IsConnected) p.Y = 0f;
        Transform.Position = p;
    }
}
