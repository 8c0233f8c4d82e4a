/*
 * Checks how TapControl turns button presses and touches into its two events while a VInput hub
 * drives it frame by frame. Each test starts from a fresh World, places the module in a hub, feeds
 * input and steps the world. Most of them call Listen first, whose listeners append strings such
 * as "down@2" to one list, so a single comparison covers which event fired, in which order and on
 * which frame. Listeners added before the hub exists are kept through its initialisation.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.InputLib;

namespace Sdk.Tests.Input;

[Collection(SdkWorldCollection.Name)]
public sealed class TapControlTests
{
    private readonly World _world = TestWorld.NewWorld();
    private readonly List<string> _events = new();
    private readonly TapControl _tap = DataAsset.Create<TapControl>();

    private void Listen()
    {
        _tap.OnGameStarted!.AddListener(() => _events.Add("started@" + _world.Time.FrameCount));
        _tap.OnTouchDown!.AddListener(() => _events.Add("down@" + _world.Time.FrameCount));
    }

    private void Tap()
    {
        // A tap spans two frames, one with the button down and one with it up, so a tap begun at
        // frame 2 puts the next one at frame 4.
        _world.Input.Feed.PressButton(0);
        _world.Step();
        _world.Input.Feed.ReleaseButton(0);
        _world.Step();
    }

    [Fact]
    public void The_first_press_fires_game_started_then_touch_down_and_later_presses_only_touch_down()
    {
        Listen();
        _tap.isGameStarted = true; // the hub's initialisation resets it
        _world.Hub("Hub", _tap);
        Assert.False(_tap.isGameStarted);

        _world.Step(2);
        Assert.Empty(_events);
        Tap();
        Tap();
        Assert.Equal(new[] { "started@2", "down@2", "down@4" }, _events);
        Assert.True(_tap.isGameStarted);
    }

    [Fact]
    public void A_finger_on_a_touch_screen_taps_as_the_mouse_does()
    {
        Listen();
        _world.Hub("Hub", _tap);
        _world.Step(2);
        for (int i = 0; i < 2; i++)
        {
            _world.Input.Feed.BeginTouch(5, new System.Numerics.Vector2(40, 60));
            _world.Step();
            _world.Input.Feed.EndTouch(5);
            _world.Step();
        }
        Assert.Equal(new[] { "started@2", "down@2", "down@4" }, _events);
    }

    [Fact]
    public void Initialising_again_makes_the_next_press_start_the_game_again()
    {
        Listen();
        _world.Hub("Hub", _tap);
        Tap();
        // The first tap used frames 0 and 1. Initialising by hand clears the started mark but
        // keeps the listeners, so the press at frame 2 reports both events again.
        _tap.OnInitInput();
        Tap();
        Assert.Equal(new[] { "started@0", "down@0", "started@2", "down@2" }, _events);
    }

    [Fact]
    public void With_absent_event_lists_a_press_only_marks_the_game_started()
    {
        _tap.onGameStarted = null;
        _tap.onTouchDown = null;
        _world.Hub("Hub", _tap);
        Tap();
        Assert.True(_tap.isGameStarted);
        Assert.Null(_tap.OnGameStarted);
    }

    [Fact]
    public void Event_lists_exist_from_construction_so_that_listeners_can_subscribe()
    {
        var fresh = DataAsset.Create<TapControl>();
        Assert.NotNull(fresh.OnGameStarted);
        Assert.NotNull(fresh.OnTouchDown);
        var joypad = DataAsset.Create<JoypadControl>();
        Assert.NotNull(joypad.OnTouchDown);
        Assert.NotNull(joypad.OnTouchUp);
    }
}
