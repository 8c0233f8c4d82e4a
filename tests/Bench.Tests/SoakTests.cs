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

    private static SoakLoad Load(int number, string scene, int objects, int listeners, long heap, int templates = 0, int visit = 0, SoakArrival arrival = SoakArrival.Entered) =>
        new(number, visit, scene, arrival, new SoakCounts(objects, templates, 10, 2, listeners, 1, 0, 2, 5, heap));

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

    private const int Levels = 24;

    /// <summary>
    /// Rounds of the 24 shipped-size levels as the level manager plays them: the first round every
    /// level, later rounds from the ninth on; each visit a load and a retry, with a second retry at
    /// the first round's third level. The first round's heap climbs as every level leaves what is
    /// kept for it; after it, each scene's heap is its own steady figure times <paramref name="perRound"/>
    /// to the power of the round.
    /// </summary>
    private static List<SoakLoad> Rounds(int rounds, double perRound)
    {
        var loads = new List<SoakLoad>();
        int visit = 0;
        for (int round = 0; round < rounds; round++)
        {
            for (int level = round == 0 ? 1 : 9; level <= Levels; level++, visit++)
            {
                string scene = $"level_{level:00}";
                long steady = 5_000_000 + level * 100_000 + Levels * 900_000;
                double scale = round == 0 ? 1 : Math.Pow(perRound, round - 1);
                long Heap(long extra) => (long)((steady + extra) * scale) - (round == 0 ? (Levels - level + 1) * 900_000 : 0);
                SoakArrival first = visit == 0 ? SoakArrival.Started : SoakArrival.Entered;
                loads.Add(Load(loads.Count + 1, scene, 100, 3, Heap(0), visit: visit, arrival: first));
                int retries = round == 0 && level == 3 ? 2 : 1;
                for (int r = 0; r < retries; r++)
                    loads.Add(Load(loads.Count + 1, scene, 100, 3, Heap(40_000), visit: visit, arrival: SoakArrival.Retried));
            }
        }
        return loads;
    }

    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(1.03, 1.03 * 1.03)]
    [InlineData(0.98, 0.98 * 0.98)]
    public void Growth_compares_the_last_window_with_the_same_scenes_after_the_first_round(double perRound, double growth)
    {
        List<SoakLoad> loads = Rounds(rounds: 4, perRound);
        // The last round: levels 9 to 24, two loads each.
        List<SoakLoad> last = loads.Skip(loads.Count - 16 * SoakBench.LoadsPerVisit).ToList();

        double measured = SoakBench.Growth(loads, last, firstRound: Levels);

        Assert.Equal(growth, measured, 6);
        // Against the first round's loads the steady heap would look like a leak.
        Assert.True(perRound != 1.0 || last.Average(l => l.Counts.HeapBytes) / loads.Take(SoakBench.DefaultWindow(Levels)).Average(l => l.Counts.HeapBytes) > SoakBench.GrowthGoal);
    }

    [Fact]
    public void A_steady_heap_leaks_nothing_in_any_window_and_a_window_of_the_first_round_is_not_measured()
    {
        List<SoakLoad> steady = Rounds(rounds: 6, perRound: 1.0);
        int size = SoakBench.DefaultWindow(Levels);
        List<SoakLoad> firstRound = steady.Take(Levels * SoakBench.LoadsPerVisit).ToList();

        Assert.True(double.IsNaN(SoakBench.Growth(steady, firstRound, firstRound: Levels)));
        // Windows of one round's size cut across rounds after the first, and straddle its end.
        for (int start = 0; start < steady.Count; start += size)
        {
            List<SoakLoad> window = steady.Skip(start).Take(size).ToList();
            double growth = SoakBench.Growth(steady, window, firstRound: Levels);
            if (window.Any(l => l.Visit >= Levels)) Assert.Equal(1.0, growth, 9);
        }
        // A leak that starts late is caught in the window where it shows.
        List<SoakLoad> leaking = steady.Select(l => l.Number > steady.Count - size ? l with { Counts = l.Counts with { HeapBytes = l.Counts.HeapBytes + 2_000_000 } } : l).ToList();
        Assert.True(SoakBench.Growth(leaking, leaking.Skip(leaking.Count - size).ToList(), firstRound: Levels) > SoakBench.GrowthGoal);
    }
}
