using Host;

namespace Bench.Tests;

/// <summary>Soaks play whole games, which share the game's statics (the live level manager, HUD and input hub).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

[Collection(SoakCollection.Name)]
public sealed class SoakTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "runwayrush-soak-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Visits_of_two_levels_through_retry_and_next_leave_every_count_as_the_visit_before_left_it()
    {
        var log = new StringWriter();
        GameSession session = SoakBench.Open(ContentRoot, _data, 0, log);
        // Two of the shipped levels with short defeats keep the run short.
        session.World.Scenes.SetBuildList(["boot", "level_02", "level_03"]);
        var run = new SoakRun(session, visits: 4, collect: false);

        run.Run(maxLoads: 8);

        Assert.True(session.Counter.Exceptions == 0 && session.Counter.Errors == 0, log.ToString());
        // Each visit: the straight bot's defeat, retry, the smart bot's win, next; the soak stops at the fourth visit's retry.
        Assert.Equal((3, 4, 0), (run.Wins, run.Losses, run.MovedOn));
        (string, SoakArrival)[] expected =
        [
            ("level_02", SoakArrival.Started), ("level_02", SoakArrival.Retried),
            ("level_03", SoakArrival.Entered), ("level_03", SoakArrival.Retried),
            ("level_02", SoakArrival.Entered), ("level_02", SoakArrival.Retried),
            ("level_03", SoakArrival.Entered), ("level_03", SoakArrival.Retried),
        ];
        Assert.Equal(expected, run.Loads.Select(l => (l.Scene, l.Arrival)));
        foreach ((int before, int after) in new[] { (1, 5), (2, 6), (3, 7) })
        {
            SoakCounts first = run.Loads[before].Counts, again = run.Loads[after].Counts;
            // The template cache may only have filled up in between.
            Assert.True(again.TemplateObjects >= first.TemplateObjects);
            Assert.Equal(first with { TemplateObjects = 0 }, again with { TemplateObjects = 0 });
        }
        // The persistent objects are there to be counted: the analytics on the level manager, the runner input module in the hub.
        SoakCounts counts = run.Loads[^1].Counts;
        Assert.Equal((3, 1), (counts.LevelManagerListeners, counts.InputModules));
        Assert.True(counts.RunnerInputListeners >= 0 && counts.Actors > 0);
    }

    private static SoakLoad Load(int number, string scene, int objects, int listeners, long heap, int templates = 0) =>
        new(number, scene, SoakArrival.Entered, new SoakCounts(objects, templates, 10, 2, listeners, 1, 0, 2, 5, heap));

    [Fact]
    public void A_count_growing_every_play_is_reported_and_a_cache_filled_in_the_first_play_is_not()
    {
        // Two levels, four plays. The template cache gains 3 at the first play's second level; a listener leaks at every load.
        var loads = new List<SoakLoad>();
        for (int play = 0; play < 4; play++)
        {
            loads.Add(Load(loads.Count + 1, "a", 100 + 3, 3 + loads.Count, 1000, templates: 3));
            loads.Add(Load(loads.Count + 1, "b", 200 + (play == 0 ? 0 : 3), 3 + loads.Count, 2000, templates: play == 0 ? 0 : 3));
        }

        Assert.Same(loads[2], SoakBench.Baseline(loads, loads[6]));
        Assert.Same(loads[1], SoakBench.Baseline(loads, loads[1]));
        Dictionary<string, int> firstPlay = SoakBench.Changes(loads, loads.Take(2).ToList());
        Dictionary<string, int> lastPlay = SoakBench.Changes(loads, loads.Skip(6).ToList());

        Assert.All(firstPlay.Values, change => Assert.Equal(0, change));
        Assert.Equal((0, 0, 4), (lastPlay["objects"], lastPlay["template_objects"], lastPlay["level_manager_listeners"]));
    }

    [Theory]
    [InlineData(1000, 2000, 1.0)]
    [InlineData(1100, 2200, 1.1)]
    [InlineData(1000, 2400, 3400 / 3000.0)]
    public void Growth_compares_the_last_loads_with_the_same_scenes_in_the_first_window(long lastA, long lastB, double growth)
    {
        // Window of 2; the first window holds a then b, and the last the same scenes again.
        SoakLoad[] loads =
        [
            Load(1, "a", 100, 3, 1000), Load(2, "b", 200, 3, 2000),
            Load(3, "a", 100, 3, 5000), Load(4, "b", 200, 3, 9000),
            Load(5, "b", 200, 3, lastB), Load(6, "a", 100, 3, lastA),
        ];

        Assert.Equal(growth, SoakBench.Growth(loads, loads[4..], firstWindow: 2), 6);
    }
}
