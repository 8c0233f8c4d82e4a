/*
 * Runs the frame rate display on a virtual clock with a fixed frame time, so the expected average
 * is known beforehand.
 */
using Engine;
using Engine.Timing;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.HUD;

[Collection(GameStaticsCollection.Name)]
public sealed class FPSDisplayTests
{
    [Theory]
    [InlineData(1.0 / 60.0, 60)]
    [InlineData(1.0 / 30.0, 30)]
    public void Shows_the_average_rate_since_launch(double frameTime, int rate)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(frameTime), Seed = 1 });
        SceneObject o = world.CreateObject("FPS");
        UIText text = o.AddComponent<UIText>();
        FPSDisplay display = o.AddComponent<FPSDisplay>();
        display.display_Text = text;
        world.Step(120);
        // One below is accepted for an average landing just under the rate, such as 59 at 1/60 s.
        Assert.InRange(display.avgFrameRate, rate - 1, rate);
        Assert.Equal(display.avgFrameRate + " FPS", text.Text);
    }
}
