using System.Numerics;
using Engine.Input;
using Game.Tests.Support;
using VorlaSDK.InputLib;

namespace Game.Tests.Slice;

/// <summary>The shipped first level played on a touch screen: fingers only, no mouse button ever goes down.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TouchPlayTests : IDisposable
{
    private const int LevelFrames = 75 * 60;
    private const int Finger = 3;

    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private InputFeed Feed => _game.World.Input.Feed;

    private void AssertNoMouseButton()
    {
        InputState state = _game.World.Input.State;
        for (int b = 0; b < InputState.ButtonCount; b++) Assert.False(state.GetRawMouseButton(b), $"mouse button {b} is down");
    }

    [Fact]
    public void A_finger_starts_the_run_steers_wins_the_level_and_taps_next()
    {
        _game.Boot();
        PlayerControl player = _game.Player;
        RunnerActor actor = player.GetComponent<RunnerActor>()!;
        RunnerInputModule input = VInput.GetModule<RunnerInputModule>()!;
        GameUI ui = _game.UI;
        Vector3 start = player.Transform.Position;

        // The finger lands on the tap-to-play prompt: the game, the player and the input module all start.
        Vector2 finger = ShippedGame.ScreenCentre;
        Feed.BeginTouch(Finger, finger);
        _game.Step();
        Assert.True(player.startTapped);
        Assert.True(input.IsGameRunning);
        Assert.True(input.IsTouching);
        Assert.False(ui.tapToPlay!.ActiveSelf);
        Assert.True(ui.progGroup!.ActiveSelf);
        Assert.All(_game.Rivals, r => Assert.True(r.startTapped, r.SceneObject.Name));

        // Held for a second, then dragged right: the runner follows the finger sideways.
        _game.Step(60);
        Assert.True(player.tapping);
        float x = player.Transform.Position.X;
        float sideDelta = 0f;
        for (int i = 0; i < 10; i++)
        {
            finger.X += 4f;
            Feed.MoveTouch(Finger, finger);
            _game.Step();
            sideDelta = MathF.Max(sideDelta, player.SideDelta);
            Assert.Equal(4f, input.DeltaPosition.X, 3);
        }
        Assert.Equal(4f / ShippedGame.ScreenWidth * 50f, sideDelta, 3);
        Assert.True(player.Transform.Position.X > x + 0.3f, $"the runner went from x {x} to {player.Transform.Position.X}");

        // Down the level with the finger held (every loss made good at once, as the straight run needs).
        for (int i = 0; i < LevelFrames && !ui.levelSuccess!.ActiveSelf && !ui.levelFailed!.ActiveSelf; i++)
        {
            _game.Step();
            if (actor.richnessTarget < 5f) actor.AddRichness(5f - actor.richnessTarget);
        }
        Assert.True(ui.levelSuccess!.ActiveSelf, $"no success: the player stands at {player.Transform.Position}");
        Assert.True(player.Transform.Position.Z > start.Z + 100f);

        Feed.EndTouch(Finger);
        _game.Step(30);
        Assert.False(input.IsTouching);

        // A tap on next, with a finger: the button's, not the run's.
        Vector2 next = ShippedGame.CentreOf(ui.next!.SceneObject);
        Feed.BeginTouch(Finger, next);
        _game.Step();
        Assert.True(_game.World.Input.State.IsPressTaken(0));
        Assert.False(input.IsTouching);
        Assert.Equal(0, _game.World.Input.TouchCount);
        Feed.EndTouch(Finger);
        _game.Step(3);

        Assert.Equal(2, LevelManager.CurLevelNum);
        Assert.NotSame(player, _game.Player);
        Assert.True(_game.UI.tapToPlay!.ActiveSelf);
        AssertNoMouseButton();
        Assert.Empty(_game.Errors.Entries);
    }
}
