using Engine.Input;
using Game.Tests.Slice;
using Game.Tests.Support;

namespace Game.Tests.Menus;

/// <summary>
/// The menus add nothing to a frame's garbage once each screen's code has run (and been compiled):
/// the navigator, the focus frame, the music and the shake run every frame. A result is measured
/// with time held, since the rivals run on behind it and their pickups spawn effects.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MenuAllocationTests : IDisposable
{
    private readonly ShippedGame _game = new();
    private readonly Hands _hands;

    public MenuAllocationTests() => _hands = new Hands(_game);

    public void Dispose() => _game.Dispose();

    private long Allocated()
    {
        _game.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_home_screen_the_pause_the_settings_and_a_result_with_the_focus_shown_allocate_nothing_per_frame()
    {
        _game.Boot();
        _hands.Key(KeyCode.ArrowDown);
        Assert.True(0 == Allocated(), "home");

        _hands.Key(KeyCode.Escape);
        _hands.Key(KeyCode.Escape);
        _hands.Key(KeyCode.Space, after: 10);
        _hands.Key(KeyCode.P);
        Assert.True(_hands.Navigator.RingShown);
        Assert.True(0 == Allocated(), "paused");

        SettingsPanel.Open();
        Assert.True(0 == Allocated(), "settings");
        _hands.Key(KeyCode.Escape);
        _hands.Key(KeyCode.Escape);

        GameUI.MarkLevelFailed();
        _game.Step(40);
        _game.World.Time.TimeScale = 0f;
        Assert.Equal(GameScreen.Lost, _hands.Screen);
        Assert.True(_hands.Navigator.RingShown);
        Assert.True(0 == Allocated(), "lost");
    }
}
