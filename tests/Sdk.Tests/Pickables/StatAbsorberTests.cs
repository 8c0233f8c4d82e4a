/*
 * Checks how StatAbsorber adds given stats to the counters in its store, raises OnStoreStats and
 * keeps the static Score. Tests write stores as short text such as "coin:5 gem:2", which Stats
 * parses and Totals prints back, while Absorber creates the component and records its events in
 * _raised. Score is shared by all absorbers and returns to zero when one starts up, so a test that
 * expects a sum steps the world before it adds stats.
 */
using Engine;
using Sdk.Tests.Support;
using Vorla.Testing;
using VorlaSDK.Pickables;

namespace Sdk.Tests.Pickables;

/// <summary>A pickable that only names itself.</summary>
public sealed class FakePickable : IPickable
{
    public FakePickable(Transform transform) => PickableTransform = transform;

    public Transform PickableTransform { get; }

    public bool CanPickMultipleTime => false;

    public bool Collected => false;

    public int CollectionTime => 0;
}

// Score is static: these tests run one at a time, and each new world resets it.
[Collection(SdkWorldCollection.Name)]
public sealed class StatAbsorberTests
{
    private readonly World _world = TestWorld.NewWorld();
    /// <summary>
    /// TagOf hands out these same two objects within a test, so a stat in the store and a given one
    /// share their tag and can match.
    /// </summary>
    private readonly PickableStatTag _coin = Tag("coin");
    private readonly PickableStatTag _gem = Tag("gem");
    private readonly List<string> _raised = new();

    private static PickableStatTag Tag(string name)
    {
        // Each call makes a new asset, so two tags of the same name are still different tags.
        var tag = DataAsset.Create<PickableStatTag>();
        tag.pName = name;
        return tag;
    }

    /// <summary>
    /// Any other name, such as "star", gets a fresh tag that matches no counter in the store.
    /// </summary>
    private PickableStatTag? TagOf(string name) => name switch { "coin" => _coin, "gem" => _gem, "none" => null, _ => Tag(name) };

    // "coin:5" is a stat of 5 coins; "null" an empty entry; "none:3" a stat without a tag.
    private List<PickableStat?> Stats(string text) => text.Length == 0
        ? new List<PickableStat?>()
        : text.Split(' ').Select(s =>
        {
            if (s == "null") return null;
            string[] p = s.Split(':');
            return new PickableStat { tag = TagOf(p[0]), pickable_value = int.Parse(p[1]) };
        }).ToList();

    private StatAbsorber Absorber(string store, string name = "Runner")
    {
        var absorber = _world.CreateObject(name).AddComponent<StatAbsorber>();
        absorber.store = Stats(store);
        // The absorber's name leads each entry, as in "Runner:coin:5", and a missing tag is
        // written as "none".
        absorber.OnStoreStats += (p, tag, amount) => _raised.Add($"{name}:{tag?.PName ?? "none"}:{amount}");
        return absorber;
    }

    /// <summary>
    /// Uses the same notation as Stats, so a row can compare text with text. The store must not be
    /// null; an empty one gives an empty string.
    /// </summary>
    private string Totals(StatAbsorber a) => string.Join(" ", a.store!.Select(s => s is null ? "null" : $"{s.tag?.PName ?? "none"}:{s.pickable_value}"));

    /// <summary>
    /// Given amounts of one tag are summed first: coin:10 with coin:2 and coin:3 ends at 15 with
    /// one event of 5. A counter that gets nothing still raises an event of 0, and a stat without a
    /// counter, such as star:9, adds nothing to the score.
    /// </summary>
    [Theory]
    // store, stats given, totals after, events raised, score
    [InlineData("coin:0", "coin:5", "coin:5", "coin:5", 5)]
    [InlineData("coin:10", "coin:2 coin:3", "coin:15", "coin:5", 5)]
    [InlineData("coin:0 gem:1", "gem:4", "coin:0 gem:5", "coin:0 gem:4", 4)]
    [InlineData("coin:7 gem:1", "star:9", "coin:7 gem:1", "coin:0 gem:0", 0)]
    [InlineData("coin:7", "coin:-3", "coin:4", "coin:-3", -3)]
    [InlineData("coin:0 null gem:0", "null coin:1 gem:2 null", "coin:1 null gem:2", "coin:1 gem:2", 3)]
    [InlineData("coin:0 gem:0", "", "coin:0 gem:0", "coin:0 gem:0", 0)]
    [InlineData("none:0 coin:0", "none:6 coin:1", "none:6 coin:1", "none:6 coin:1", 7)]
    [InlineData("", "coin:5", "", "", 0)]
    public void Stats_add_to_matching_counters_and_the_score_with_one_event_per_counter(string store, string given, string totals, string events, int score)
    {
        StatAbsorber absorber = Absorber(store);
        // Start-up sets the score to zero, so it has to be over before stats are added.
        _world.Step();
        absorber.OnAddStats(Stats(given), null);

        Assert.Equal(totals, Totals(absorber));
        // Splitting an empty string would give one empty entry, hence the separate case for no
        // events.
        Assert.Equal(events.Length == 0 ? Array.Empty<string>() : events.Split(' ').Select(e => "Runner:" + e), _raised);
        Assert.Equal(score, StatAbsorber.Score);
    }

    [Fact]
    public void An_absent_store_or_absent_stats_change_nothing()
    {
        StatAbsorber absorber = Absorber("coin:2");
        // Absent stats count as none given: the coin counter stays at 2 but still raises its
        // event, with amount 0.
        absorber.OnAddStats(null, null);
        Assert.Equal("coin:2", Totals(absorber));
        Assert.Equal(new[] { "Runner:coin:0" }, _raised);

        absorber.store = null;
        absorber.OnAddStats(Stats("coin:5"), null);
        Assert.Equal(0, StatAbsorber.Score);
        // The one entry is from the first call; with a null store no event is raised.
        Assert.Single(_raised);
    }

    [Fact]
    public void The_event_carries_the_pickable_and_subscribers_read_the_updated_total()
    {
        StatAbsorber absorber = Absorber("coin:10");
        var pickable = new FakePickable(_world.CreateObject("Coin").Transform);
        var seen = new List<(IPickable?, int)>();
        // Reads the store from inside the event: 15, not 10, shows that the counter is updated
        // before subscribers are called.
        absorber.OnStoreStats += (p, tag, amount) =>
        {
            absorber.GetCurrentValueFromStore(tag, out int total);
            seen.Add((p, total));
        };
        absorber.OnAddStats(Stats("coin:5"), pickable);
        Assert.Equal(new[] { ((IPickable?)pickable, 15) }, seen);
    }

    [Fact]
    public void Two_absorbers_both_take_the_stats_and_the_score_grows_by_both()
    {
        StatAbsorber a = Absorber("coin:0", "A");
        StatAbsorber b = Absorber("coin:100", "B");
        // One step after both are created gets both start-up resets out of the way.
        _world.Step();
        var stats = Stats("coin:5");
        a.OnAddStats(stats, null);
        b.OnAddStats(stats, null);

        Assert.Equal("coin:5", Totals(a));
        Assert.Equal("coin:105", Totals(b));
        // The score sums what was added, 5 and 5, not the totals of 5 and 105.
        Assert.Equal(10, StatAbsorber.Score);
        Assert.Equal(5, stats[0]!.pickable_value); // the pickable's stats are only read
    }

    [Fact]
    public void An_absorber_starting_later_resets_the_score()
    {
        StatAbsorber first = Absorber("coin:0", "A");
        _world.Step();
        first.OnAddStats(Stats("coin:5"), null);
        Assert.Equal(5, StatAbsorber.Score);

        // Creating the absorber leaves the score at 5; the reset comes with its start-up in the
        // next step and does not touch the first absorber's store.
        Absorber("coin:0", "B");
        Assert.Equal(5, StatAbsorber.Score);
        _world.Step();
        Assert.Equal(0, StatAbsorber.Score);
        Assert.Equal("coin:5", Totals(first));
    }

    [Fact]
    public void A_new_world_starts_with_a_zero_score()
    {
        StatAbsorber absorber = Absorber("coin:0");
        _world.Step();
        absorber.OnAddStats(Stats("coin:9"), null);
        Assert.Equal(9, StatAbsorber.Score);

        // The new world is not stepped, so the zero does not wait for the new absorber's start-up.
        TestWorld.NewWorld().CreateObject("Next").AddComponent<StatAbsorber>();
        Assert.Equal(0, StatAbsorber.Score);
    }

    /// <summary>
    /// With coin:1 gem:2 coin:3 the answer for coin is 3, from the later counter. A null tag finds
    /// the counter without a tag, and a tag that is not found gives false and 0.
    /// </summary>
    [Theory]
    [InlineData("coin:1 gem:2 coin:3", "coin", true, 3)]
    [InlineData("coin:1 gem:2", "gem", true, 2)]
    [InlineData("coin:1", "gem", false, 0)]
    [InlineData("none:4", "none", true, 4)]
    [InlineData("", "coin", false, 0)]
    public void GetCurrentValueFromStore_reads_the_last_counter_of_the_tag(string store, string tag, bool found, int value)
    {
        StatAbsorber absorber = Absorber(store);
        Assert.Equal(found, absorber.GetCurrentValueFromStore(TagOf(tag), out int current));
        Assert.Equal(value, current);
    }

    [Fact]
    public void Tags_match_by_identity_not_by_name()
    {
        StatAbsorber absorber = Absorber("coin:0");
        PickableStatTag lookalike = Tag("coin");
        // The entry's tag is also named "coin" but is another object, so it gives 0 for _coin and
        // 4 only when asked for that very object.
        Assert.Equal(0, absorber.GetValue(new List<PickableStat?> { new() { tag = lookalike, pickable_value = 4 } }, _coin));
        Assert.Equal(4, absorber.GetValue(new List<PickableStat?> { new() { tag = lookalike, pickable_value = 4 } }, lookalike));
        Assert.False(absorber.GetCurrentValueFromStore(lookalike, out _));
    }

    [Fact]
    public void A_store_loaded_from_content_shares_the_tag_asset()
    {
        using var content = SdkContent.Folder(
            ("assets/stats/coin.json", """{"type": "PickableStatTag", "fields": {"pName": "Coin"}}"""),
            ("scenes/boot.json", """
                {"objects": [{"name": "Runner", "components": [{"type": "StatAbsorber", "fields": {
                  "store": [{"tag": {"asset": "assets/stats/coin.json"}, "pickable_value": 3}, null]}}]}]}
                """));
        World world = content.Boot(null, "boot");
        var absorber = world.FindFirst<StatAbsorber>()!;
        // Must return the same object that the scene's store refers to; tags match by identity, so
        // a second copy would leave the counter at 3.
        var coin = content.Loader.LoadAsset<PickableStatTag>("assets/stats/coin.json");
        Assert.Equal("Coin", coin.PName);
        // Fills the stat through its properties instead of its fields; 3 from the scene and 2 from
        // here make 5, and the null entry in the store is passed over.
        absorber.OnAddStats(new List<PickableStat?> { new() { Tag = coin, Pickable_value = 2 } }, null);
        Assert.True(absorber.GetCurrentValueFromStore(coin, out int total));
        Assert.Equal(5, total);
        Assert.Same(absorber.Transform, absorber.AbsorberTransform);
    }
}
