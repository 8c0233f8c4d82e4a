/*
 * Checks how the content loader builds a SceneObject from template JSON and keeps it, one instance
 * per world, for cloning later. Each test writes its JSON into a temporary content folder, loads
 * through content.Loader and then compares object identities: the same instance where the template
 * is shared, a different one where a clone must own its parts. References by id, by template and
 * by path inside a template are covered, including templates that refer to themselves or to each
 * other. A template reached through an asset has no world given to it, so it lives in the loader's
 * TemplateWorld.
 */
using System.Numerics;
using Engine.Data;
using Engine.Tests.Support;
using Vorla.Testing;

namespace Engine.Tests.Data;

/// <summary>Templates kept per world and cloned at run time.</summary>
public sealed class TemplateTests
{
    /// <summary>
    /// The id "glow" is used by two fields before the child that carries it appears, so the
    /// references cannot be settled in reading order alone. The same id fills a SceneObject field
    /// (link) and a Transform field (otherTransform).
    /// </summary>
    private const string Spark = """
        {"root": {"name": "Spark", "position": [1, 0, 0],
          "components": [{"type": "ProbeTarget", "id": "core", "fields": {"link": {"ref": "glow"}}},
                         {"type": "ProbeBehaviour", "fields": {
                            "target": {"ref": "core"}, "otherTransform": {"ref": "glow"}, "numbers": [4],
                            "onFire": [{"target": {"ref": "core"}, "method": "Hit"}]}}],
          "children": [{"id": "glow", "name": "Glow"}]}}
        """;

    [Fact]
    public void A_template_is_kept_once_per_world_and_clones_with_its_references_remapped()
    {
        using var content = TestContent.Folder(("templates/spark.json", Spark), ("scenes/empty.json", """{"objects": []}"""));
        var (world, _) = content.NewWorld("empty");
        world.Boot(0);

        SceneObject template = content.Loader.LoadTemplate(world, "templates/spark.json");
        Assert.Same(template, content.Loader.LoadTemplate(world, "templates/spark.json"));
        // The negated comparison also passes when speedAtCreate is NaN, which a plain "less than
        // 0" would not.
        Assert.False(template.GetComponent<ProbeBehaviour>()!.speedAtCreate >= 0, "a kept template's behaviours are never created");

        SceneObject clone = world.Clone(template);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Null(clone.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), clone.Transform.Position);
        var target = clone.GetComponent<ProbeTarget>()!;
        var brain = clone.GetComponent<ProbeBehaviour>()!;
        Transform glow = clone.Transform.Find("Glow")!;
        // From here on, references must point inside the clone. One left on the template's objects
        // would let a clone change the kept instance.
        Assert.Same(target, brain.target);
        Assert.Same(glow, brain.otherTransform);
        Assert.Same(glow.SceneObject, target.link);
        // The list has to be a separate object as well, or adding a number to one clone would
        // change the template and later clones.
        Assert.NotSame(template.GetComponent<ProbeBehaviour>()!.numbers, brain.numbers);
        Assert.True(target.IsActiveAndEnabled);

        // The clone's wired listener calls the clone's component, not the template's.
        brain.onFire!.Invoke();
        Assert.Equal(1, target.hits);
        Assert.Equal(0, template.GetComponent<ProbeTarget>()!.hits);

        // Another world gets its own instance; a destroyed one is made again.
        var (other, _) = content.NewWorld("empty");
        SceneObject elsewhere = content.Loader.LoadTemplate(other, "templates/spark.json");
        Assert.Same(other, elsewhere.World);
        // The loader must notice that its kept instance has been destroyed, and build a new one
        // instead of handing back the dead object.
        world.DestroyImmediate(template);
        SceneObject again = content.Loader.LoadTemplate(world, "templates/spark.json");
        Assert.NotSame(template, again);
        Assert.True(again.Exists());
    }

    [Fact]
    public void A_template_may_refer_to_its_own_kind_and_to_templates_that_place_it()
    {
        // Two cycles: spawner's prefab is spawner itself, and nest places an egg whose prefab is
        // the Egg inside nest. Loading has to end even though following the references never
        // would.
        using var content = TestContent.Folder(
            ("templates/spawner.json", """{"root": {"name": "Spawner", "components": [{"type": "ProbeSpawner", "fields": {"prefab": {"template": "templates/spawner.json"}}}]}}"""),
            ("templates/nest.json", """{"root": {"name": "Nest", "children": [{"template": "templates/egg.json"}]}}"""),
            ("templates/egg.json", """{"root": {"name": "Egg", "components": [{"type": "ProbeSpawner", "fields": {"prefab": {"template": "templates/nest.json", "path": "Egg"}}}]}}"""),
            ("scenes/level.json", """{"objects": [{"template": "templates/spawner.json"}, {"template": "templates/egg.json", "name": "Loose egg"}]}"""));
        var (world, _) = content.NewWorld("level");
        world.Boot(0);

        SceneObject kept = content.Loader.LoadTemplate(world, "templates/spawner.json");
        var placed = world.FindObject("Spawner")!.GetComponent<ProbeSpawner>()!;
        // The scene's copy and the kept template both point at the kept template, so a
        // self-reference is not remapped to the copy when the template is placed.
        Assert.Same(kept, placed.prefab);
        Assert.Same(kept, kept.GetComponent<ProbeSpawner>()!.prefab);

        var egg = world.FindObject("Loose egg")!.GetComponent<ProbeSpawner>()!;
        SceneObject nest = content.Loader.LoadTemplate(world, "templates/nest.json");
        // "path" selects a child of the kept nest, so prefab is that Egg and not the root of nest.
        Assert.Same(nest.Transform.Find("Egg")!.SceneObject, egg.prefab);
    }

    [Fact]
    public void Template_references_inside_assets_are_kept_in_the_loaders_template_world()
    {
        using var content = TestContent.Folder(
            ("templates/spark.json", Spark),
            ("assets/fx.json", """{"type": "ProbeAsset", "fields": {"effect": {"template": "templates/spark.json", "path": "Glow"}}}"""));
        var fx = content.Loader.LoadAsset<ProbeAsset>("assets/fx.json");

        // No world was given, so a private one holds the instance; cloning it into a game world works.
        World holder = fx.effect!.SceneObject.World;
        Assert.Same(content.Loader.TemplateWorld, holder);
        // The folder has no scene called "unused". This world is only a target for the clone and
        // is not booted.
        var (world, _) = content.NewWorld("unused");
        SceneObject copy = world.Clone(fx.effect.SceneObject);
        Assert.Same(world, copy.World);
        // The path in the asset led to the child, so the copy is Glow alone and not the whole
        // Spark tree.
        Assert.Equal("Glow", copy.Name);
    }
}
