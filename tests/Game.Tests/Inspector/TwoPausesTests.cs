/*
 * Checks that two independent pauses can overlap on a running level: the inspector's, toggled with
 * F3, and the game's own panel, opened with P. Each test starts a run, takes both pauses, releases
 * one and looks at the time scale, the screen and the count of pause holds. Whether the game
 * really moves is judged by the runner's Z position, not by the flags alone.
 */
using Engine;
using Engine.Input;
using Game.Tests.Menus;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Inspector;

/// <summary>The inspector's F3 pause and the game's pause panel on a shipped level: each holds its own pause, and resuming one leaves the other's.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TwoPausesTests : IDisposable
{
    private readonly ShippedGame _game = new();
    private readonly Hands _hands;

    public TwoPausesTests() => _hands = new Hands(_game);

    public void Dispose() => _game.Dispose();

    private World World => _game.World;

    private float Z => _game.Player.Transform.Position.Z;

    /// <summary>Runs 20 frames and says whether the runner moved meanwhile.</summary>
    private bool Runs()
    {
        // Measuring has a cost: each call advances the game by 20 frames. The 0.1 margin keeps a
        // tiny drift from counting as running.
        float z = Z;
        _game.Step(20);
        return Z > z + 0.1f;
    }

    [Theory]
    [InlineData("the panel resumed first", true)]
    [InlineData("F3 resumed first", false)]
    public void Resuming_one_pause_leaves_the_other_in_place(string order, bool panelFirst)
    {
        InspectorHotkeys keys = InspectorHotkeys.Add(World);
        _game.Boot();
        _hands.StartRun(240);
        Assert.True(Runs(), "the run is under way");

        // F3 comes before P so that the panel opens while the inspector already holds time still;
        // the hold count of 2 shows that the second pause did not replace the first.
        _hands.Key(KeyCode.F3);
        GameInspector inspector = keys.Inspector!;
        Assert.True(inspector.IsPaused);
        _hands.Key(KeyCode.P);
        Assert.Equal(GameScreen.Paused, _hands.Screen);
        Assert.Equal(2, PauseHolds.Count(World));
        Assert.False(Runs(), order);

        if (panelFirst) _hands.Click(PausePanel.Instance!.resumeButton!);
        else _hands.Key(KeyCode.F3);
        // One hold is gone and one is left, so time must still stand at 0. With panelFirst true,
        // the panel is closed and the inspector is still paused; with false it is the other way
        // round.
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.False(Runs(), $"{order}: the other pause still holds");
        Assert.Equal(!panelFirst, PausePanel.Instance!.IsOpen);
        Assert.Equal(panelFirst, inspector.IsPaused);

        if (panelFirst) _hands.Key(KeyCode.F3);
        else _hands.Click(PausePanel.Instance!.resumeButton!);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.True(Runs(), $"{order}: both let go, the run goes on");
        Assert.False(inspector.IsPaused);
        Assert.Equal(GameScreen.Playing, _hands.Screen);
        Assert.Equal(0, PauseHolds.Count(World));
    }

    [Fact]
    public void The_panel_opened_during_an_F3_pause_and_resumed_keeps_the_inspector_paused_and_F4_still_steps_one_frame()
    {
        InspectorHotkeys keys = InspectorHotkeys.Add(World);
        _game.Boot();
        _hands.StartRun(240);
        _hands.Key(KeyCode.P);
        _hands.Key(KeyCode.F3);
        // Escape closes the panel, so the screen reads Playing although the inspector's hold still
        // stops time.
        _hands.Key(KeyCode.Escape);
        Assert.Equal(GameScreen.Playing, _hands.Screen);
        Assert.True(keys.Inspector!.IsPaused);

        float time = World.Time.Time;
        // F4 may let through one frame of 1/60 s. Ten more frames then leave the clock at that
        // same value, which shows that the step did not lift the pause.
        _hands.Key(KeyCode.F4, after: 1);
        Assert.Equal(time + 1f / 60f, World.Time.Time, 4);
        _game.Step(10);
        Assert.Equal(time + 1f / 60f, World.Time.Time, 4);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.True(keys.Inspector.IsPaused);
    }
}
