/*
 * Follows a vibration request from a pickup, or from a direct call, to the offset of the camera.
 * Most of the path runs through the static Vibration.Device, which ScreenShake fills with its own
 * device when none is set. Run boots a level and starts it for the tests that need real items and
 * runners, while the last test uses a bare world.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Slice;
using Game.Tests.Support;
using VorlaSDK.Pickables;

namespace Game.Tests.Menus;

/// <summary>
/// The desktop's stand-in for the phone's vibration: the pickups' vibration task reaches the screen
/// shake through <see cref="Vibration"/>, for the player's bad items and bumps only, as long as the
/// vibration would last, and never when the setting is off.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ScreenShakeTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose()
    {
        // The device is static and would outlive this game, so it is cleared for the next test,
        // which would otherwise keep a device from a world that is gone.
        Vibration.Device = null;
        _game.Dispose();
    }

    private ScreenShake Shake => _game.World.FindFirst<ScreenShake>()!;

    /// <summary>
    /// Items under the "[Templates]" root are passed over, so the one returned stands in the level.
    /// First throws if the level has none of that name.
    /// </summary>
    private Pickable Item(string name) =>
        _game.World.FindAll<Pickable>().First(p => p.SceneObject.Name == name && p.Transform.Root.SceneObject.Name != "[Templates]");

    private void Run()
    {
        _game.Boot();
        _game.Press();
        _game.Step(30);
    }

    [Fact]
    public void The_players_bad_item_shakes_the_camera_for_the_vibrations_length_and_then_it_settles()
    {
        Run();
        Assert.Same(Shake.Device, Vibration.Device);
        Assert.True(Vibration.HasVibrator());

        // The pickup is triggered by a direct call, so the test does not depend on the runner's
        // path.
        Item("Mud").Pickable_OnEnter(_game.Player.GetComponent<RunnerActor>()!);
        _game.Step();
        Assert.True(Shake.IsShaking);
        Assert.True(Shake.Offset.Length() > 0.001f, "the camera was not moved");
        Assert.Equal(0.2f, Shake.length, 4);

        // With the step above this makes 13, which has to outlast the shake's 0.2 seconds.
        _game.Step(12);
        Assert.False(Shake.IsShaking);
        Assert.Equal(Vector3.Zero, Shake.Offset);
    }

    [Fact]
    public void A_rivals_bad_item_and_a_good_item_shake_nothing_nor_does_anything_with_the_setting_off()
    {
        Run();
        AIControl rival = _game.Rivals[0];
        Item("Mud").Pickable_OnEnter(rival.GetComponent<RunnerActor>()!);
        Item("Cash").Pickable_OnEnter(_game.Player.GetComponent<RunnerActor>()!);
        _game.Step();
        Assert.False(Shake.IsShaking);

        GameSettings.Instance!.SetScreenShake(false);
        // Asks the vibration directly, so it is the setting and not the kind of item that keeps
        // the camera still.
        Vibration.Vibrate(300);
        _game.Step();
        Assert.False(Shake.IsShaking);
    }

    [Fact]
    public void A_camera_nobody_places_gets_its_place_back_when_the_shake_ends_and_a_phones_own_vibrator_stays()
    {
        // Nothing in this world moves the camera each frame, so the shake itself has to put it
        // back at 1, 2, 3.
        var world = new World();
        SceneObject cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1f, 2f, 3f);
        ScreenShake shake = world.CreateObject("Shake").AddComponent<ScreenShake>();
        world.Step();

        // The pattern alternates pause and vibration in milliseconds: 100 + 150 are vibration,
        // which gives the 0.25 seconds, and the pause of 50 is not counted.
        Vibration.Vibrate([0, 100, 50, 150], 0);
        Assert.Equal(0.25f, shake.remaining, 4);
        world.Step(5);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), cam.Transform.Position);
        world.Step(20);
        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.Position);

        // A phone's vibrator is not replaced by a shake made later.
        var phone = new PhoneVibrator();
        Vibration.Device = phone;
        world.CreateObject("Another shake").AddComponent<ScreenShake>();
        Assert.Same(phone, Vibration.Device);
    }

    /// <summary>
    /// Does nothing when called; only its identity matters, to see whether a later shake replaces
    /// it.
    /// </summary>
    private sealed class PhoneVibrator : IVibrator
    {
        public bool HasVibrator => true;

        public void Vibrate() { }

        public void Vibrate(long milliseconds) { }

        public void Vibrate(long[] pattern, int repeat) { }

        public void Cancel() { }
    }
}
