using System.Numerics;
using Engine.Scenes;
using Game.Tests.Support;
using VorlaSDK.InputLib;

namespace Game.Tests.Slice;

/// <summary>On the shipped first level: a press on a panel's button is the panel's, and never starts or steers the run.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PanelPressTests : IDisposable
{
    private readonly ShippedGame _game = new();
    private int _touchStarts;

    public void Dispose()
    {
        if (VInput.GetModule<RunnerInputModule>() is { } input) input.OnStartTouch -= CountTouchStart;
        _game.Dispose();
    }

    private void CountTouchStart() => _touchStarts++;

    private RunnerInputModule Input()
    {
        RunnerInputModule input = VInput.GetModule<RunnerInputModule>()!;
        input.OnStartTouch -= CountTouchStart;
        input.OnStartTouch += CountTouchStart;
        return input;
    }

    private void AssertWaitingForTheTap(string when)
    {
        Assert.True(_game.UI.tapToPlay!.ActiveSelf, $"{when}: the tap-to-play prompt is gone");
        Assert.False(_game.Player.startTapped, $"{when}: the player started");
        Assert.All(_game.Rivals, r => Assert.False(r.startTapped, $"{when}: {r.SceneObject.Name} started"));
    }

    [Fact]
    public void Retry_on_the_failure_panel_does_not_steer_and_the_next_tap_elsewhere_starts_the_level()
    {
        _game.Boot();
        RunnerInputModule input = Input();
        _game.Press();
        _game.Step(60);
        _game.Player.GetComponent<RunnerActor>()!.AddRichness(-100f);
        _game.Step();
        Assert.True(_game.UI.levelFailed!.ActiveSelf);
        _game.Release();
        _game.Step(30);
        int starts = _touchStarts;

        // The press on retry, held a while: the run's input never hears of it.
        Vector2 retry = ShippedGame.CentreOf(_game.UI.retry!.SceneObject);
        _game.Press(retry);
        for (int frame = 0; frame < 10; frame++)
        {
            _game.Step();
            Assert.False(input.IsTouching, $"frame {frame} of the press on retry");
            Assert.True(_game.World.Input.State.IsPressTaken(0));
        }
        Assert.Equal(starts, _touchStarts);
        _game.Release();
        _game.Step(3);

        // The level again, waiting for its tap; a tap on the prompt (no button there) starts it.
        Assert.Equal("level_01", _game.World.Scenes.ActiveScene.Name);
        AssertWaitingForTheTap("after retry");
        _game.Press(ShippedGame.ScreenCentre);
        _game.Step();
        Assert.True(_game.Player.startTapped);
        Assert.False(_game.UI.tapToPlay!.ActiveSelf);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void The_load_failure_panel_takes_every_press_over_a_level_that_waits_for_its_tap()
    {
        _game.Boot();
        Input();
        var refusal = new SceneLoadRefusal("level_02", 2, LoadMode.Single, "scenes/level_02.json", "scenes/level_02.json: $: malformed JSON at line 1");
        LevelLoadFailedUI panel = LevelLoadFailedUI.Show(_game.World, 2, refusal);
        _game.Step(30); // the card has slid in

        // On the backdrop (a corner) and on the button, with the mouse and with a finger.
        Vector2 corner = new(20f, 20f);
        Vector2 button = ShippedGame.CentreOf(panel.nextButton!.SceneObject);
        _game.Press(corner);
        _game.Step(5);
        _game.Release();
        _game.Step();
        _game.World.Input.Feed.BeginTouch(5, corner);
        _game.Step(5);
        _game.World.Input.Feed.EndTouch(5);
        _game.Step();
        _game.Press(button);
        _game.Step(5);
        AssertWaitingForTheTap("pressing the panel");
        Assert.False(VInput.GetModule<RunnerInputModule>()!.IsGameRunning); // the run's input module is not started either
        Assert.Equal(0, _touchStarts);

        // The release on the button clicks it: the next level loads, still waiting for its tap.
        _game.Release();
        _game.Step(3);
        Assert.Equal("level_02", _game.World.Scenes.ActiveScene.Name);
        Assert.Null(LevelLoadFailedUI.Instance);
        AssertWaitingForTheTap("after the skip");
        Assert.Equal(0, _touchStarts);

        _game.World.Input.Feed.BeginTouch(6, ShippedGame.ScreenCentre);
        _game.Step();
        Assert.True(_game.Player.startTapped);
        Assert.Equal(1, _touchStarts);
        Assert.Empty(_game.Errors.Entries);
    }
}
