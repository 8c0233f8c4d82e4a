using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Slice;
using Game.Tests.Support;
using VorlaSDK.InputLib;

namespace Game.Tests.Wardrobe;

/// <summary>The home screen on the shipped first level: the level's name and the buttons shown with the prompt, the buttons theirs alone to press, all gone with the first tap.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HomeScreenTests : IDisposable
{
    private readonly ShippedGame _game = new();
    private int _touchStarts;

    public void Dispose()
    {
        if (VInput.GetModule<RunnerInputModule>() is { } input) input.OnStartTouch -= CountTouchStart;
        _game.Dispose();
    }

    private void CountTouchStart() => _touchStarts++;

    private HomeScreen Home => _game.World.FindFirst<HomeScreen>()!;

    private WardrobePanel Wardrobe => WardrobePanel.Instance!;

    private void Boot()
    {
        _game.Preferences.SetInt(CoinBank.Key, 245);
        _game.Boot();
        RunnerInputModule input = VInput.GetModule<RunnerInputModule>()!;
        input.OnStartTouch += CountTouchStart;
    }

    private void AssertNotStarted(string when)
    {
        Assert.False(_game.UI.gameStarted, $"{when}: the level started");
        Assert.True(_game.UI.tapToPlay!.ActiveSelf, $"{when}: the prompt is gone");
        Assert.False(_game.Player.startTapped, $"{when}: the player started");
        Assert.Equal(0, _touchStarts);
    }

    [Fact]
    public void The_buttons_show_the_bank_with_the_prompt_open_the_wardrobe_and_never_start_the_level()
    {
        Boot();
        HomeScreen home = Home;
        Assert.True(home.IsShown);
        Assert.Equal("245", home.bankTxt!.Text);
        // The level's name, written in its scene, shows with the buttons; the HUD's numbers stay bare.
        Assert.Equal("Pink Boulevard", home.LevelName);
        Assert.True(home.levelNameTxt!.SceneObject.ActiveInHierarchy);
        Assert.Equal(("1", "2"), (_game.UI.currentLevelTxt!.Text, _game.UI.nextLevelTxt!.Text));

        // The hanger opens the wardrobe; the screen is the wardrobe's, and its presses are its own.
        _game.Click(ShippedGame.CentreOf(home.wardrobeButton!.SceneObject));
        Assert.True(Wardrobe.IsOpen);
        Assert.Equal("wardrobe", Wardrobe.ScreenName);
        Assert.False(home.IsShown);
        _game.Click(ShippedGame.ScreenCentre);
        _game.Click(new Vector2(20f, 940f));
        AssertNotStarted("pressing the open wardrobe");
        Assert.Equal("245", Wardrobe.bankTxt!.Text);

        _game.Click(ShippedGame.CentreOf(Wardrobe.closeButton!.SceneObject));
        Assert.False(Wardrobe.IsOpen);
        _game.Step();
        Assert.True(home.IsShown);

        // The bank opens it too; Back closes it.
        _game.Click(ShippedGame.CentreOf(home.bankButton!.SceneObject));
        Assert.True(Wardrobe.IsOpen);
        ((IScreenPanel)Wardrobe).Back();
        Assert.False(Wardrobe.IsOpen);
        AssertNotStarted("after the wardrobe");

        // The gear opens the settings over the home screen; Back closes them.
        _game.Step();
        Assert.True(home.IsShown);
        _game.Click(ShippedGame.CentreOf(home.settingsButton!.SceneObject));
        Assert.True(SettingsPanel.Instance is { IsOpen: true }, "the gear did not open the settings");
        ((IScreenPanel)SettingsPanel.Instance!).Back();
        _game.Step();
        Assert.False(SettingsPanel.Instance!.IsOpen);
        AssertNotStarted("after the settings");

        // A tap on the prompt starts the level as before, and the buttons go with the prompt.
        _game.Press(ShippedGame.ScreenCentre);
        _game.Step(2);
        Assert.True(_game.Player.startTapped);
        Assert.False(home.IsShown);
        Assert.False(home.levelNameTxt.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, _touchStarts);
        _game.Release();
        GameUI.MarkLevelFailed();
        _game.Step();
        Assert.False(home.IsShown);
        Assert.Empty(_game.Errors.Entries);
    }

    [Fact]
    public void The_wardrobe_turns_the_runner_to_a_close_camera_and_gives_both_back_when_it_closes()
    {
        Boot();
        PlayerControl player = _game.Player;
        Transform model = player.rotationGroup!;
        Camera camera = _game.World.MainCamera!;
        Quaternion facing = model.LocalRotation;
        Vector3 following = camera.Transform.Position;
        List<Canvas> panels = _game.World.FindAll<Canvas>().Where(c => c.Mode == CanvasMode.World).ToList();
        Assert.Contains(panels, c => c.Enabled);

        _game.Click(ShippedGame.CentreOf(Home.wardrobeButton!.SceneObject));
        _game.Step(40);

        // Face to the camera, which came down in front of the face; the richness panels are out of the way.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, model.Rotation), Vector3.Transform(Vector3.UnitZ, player.Transform.Rotation)) < -0.99f);
        float distance = Vector3.Distance(camera.Transform.Position, player.Transform.Position);
        Assert.InRange(distance, 3f, 6f);
        Assert.True(camera.Transform.Position.Y < following.Y - 2f, $"the camera at {camera.Transform.Position} did not come down from {following}");
        Assert.All(panels, c => Assert.False(c.Enabled, $"{c.SceneObject.Name} is still drawn"));

        Wardrobe.Close();
        _game.Step();
        Assert.Equal(facing, model.LocalRotation);
        Assert.True(Vector3.Distance(following, camera.Transform.Position) < 0.01f, $"the camera at {camera.Transform.Position}, not back at {following}");
        _game.Step(2);
        Assert.Contains(panels, c => c.Enabled);
    }

    [Fact]
    public void A_run_that_starts_while_the_wardrobe_is_open_closes_it_and_runs_facing_forward()
    {
        Boot();
        Quaternion facing = _game.Player.rotationGroup!.LocalRotation;
        _game.Click(ShippedGame.CentreOf(Home.wardrobeButton!.SceneObject));

        // Not through the screen: a keyboard or a pad may start a run the pointer cannot.
        _game.UI.gameStarted = true;
        _game.Step();

        Assert.False(Wardrobe.IsOpen);
        Assert.Equal(facing, _game.Player.rotationGroup!.LocalRotation);
    }
}
