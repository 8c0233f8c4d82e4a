/*
 * Covers when a DressChanger refuses to start and what switching it off and on does to the outfit.
 * The first test uses a bare World with an error sink and triggers the enable by toggling Enabled;
 * the second plays a full level built by DressedRunner.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Timing;
using Game.Tests.Support;

namespace Game.Tests.Runners;

[Collection(GameStaticsCollection.Name)]
public sealed class DressChangerTests
{
    public enum Setup { NoActor, NoData, NoBands }

    [Theory]
    [InlineData(Setup.NoActor, DressChanger.InvalidInspectorDataError)]
    [InlineData(Setup.NoData, DressChanger.InvalidDressDataError)]
    [InlineData(Setup.NoBands, DressChanger.InvalidDressDataError)]
    public void A_dress_changer_without_its_runner_or_bands_refuses_to_start(Setup setup, string message)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        var errors = new MemoryLogSink();
        world.Log.AddErrorSink(errors);
        SceneObject o = world.CreateObject("Runner");
        if (setup != Setup.NoActor) o.AddComponent<RunnerActor>();
        DressChanger changer = o.AddComponent<DressChanger>();
        // NoActor takes the last arm and gets non-null data, so the missing runner is the fault
        // under test.
        changer.dressChangeData = setup switch
        {
            Setup.NoData => null,
            Setup.NoBands => new DressChangeData { constraints = null },
            _ => new DressChangeData(),
        };
        // The designer values are set after adding: switch it off and on to run the enable with them.
        changer.Enabled = false;
        // Drops what was logged while the component was added, so the message found below comes
        // from the second enable.
        errors.Entries.Clear();
        changer.Enabled = true;
        Assert.Contains(errors.Entries, e => e.Message.Contains(message));
    }

    [Fact]
    public void A_disabled_changer_stops_following_the_runner()
    {
        var d = new DressedRunner { StartRichness = 5f };
        using var game = new RunnerGame(d.Build).Launch();
        d.Changer.Enabled = false;
        // The target becomes 5 - 4.5 = 0.5, inside the UGLY band, yet 300 frames (5 s) of gliding
        // leave the outfit alone.
        d.Runner.AddRichness(-4.5f);
        game.Step(300);
        Assert.Equal([RichnessState.PARTYMODE], d.Shown());

        d.Changer.Enabled = true;
        // No frame is stepped in between: enabling itself applies the outfit for the current
        // richness.
        Assert.Equal([RichnessState.UGLY], d.Shown());
    }
}
