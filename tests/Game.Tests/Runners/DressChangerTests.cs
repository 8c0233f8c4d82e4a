/*
 * Checks how a runner's outfit follows its richness, both through the change data and through the
 * component. The data is tested alone, by calling UpdateDress on hand-built bands and reading
 * which pieces end up active. The component is tested in a bare world for its start-up errors, and
 * in a launched level built by DressedRunner for its behaviour from frame to frame. There a
 * richness change gets 300 frames to arrive before Shown is read.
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
    /// <summary>
    /// Each value takes away one prerequisite and keeps the others, so the logged message points to
    /// that gap: NoActor still gets a DressChangeData, and NoData and NoBands still get a
    /// RunnerActor.
    /// </summary>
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
        changer.dressChangeData = setup switch
        {
            Setup.NoData => null,
            Setup.NoBands => new DressChangeData { constraints = null },
            _ => new DressChangeData(),
        };
        // The designer values are set after adding: switch it off and on to run the enable with them.
        changer.Enabled = false;
        // Drops whatever was logged before the data was set, so the assertion sees only the second
        // enable. No frame is stepped, so the error has to be logged while Enabled is being set.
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
        // 5 - 4.5 leaves 0.5, inside the UGLY band (0, 1], so a changer that still followed would
        // have swapped the pieces.
        d.Runner.AddRichness(-4.5f);
        game.Step(300);
        Assert.Equal([RichnessState.PARTYMODE], d.Shown());

        // Enabling has to dress the runner from its present richness at once, as no frame runs
        // before the next check.
        d.Changer.Enabled = true;
        Assert.Equal([RichnessState.UGLY], d.Shown());
    }

    [Theory]
    // Bands: (2, 5] shows A, B, D; (1, 3] shows B, C. D is not among the pieces the changer hides,
    // so it keeps its state when no band shows it.
    [InlineData(4f, "A B D", "A B D")]
    [InlineData(2.5f, "A B C D", "A B C D")]
    [InlineData(1.5f, "B C D", "B C")]
    [InlineData(0.5f, "D", "")]
    public void Overlapping_bands_show_every_piece_of_every_band_that_holds_the_richness(float richness, string fromAllShown, string fromAllHidden)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0), Seed = 1 });
        var pieces = new[] { "A", "B", "C", "D" }.ToDictionary(n => n, n => world.CreateObject(n));
        var data = new DressChangeData
        {
            allDressParts = [pieces["A"], pieces["B"], pieces["C"]],
            constraints =
            [
                new DressData { minRichness = 2f, maxRichness = 5f, activeList = [pieces["A"], pieces["B"], pieces["D"]] },
                new DressData { minRichness = 1f, maxRichness = 3f, activeList = [pieces["B"], pieces["C"]] },
            ],
        };
        // From every starting state: all shown, all hidden.
        foreach (bool start in new[] { true, false })
        {
            foreach (SceneObject piece in pieces.Values) piece.SetActive(start);
            // At 2.5 both bands match and the result is their union, A B C D: a band that matches
            // must not hide what another one shows.
            data.UpdateDress(richness);
            string expected = start ? fromAllShown : fromAllHidden;
            Assert.Equal(expected, string.Join(' ', pieces.Where(p => p.Value.ActiveSelf).Select(p => p.Key)));
        }
    }

    [Fact]
    public void A_shown_piece_is_not_switched_off_and_on_each_frame_and_a_retry_dresses_the_new_runner()
    {
        var d = new DressedRunner { StartRichness = 5f };
        using var game = new RunnerGame(d.Build).Launch();
        // Sits on the piece already shown, so a hide and show within one frame is counted even
        // though Shown would look the same afterwards.
        var counter = d.Pieces[RichnessState.PARTYMODE].AddComponent<SwitchCounter>();
        game.Step(60);
        Assert.Equal(0, counter.Disables);
        Assert.Equal([RichnessState.PARTYMODE], d.Shown());

        d.Runner.AddRichness(-4.5f);
        game.Step(300);
        Assert.Equal([RichnessState.UGLY], d.Shown());
        Assert.Equal(1, counter.Disables);

        // Taken before the load, because the reloaded level runs Build again, which overwrites
        // Pieces and sets the richness back to StartRichness.
        SceneObject oldPiece = d.Pieces[RichnessState.PARTYMODE];
        game.World.Scenes.LoadScene(1);
        game.Step(3);
        Assert.False(oldPiece.Exists());
        Assert.Equal([RichnessState.PARTYMODE], d.Shown());
    }

    private sealed class SwitchCounter : Behaviour
    {
        public int Disables;

        protected override void OnDisable() => Disables++;
    }
}
