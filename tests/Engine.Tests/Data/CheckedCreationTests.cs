using System.Collections.Concurrent;
using Engine.Data;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Tests.Support;
using Vorla.Testing;

namespace Engine.Tests.Data;

// Named in the JSON below; set by the loader through reflection.
#pragma warning disable CS0649

/// <summary>
/// A check that writes down where it ran: in which world, whether the scene being left was still
/// there, and whether its own component was attached yet. Refuses a negative limit. Its creation
/// callback counts, so a test sees whether anything of a refused scene ever came alive.
/// </summary>
internal sealed class WitnessCheck : Behaviour, IDataValidator
{
    public static readonly ConcurrentDictionary<string, List<(World World, bool OldSceneThere, bool Attached)>> Seen = new();
    public static readonly ConcurrentDictionary<string, int> Creations = new();

    public string key = "";
    public int limit = 1;
    public SceneObject? effect;

    public string? ValidateData()
    {
        World world = SceneObject.World;
        Seen.GetOrAdd(key, _ => new()).Add((world, world.FindObject("Old") is not null, SceneObject.GetComponent<WitnessCheck>() is not null));
        return limit >= 0 ? null : $"limit must be 0 or more, not {limit}";
    }

    protected internal override void OnCreate() => Creations.AddOrUpdate(key, 1, static (_, n) => n + 1);
}

#pragma warning restore CS0649

/// <summary>
/// A scene load as the scene manager makes it checks the scene's own data on the real objects,
/// before anything of them is attached and before the current scene is left; a refusal leaves the
/// world as it was and reads as a refusal of the load always did.
/// </summary>
public sealed class CheckedCreationTests : IDisposable
{
    private readonly string _key = Guid.NewGuid().ToString("N");
    private readonly ContentFolder _content;

    public CheckedCreationTests()
    {
        _content = TestContent.Folder(
            ("scenes/boot.json", """{"objects": [{"name": "Old", "components": [{"type": "ProbeTarget"}]}]}"""),
            ("templates/spark.json", """{"root": {"name": "Spark", "components": [{"type": "ProbeTarget"}]}}"""),
            ("templates/gauge.json", $$$"""{"root": {"name": "Gauge", "components": [{"type": "WitnessCheck", "fields": {"key": "{{{_key}}}-gauge"}}]}}"""),
            ("scenes/good.json", Scene(limit: 3)),
            ("scenes/broken_here.json", Scene(limit: -1)),
            ("scenes/broken_placed.json", Scene(limit: 3, gaugeLimit: -2)));
    }

    public void Dispose() => _content.Dispose();

    // A checked object with a template reference in its fields, and a placed template with a check of its own.
    private string Scene(int limit, int gaugeLimit = 0) => $$$"""
        {"objects": [
          {"name": "New", "components": [{"type": "WitnessCheck", "fields": {"key": "{{{_key}}}", "limit": {{{limit}}}, "effect": {"template": "templates/spark.json"} } }]},
          {"template": "templates/gauge.json", "name": "Placed", "overrides": [{"component": "WitnessCheck", "fields": {"limit": {{{gaugeLimit}}} } }]}
        ]}
        """;

    private List<(World World, bool OldSceneThere, bool Attached)> Seen(string suffix = "") => WitnessCheck.Seen.GetOrAdd(_key + suffix, _ => new());

    [Fact]
    public void A_cold_load_checks_the_scene_once_on_its_real_objects_before_attaching_them_and_before_leaving_the_current_scene()
    {
        (World world, MemoryLogSink log) = _content.NewWorld("boot", "good");
        world.Boot(0);

        world.Scenes.LoadScene("good");
        world.Step();

        Assert.Equal("good", world.Scenes.ActiveScene.Name);
        Assert.Null(world.FindObject("Old"));
        var check = Assert.Single(Seen());
        Assert.Same(world, check.World);
        Assert.True(check.OldSceneThere, "the scene was checked after the current one was left");
        Assert.False(check.Attached, "the scene was checked after its components were attached");
        Assert.Equal(1, WitnessCheck.Creations.GetValueOrDefault(_key));
        Assert.True(world.FindObject("New")!.GetComponent<WitnessCheck>()!.effect.Exists());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

        // Kept: the next loads and a plain prepare neither read nor check the scene again.
        world.Scenes.LoadScene("boot");
        world.Step();
        world.Scenes.LoadScene("good");
        world.Step();
        _content.Loader.Prepare("good");
        Assert.Single(Seen());
        Assert.Equal(2, WitnessCheck.Creations.GetValueOrDefault(_key));
    }

    [Theory]
    [InlineData("broken_here", "", "limit must be 0 or more, not -1")]
    [InlineData("broken_placed", "-gauge", "limit must be 0 or more, not -2")]
    public void A_load_refused_by_the_scenes_checks_leaves_the_world_as_it_was_and_reads_as_a_refused_prepare(string scene, string checkedKey, string problem)
    {
        // What a trial creation (the validate command's way) says about the same file.
        using ContentFolder apart = TestContent.Folder(
            ("scenes/boot.json", File.ReadAllText(Path.Combine(_content.Root, "scenes/boot.json"))),
            ("templates/spark.json", File.ReadAllText(Path.Combine(_content.Root, "templates/spark.json"))),
            ("templates/gauge.json", File.ReadAllText(Path.Combine(_content.Root, "templates/gauge.json"))),
            ($"scenes/{scene}.json", File.ReadAllText(Path.Combine(_content.Root, $"scenes/{scene}.json"))));
        DataException expected = Assert.Throws<DataException>(() => apart.Loader.Prepare(scene));
        Assert.Contains(problem, expected.Message, StringComparison.Ordinal);

        (World world, MemoryLogSink log) = _content.NewWorld("boot", scene);
        world.Boot(0);
        Scene before = world.Scenes.ActiveScene;
        SceneObject[] objects = [.. world.Objects];
        var refusals = new List<SceneLoadRefusal>();
        world.Scenes.LoadRefused += refusals.Add;

        for (int attempt = 1; attempt <= 2; attempt++)
        {
            world.Scenes.LoadScene(scene);
            world.Step();

            SceneLoadRefusal refusal = Assert.Single(refusals);
            Assert.Equal(expected.Message, refusal.Problem);
            Assert.Same(before, world.Scenes.ActiveScene);
            Assert.True(before.IsLoaded);
            Assert.Equal(objects, world.Objects);
            Assert.True(world.FindObject("Old")!.GetComponent<ProbeTarget>()!.Exists());
            Assert.Equal(0, WitnessCheck.Creations.GetValueOrDefault(_key));
            Assert.Equal(0, WitnessCheck.Creations.GetValueOrDefault(_key + "-gauge"));
            // A refused load is not kept: the next try checks the file again.
            Assert.Equal(attempt, Seen(checkedKey).Count(s => s.World == world));
            refusals.Clear();
        }
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(problem, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_prepare_of_its_own_still_checks_the_scene_on_a_trial_creation_without_touching_the_world()
    {
        (World world, _) = _content.NewWorld("boot", "broken_here");
        world.Boot(0);
        SceneObject[] objects = [.. world.Objects];

        var e = Assert.Throws<DataException>(() => _content.Loader.Prepare("broken_here"));

        Assert.Contains("limit must be 0 or more, not -1", e.Message, StringComparison.Ordinal);
        Assert.Equal(objects, world.Objects);
        Assert.DoesNotContain(Seen(), s => s.World == world);
    }
}
