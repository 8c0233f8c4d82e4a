/*
 * Drives the first level with injected keys, gamepad buttons and stick values, then reads the
 * runner's SideDelta, position and run flags. Hands makes whole presses and clicks, while Feed
 * changes the raw input for controls that must stay held over several steps. Every test boots the
 * game first and then starts the run. The way it starts decides the rest: Space or A leaves
 * keysRun true, a tap leaves it false. Starting a new level, retrying or going home clears that
 * flag, so the tests read it again from the current player.
 */
using System.Numerics;
using Engine.Input;
using Game.Tests.Slice;
using Game.Tests.Support;
using VorlaSDK.InputLib;

namespace Game.Tests.Menus;

/// <summary>
/// The shipped first level played without a pointer: Space or gamepad A start it like the first tap,
/// and the arrow keys, the D-pad and the left stick (gamepads injected at the engine's input) steer
/// the runner while no menu has the keys: on their own in a run they started, only while a pointer
/// button is held in a run a tap started.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KeyAndPadRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// every row of a theory plays in a game of its own.
    /// </summary>
    private readonly ShippedGame _game = new();
    private readonly Hands _hands;

    public KeyAndPadRunTests() => _hands = new Hands(_game);

    public void Dispose() => _game.Dispose();

    private InputFeed Feed => _game.World.Input.Feed;

    /// <summary>
    /// Each row gives a label, how to hold the control, how to let go, and the sign of the expected
    /// movement. Pads 0, 1 and 3 appear, so steering may not depend on one pad number. The last row
    /// lets go at 0.2 instead of 0, so a stick that rests slightly off centre has to count as
    /// released.
    /// </summary>
    public static TheoryData<string, Action<InputFeed>, Action<InputFeed>, int> Steering => new()
    {
        { "left arrow", f => f.PressKey(KeyCode.ArrowLeft), f => f.ReleaseKey(KeyCode.ArrowLeft), -1 },
        { "right arrow", f => f.PressKey(KeyCode.ArrowRight), f => f.ReleaseKey(KeyCode.ArrowRight), 1 },
        { "d-pad left", f => f.PressGamepadButton(0, GamepadButton.DPadLeft), f => f.ReleaseGamepadButton(0, GamepadButton.DPadLeft), -1 },
        { "d-pad right on pad 3", f => f.PressGamepadButton(3, GamepadButton.DPadRight), f => f.ReleaseGamepadButton(3, GamepadButton.DPadRight), 1 },
        { "stick left", f => f.SetGamepadAxis(1, GamepadAxis.LeftX, -0.6f), f => f.SetGamepadAxis(1, GamepadAxis.LeftX, 0f), -1 },
        { "stick right", f => f.SetGamepadAxis(0, GamepadAxis.LeftX, 1f), f => f.SetGamepadAxis(0, GamepadAxis.LeftX, 0.2f), 1 },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Keys_and_pads_steer_a_run_they_started_without_a_pointer_button(string control, Action<InputFeed> hold, Action<InputFeed> letGo, int side)
    {
        _game.Boot();
        _hands.Pad(GamepadButton.A, after: 300);
        PlayerControl player = _game.Player;
        // The flag separates the two kinds of run; the steering below works without a pointer
        // button only because it is true.
        Assert.True(player.keysRun);

        float x = player.Transform.Position.X;
        hold(Feed);
        _game.Step(20);
        // Steering is on or off, not proportional: the stick at -0.6 must give the same full
        // m_PC_Amount as an arrow key, only with the sign of the side.
        Assert.Equal(side * player.m_PC_Amount, player.SideDelta, 5);
        // Multiplying by side lets one check serve both directions: a move from 0 to -0.8 with
        // side -1 gives 0.8, which passes.
        Assert.True(side * (player.Transform.Position.X - x) > 0.5f, $"{control}: the runner did not move that way");

        letGo(Feed);
        _game.Step();
        Assert.Equal(0f, player.SideDelta);
    }

    [Theory]
    [MemberData(nameof(Steering))]
    public void In_a_run_started_by_a_tap_keys_and_pads_steer_only_while_a_pointer_button_is_held(string control, Action<InputFeed> hold, Action<InputFeed> letGo, int side)
    {
        _game.Boot();
        _hands.StartRun(300);
        PlayerControl player = _game.Player;
        Assert.False(player.keysRun);

        // The control goes down before any pointer button and must do nothing yet. It stays held,
        // so the pointer press further down has to bring it to life without a second press.
        hold(Feed);
        _game.Step(5);
        Assert.Equal(0f, player.SideDelta);

        float x = player.Transform.Position.X;
        // The pointer is placed before the press and then stays still, so the expected SideDelta
        // is the key amount alone, with no drag added.
        Feed.SetPointer(_game.World.Input.ScreenWidth / 2f, _game.World.Input.ScreenHeight / 3f);
        Feed.PressButton(0);
        _game.Step(20);
        Assert.Equal(side * player.m_PC_Amount, player.SideDelta, 5);
        Assert.True(side * (player.Transform.Position.X - x) > 0.5f, $"{control}: the runner did not move that way");

        // Pointer button 0 is still down here, so the return to zero comes from letting go of the
        // control.
        letGo(Feed);
        _game.Step();
        Assert.Equal(0f, player.SideDelta);
    }

    [Fact]
    public void A_level_started_with_space_is_steered_and_won_with_the_keys_alone_and_the_next_level_waits_for_its_own_start()
    {
        _game.Boot();
        _hands.Key(KeyCode.Space, after: 300);
        PlayerControl player = _game.Player;
        RunnerActor actor = player.GetComponent<RunnerActor>()!;
        GameUI ui = _game.UI;
        Vector3 start = player.Transform.Position;

        float x = player.Transform.Position.X;
        Feed.PressKey(KeyCode.ArrowRight);
        _game.Step(30);
        Feed.ReleaseKey(KeyCode.ArrowRight);
        Assert.True(player.Transform.Position.X > x + 1f, $"right: the runner went from x {x} to {player.Transform.Position.X}");
        // One step with the key up separates the two directions, and x is read again so that the
        // left move is measured from where the right move ended.
        _game.Step();
        x = player.Transform.Position.X;
        Feed.PressKey(KeyCode.ArrowLeft);
        _game.Step(30);
        Feed.ReleaseKey(KeyCode.ArrowLeft);
        Assert.True(player.Transform.Position.X < x - 1f, $"left: the runner went from x {x} to {player.Transform.Position.X}");

        // Stops at either result panel, or after 75 * 60 = 4500 steps, so a run that never ends
        // fails at the assertion below instead of hanging.
        for (int i = 0; i < 75 * 60 && !ui.levelSuccess!.ActiveSelf && !ui.levelFailed!.ActiveSelf; i++)
        {
            _game.Step();
            // Tops the richness target up to 5 on every step, for example adding 2 when it is 3,
            // so that bad items on the unsteered way cannot lose the run.
            if (actor.richnessTarget < 5f) actor.AddRichness(5f - actor.richnessTarget);
        }
        Assert.True(ui.levelSuccess!.ActiveSelf, $"no success: the player stands at {player.Transform.Position}");
        Assert.True(player.Transform.Position.Z > start.Z + 100f);
        InputState state = _game.World.Input.State;
        // Checks each mouse button, so the win cannot owe anything to a pointer press left over
        // from the run.
        for (int b = 0; b < InputState.ButtonCount; b++) Assert.False(state.GetRawMouseButton(b), $"mouse button {b} is down");

        // Next, with the keys: the new level's runner waits, and a tap start makes it a pointer run again.
        _game.Step(60);
        // The two presses together must advance exactly one level, to 2, and must not start it.
        _hands.Key(KeyCode.Enter);
        _hands.Key(KeyCode.Enter, after: 10);
        Assert.Equal(2, LevelManager.CurLevelNum);
        // Loading a level makes a new PlayerControl, so from here on the player is read from the
        // game and not from the old local.
        Assert.NotSame(player, _game.Player);
        Assert.False(_game.Player.startTapped);
        _hands.StartRun(300);
        Assert.False(_game.Player.keysRun);
        Feed.PressKey(KeyCode.ArrowRight);
        _game.Step(5);
        Assert.Equal(0f, _game.Player.SideDelta);
        Assert.Empty(_game.Errors.Entries);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("home")]
    public void Retry_and_home_from_the_pause_panel_end_a_keys_run_and_a_tap_starts_a_pointer_run(string choice)
    {
        _game.Boot();
        _hands.Key(KeyCode.Space, after: 120);
        // Without this check the later ones for a false flag would pass even if Space had never
        // started a keys run.
        Assert.True(_game.Player.keysRun);
        _hands.Key(KeyCode.P);
        PausePanel panel = PausePanel.Instance!;
        _hands.Click(choice == "retry" ? panel.retryButton! : panel.homeButton!, after: 10);

        Assert.False(_game.Player.startTapped);
        Assert.False(_game.Player.keysRun);
        _hands.StartRun(120);
        Assert.False(_game.Player.keysRun);
        // The flag alone is not enough: an arrow without a pointer button must also have no effect
        // after the restart.
        Feed.PressKey(KeyCode.ArrowLeft);
        _game.Step(5);
        Assert.Equal(0f, _game.Player.SideDelta);
    }

    [Fact]
    public void A_stick_inside_its_dead_zone_steers_nothing()
    {
        _game.Boot();
        _hands.Key(KeyCode.Space, after: 60);
        // The value is taken from the game's own threshold, so the test stays just inside the dead
        // zone if that threshold changes.
        Feed.SetGamepadAxis(0, GamepadAxis.LeftX, RunnerKeys.StickSteer * 0.9f);
        _game.Step(10);
        Assert.Equal(0f, _game.Player.SideDelta);
    }

    [Fact]
    public void The_keys_start_the_whole_level_and_its_input_module_once()
    {
        _game.Boot();
        RunnerInputModule input = VInput.GetModule<RunnerInputModule>()!;
        int taps = 0;
        void Count() => taps++;
        // The handler sits on a module reached through a static lookup, so it is removed in the
        // finally block even when a press throws.
        input.OnStartTap += Count;
        try
        {
            // Three starts from two devices with nothing between them must raise the event once,
            // so taps ends at 1 and not 3.
            _hands.Key(KeyCode.Space, after: 0);
            _hands.Pad(GamepadButton.A, after: 0);
            _hands.Key(KeyCode.Space, after: 0);
        }
        finally
        {
            input.OnStartTap -= Count;
        }
        Assert.Equal(1, taps);
        Assert.True(input.IsGameRunning);
        // A start by key must not leave the module believing that a finger is on the screen.
        Assert.False(input.IsTouching);
        Assert.True(_game.Player.startTapped);
        Assert.All(_game.Rivals, r => Assert.True(r.startTapped));
    }

    [Fact]
    public void While_paused_the_arrows_move_the_focus_and_steer_nothing()
    {
        _game.Boot();
        _hands.Key(KeyCode.Space, after: 120);
        _hands.Key(KeyCode.P);
        // Arrow and stick are both held left, so neither source may steer through the pause. The
        // arrow is not released, and the end of the test depends on that.
        Feed.PressKey(KeyCode.ArrowLeft);
        Feed.SetGamepadAxis(0, GamepadAxis.LeftX, -1f);
        _game.Step(10);
        Assert.Equal(0f, _game.Player.SideDelta);
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        Assert.Same(PausePanel.Instance!.resumeButton, _hands.Focused);

        // Back in the run Space started, the held key steers again on its own.
        _hands.Key(KeyCode.P);
        _game.Step(5);
        Assert.Equal(-_game.Player.m_PC_Amount, _game.Player.SideDelta, 5);
    }
}
