/*
 * Checks that a scene loaded again is made from what its loader kept, yet shares no changeable
 * state with the earlier load and follows edits to its file. The constructor writes a content
 * folder and boots a world on it, so a test starts with "level" already loaded once. Reload then
 * switches scenes by build index, while Find and Hero look up objects in whichever scene is
 * current. CountedCheck tallies its checks in static state, and a key unique to the test instance
 * keeps those tallies apart.
 */
using System.Collections.Concurrent;
using Engine.Data;
using Engine.Mathematics;
using Engine.Tests.Support;
using Vorla.Testing;

namespace Engine.Tests.Data;

// Named in the JSON below; set by the loader through reflection.
#pragma warning disable CS0649

/// <summary>Counts the checks of its data per key, so a test sees whether a load checked the file again.</summary>
internal sealed class CountedCheck : Behaviour, IDataValidator
{
    /// <summary>
    /// Static because each load makes new components: a count held on the instance would start over
    /// with every load.
    /// </summary>
    public static readonly ConcurrentDictionary<string, int> Checks = new();

    public string key = "";

    public string? ValidateData()
    {
        // The first check under a key stores 1 and later ones add 1, so the JSON must have filled
        // the key by now. Returning null accepts the data.
        Checks.AddOrUpdate(key, 1, static (_, n) => n + 1);
        return null;
    }
}

#pragma warning restore CS0649

/// <summary>
/// A scene prepared once is kept by its loader and made again from what was kept: later loads skip
/// reading and checking, every load still gets its own objects and values, and a changed or broken
/// file is always seen.
/// </summary>
public sealed class KeptSceneTests : IDisposable
{
    private readonly string _key = Guid.NewGuid().ToString("N");
    private readonly ContentFolder _content;
    private readonly World _world;

    public KeptSceneTests()
    {
        // The coin template's child refers to the id "coin" inside its own template, while "level"
        // places that template under the id "coinA". Both names must lead to the same placed
        // object.
        _content = TestContent.Folder(
            ("scenes/level.json", Level(4.5f)),
            ("scenes/other.json", """{"objects": [{"name": "Other"}]}"""),
            ("templates/coin.json", """
                {"root": {"id": "coin", "name": "Coin", "components": [{"type": "ProbeTarget", "fields": {"hits": 1}}],
                  "children": [{"name": "Shine", "components": [{"type": "ProbeBehaviour", "fields": {"target": {"ref": "coin"}, "numbers": [1]}}]}]}}
                """),
            ("templates/spark.json", """{"root": {"name": "Spark", "children": [{"name": "Glow"}]}}"""),
            ("assets/fast.json", """{"type": "ProbeAsset", "fields": {"speed": 9, "words": ["a", "b"]}}"""));
        (_world, _) = _content.NewWorld("level", "other");
        // Loads index 0, the first name given to NewWorld, so the checks have run and a plan is
        // kept before any test body starts.
        _world.Boot(0);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Formats the speed with the invariant culture, since a decimal comma would break the JSON.
    /// Three dollar signs make only triple braces interpolate, leaving the JSON's own braces
    /// literal. Hero refers to "door" and "coinA" ahead of their entries, so references have to
    /// resolve regardless of order.
    /// </summary>
    private string Level(float speed) => $$$"""
        {"objects": [
          {"name": "Hero", "components": [
            {"type": "ProbeBehaviour", "fields": {
              "speed": {{{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}, "numbers": [1, 2, 3], "curve": {"keys": [[0, 0], [1, 1]]},
              "steps": [{"$type": "ProbeWait", "seconds": 0.5}], "record": {"count": 3, "asset": {"asset": "assets/fast.json"}},
              "targets": [{"ref": "door"}], "other": {"ref": "coinA", "path": "Shine"}, "target": {"ref": "door"},
              "asset": {"asset": "assets/fast.json"}, "effect": {"template": "templates/spark.json", "path": "Glow"},
              "onFire": [{"target": {"ref": "door", "component": "ProbeTarget"}, "method": "Hit"}]}},
            {"type": "CountedCheck", "fields": {"key": "{{{_key}}}"}}]},
          {"id": "door", "name": "Door", "components": [{"type": "ProbeTarget"}]},
          {"template": "templates/coin.json", "id": "coinA", "name": "Coin A", "overrides": [{"component": "ProbeTarget", "fields": {"hits": 10}}]}
        ]}
        """;

    /// <summary>
    /// Throws if no object has the name, and takes the first if several do.
    /// </summary>
    private SceneObject Find(string name) => _world.Objects.First(o => o.Name == name);

    /// <summary>
    /// Looked up anew on each access, so a test that compares two loads must hold the earlier
    /// component in a local before reloading.
    /// </summary>
    private ProbeBehaviour Hero => Find("Hero").GetComponent<ProbeBehaviour>()!;

    /// <summary>
    /// The step after the request lets the load finish before a test looks at the world.
    /// </summary>
    private void Reload(int buildIndex = 0)
    {
        _world.Scenes.LoadScene(buildIndex);
        _world.Step();
    }

    private int Checks => CountedCheck.Checks.GetValueOrDefault(_key);

    [Fact]
    public void A_second_load_is_made_from_the_kept_plan_without_reading_or_checking_again()
    {
        int checksAfterFirst = Checks;
        var first = (JsonPreparedScene)_content.Loader.Prepare("level");

        Reload();
        Reload(1);
        Reload();

        // Without this, the equality below would also pass at 0 and 0, with the check never having
        // run.
        Assert.True(checksAfterFirst > 0);
        Assert.Equal(checksAfterFirst, Checks);
        Assert.Same(first.Plan, ((JsonPreparedScene)_content.Loader.Prepare("level")).Plan);
        Assert.Equal(4.5f, Hero.speed);
    }

    [Fact]
    public void Each_load_gets_equal_but_independent_objects_and_values_and_shares_only_assets_and_templates()
    {
        ProbeBehaviour a = Hero;
        ProbeTarget doorA = Find("Door").GetComponent<ProbeTarget>()!;
        SceneObject coinA = Find("Coin A");
        // Run-time changes to the first load's values must not leak into the next one.
        a.numbers![0] = 99;
        a.steps.Clear();
        a.record!.count = -1;
        // Gives the old curve a third key; the new load must still show the two from the file.
        a.curve!.AddKey(new Keyframe(2, 5));
        a.targets.Clear();
        coinA.GetComponent<ProbeTarget>()!.hits = 0;

        Reload();

        ProbeBehaviour b = Hero;
        SceneObject doorB = Find("Door"), coinB = Find("Coin A");
        Assert.False(a.Exists());
        Assert.NotSame(a, b);
        Assert.Equal(new[] { 1, 2, 3 }, b.numbers);
        Assert.Equal(0.5f, Assert.IsType<ProbeWait>(Assert.Single(b.steps)).seconds);
        Assert.Equal(3, b.record!.count);
        Assert.Equal(2, b.curve!.KeyCount);
        Assert.NotSame(a.curve, b.curve);
        Assert.Equal(new[] { doorB.GetComponent<ProbeTarget>()! }, b.targets);
        Assert.Same(doorB.GetComponent<ProbeTarget>(), b.target);
        Assert.Same(coinB.Transform.Find("Shine")!.SceneObject, b.other);
        // The scene's override gives 10, so neither the template's 1 nor the 0 written to the old
        // coin may appear here.
        Assert.Equal(10, coinB.GetComponent<ProbeTarget>()!.hits);
        Assert.Same(coinB.GetComponent<ProbeTarget>(), coinB.Transform.Find("Shine")!.GetComponent<ProbeBehaviour>()!.target);
        // Fires the new event and reads both doors: 1 on the new and 0 on the old shows that it
        // was wired to this load's target.
        b.onFire!.Invoke();
        Assert.Equal(1, doorB.GetComponent<ProbeTarget>()!.hits);
        Assert.Equal(0, doorA.hits);
        // Data assets are loaded once and shared; template references name the world's kept instance.
        Assert.Same(a.asset, b.asset);
        Assert.Same(b.asset, b.record.asset);
        Assert.Same(a.effect, b.effect);
        Assert.True(b.effect.Exists());
    }

    [Theory]
    [InlineData(5.5f)]         // the same length: a check of size alone would miss it
    [InlineData(12.25f)]
    [InlineData(5.5f, 4.5f)]   // and back to the first text
    [InlineData(5.5f, 6.5f, 7.5f)]
    public void A_changed_scene_file_is_read_again_at_the_next_load(params float[] speeds)
    {
        // Every write differs from the text before it, so each must raise the check count. In the
        // 5.5, 4.5 case that includes the return to the first text.
        foreach (float speed in speeds)
        {
            int checksBefore = Checks;
            _content.Write("scenes/level.json", Level(speed));

            Reload();

            Assert.Equal(speed, Hero.speed);
            Assert.True(Checks > checksBefore);
        }
        // Leaves and returns with no new write, to show that the latest text is what stays kept.
        Reload(1);
        Reload();
        Assert.Equal(speeds[^1], Hero.speed);
    }

    [Fact]
    public void A_file_broken_after_a_good_load_is_refused_and_a_mended_one_loads()
    {
        _content.Write("scenes/level.json", """{"objects": [{"name": "Hero", "components": [{"type": "ProbeBehaviour", "fields": {"speed": "fast"}}]}]}""");

        DataException refusal = Assert.Throws<DataException>(() => _content.Loader.Prepare("level"));
        // Moves to "other" first: had "level" stayed active, its name could not tell a refused
        // load from a successful one.
        Reload(1);
        _world.Scenes.LoadScene(0);
        _world.Step();

        Assert.Contains("expected a number", refusal.Message);
        Assert.Equal("other", _world.Scenes.ActiveScene.Name);
        _content.Write("scenes/level.json", Level(7f));
        Reload();
        Assert.Equal(("level", 7f), (_world.Scenes.ActiveScene.Name, Hero.speed));
    }
}
