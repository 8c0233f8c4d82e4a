using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Slice;

namespace Game.Tests.Menus;

/// <summary>
/// A player's hands on the shipped game: keys and gamepad buttons pressed for one frame and let go
/// in the next (as the input script does), sticks held, and clicks on UI elements, all through the
/// world's input feed.
/// </summary>
public sealed class Hands(ShippedGame game)
{
    private InputFeed Feed => game.World.Input.Feed;

    /// <summary>Presses <paramref name="key"/> for a frame, releases it, and runs <paramref name="after"/> more frames.</summary>
    public void Key(KeyCode key, int after = 2)
    {
        Feed.PressKey(key);
        game.Step();
        Feed.ReleaseKey(key);
        game.Step(after);
    }

    /// <summary>Presses a button of gamepad <paramref name="pad"/> for a frame, releases it, and runs <paramref name="after"/> more frames.</summary>
    public void Pad(GamepadButton button, int pad = 0, int after = 2)
    {
        Feed.PressGamepadButton(pad, button);
        game.Step();
        Feed.ReleaseGamepadButton(pad, button);
        game.Step(after);
    }

    /// <summary>Pushes the left stick of gamepad 0 to (<paramref name="x"/>, <paramref name="y"/>) and runs a frame.</summary>
    public void Stick(float x, float y, int pad = 0)
    {
        Feed.SetGamepadAxis(pad, GamepadAxis.LeftX, x);
        Feed.SetGamepadAxis(pad, GamepadAxis.LeftY, y);
        game.Step();
    }

    /// <summary>Clicks the middle of <paramref name="element"/> (a press and a release over it) and runs <paramref name="after"/> more frames.</summary>
    public void Click(Component element, int after = 2)
    {
        game.Click(ShippedGame.CentreOf(element.SceneObject));
        game.Step(after);
    }

    /// <summary>Starts the level with a tap and lets it run <paramref name="frames"/> frames.</summary>
    public void StartRun(int frames = 60)
    {
        game.Press(new Vector2(ShippedGame.ScreenWidth / 2f, ShippedGame.ScreenHeight * 0.3f));
        game.Step();
        game.Release();
        game.Step(frames);
    }

    public PanelNavigator Navigator => game.World.GetModule<PanelNavigator>() ?? throw new InvalidOperationException("the boot scene put no navigator into the world");

    public string Screen => GameScreen.StateOf(game.World);

    public UIButton? Focused => Navigator.Focused;
}
