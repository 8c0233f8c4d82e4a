/*
 * Checks the two tasks that change the material and visibility of skinned-mesh renderers, one
 * choosing parts by object name and the other by the tag on an ActorVisualPart. Model and Part
 * build small object trees whose renderers all start with the old material, so any other material
 * shows that a description was applied. ChangeVisual works on the tree below one transform, and
 * OnEquip decides whether that is the collector's, the pickup's or both in turn. The world is
 * never stepped, so each change has to be visible as soon as the call returns.
 */
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Vorla.Testing;
using VorlaSDK.PickableTasks;

namespace Sdk.Tests.PickableTasks;

public sealed class ChangeVisualTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so objects left in this world cannot reach
    /// another test.
    /// </summary>
    private readonly World _world = TestWorld.NewWorld();
    private readonly Material _old = Material.Of(Color.White, "Old");
    private readonly Material _gold = Material.Of(new Color(1f, 0.8f, 0f, 1f), "Gold");
    private readonly Material _red = Material.Of(new Color(1f, 0f, 0f, 1f), "Red");

    /// <summary>A model root with one skinned-mesh renderer per name, each on its own child object.</summary>
    private SceneObject Model(string rootName, params string[] partNames)
    {
        SceneObject root = _world.CreateObject(rootName);
        foreach (string part in partNames) Part(root.Transform, part);
        return root;
    }

    /// <summary>
    /// Without a tag no ActorVisualPart is added at all. That differs from a part whose tag is
    /// null, which the body-tag test sets up by hand.
    /// </summary>
    private SkinnedMeshRenderer Part(Transform parent, string name, VisualTag? tag = null)
    {
        SceneObject obj = _world.CreateObject(name, parent);
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = _old;
        if (tag is not null) obj.AddComponent<ActorVisualPart>().visualTag = tag;
        return renderer;
    }

    /// <summary>
    /// The path is relative to the root and may go deeper, as in "Sleeping/Hat_Inside".
    /// </summary>
    private SkinnedMeshRenderer Renderer(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>
    /// Each call creates a separate asset, so two tags of the same name are still different tags.
    /// </summary>
    private static VisualTag Tag(string name)
    {
        var tag = DataAsset.Create<VisualTag>();
        tag.tName = name;
        return tag;
    }

    /// <summary>
    /// The part name "Hat" is looked for as "Hat" and as "hat". "HAT_01" contains neither, so this
    /// is not a search that ignores case, and "Ha_t" fails because the letters must be adjacent.
    /// </summary>
    [Theory]
    [InlineData("Hat_01", true)]
    [InlineData("hat_01", true)]
    [InlineData("Big_Hat", true)]
    [InlineData("HAT_01", false)]
    [InlineData("Ha_t", false)]
    public void A_part_name_matches_an_object_name_that_contains_it_as_written_or_in_lower_case(string objectName, bool changed)
    {
        SceneObject model = Model("Runner", objectName);
        var task = new ChangeVisualByName { visualsDescs = new() { new BodyPartVisual { pName = "Hat", mat = _gold } } };

        task.ChangeVisual(model.Transform);

        Assert.Same(changed ? _gold : _old, Renderer(model, objectName).SharedMaterial);
    }

    /// <summary>
    /// "Body_Hat" fits both the Body and the Hat description. The earlier one wins outright, so the
    /// later one may neither recolour nor hide it.
    /// </summary>
    [Fact]
    public void The_first_matching_description_alone_applies_to_a_renderer()
    {
        SceneObject model = Model("Runner", "Body_Hat", "Hat", "Shoes");
        // The null entry and the entry without a name come first, so they must be skipped without
        // an error and without counting as a match for everything.
        var task = new ChangeVisualByName
        {
            visualsDescs = new()
            {
                null,
                new BodyPartVisual { pName = null, mat = _red },
                new BodyPartVisual { pName = "Body", mat = _gold },
                new BodyPartVisual { pName = "Hat", mat = _red, visible = false },
            },
        };

        task.ChangeVisual(model.Transform);

        SkinnedMeshRenderer bodyHat = Renderer(model, "Body_Hat"), hat = Renderer(model, "Hat"), shoes = Renderer(model, "Shoes");
        Assert.Same(_gold, bodyHat.SharedMaterial);
        // Still visible, because the hiding in the Hat description was not merged into the Body
        // one.
        Assert.True(bodyHat.Enabled);
        Assert.Same(_red, hat.SharedMaterial);
        Assert.False(hat.Enabled);
        // No description fits "Shoes", so it keeps both its material and its visibility.
        Assert.Same(_old, shoes.SharedMaterial);
        Assert.True(shoes.Enabled);
    }

    [Fact]
    public void Without_changeMaterial_only_visibility_changes_and_a_hidden_part_can_be_shown_again()
    {
        SceneObject model = Model("Runner", "Hat");
        SkinnedMeshRenderer hat = Renderer(model, "Hat");
        // Hidden beforehand so that the test can see visibility being written: a description that
        // does not mention it shows the part.
        hat.Enabled = false;
        // A material is given although changeMaterial is off, to prove that the switch decides and
        // not the presence of a material.
        var task = new ChangeVisualByName { visualsDescs = new() { new BodyPartVisual { pName = "Hat", mat = _gold, changeMaterial = false } } };

        task.ChangeVisual(model.Transform);

        Assert.True(hat.Enabled);
        Assert.Same(_old, hat.SharedMaterial);
    }

    [Fact]
    public void Renderers_on_inactive_objects_and_renderers_outside_the_model_are_left_alone()
    {
        SceneObject model = Model("Runner", "Hat", "Sleeping");
        // Its name would match. Only the parent is switched off on the next line, so the renderer
        // is inactive through its parent and not by its own setting.
        Part(Renderer(model, "Sleeping").Transform, "Hat_Inside");
        Renderer(model, "Sleeping").SceneObject.SetActive(false);
        // Same part name in the same world but under another root, which shows that the search
        // stays below the transform it is given.
        SceneObject other = Model("Other", "Hat");
        var task = new ChangeVisualByName { visualsDescs = new() { new BodyPartVisual { pName = "Hat", mat = _gold } } };

        task.ChangeVisual(model.Transform);

        Assert.Same(_gold, Renderer(model, "Hat").SharedMaterial);
        Assert.Same(_old, Renderer(model, "Sleeping/Hat_Inside").SharedMaterial);
        Assert.Same(_old, Renderer(other, "Hat").SharedMaterial);
    }

    /// <summary>
    /// Covers the four combinations of the two side switches for both tasks, including the one
    /// where neither side changes.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Gold", "Old")]
    [InlineData(false, true, "Old", "Gold")]
    [InlineData(true, true, "Gold", "Gold")]
    [InlineData(false, false, "Old", "Old")]
    public void OnEquip_dresses_the_collector_the_pickup_or_both(bool onAbsorbable, bool onPickable, string collectorMat, string pickupMat)
    {
        SceneObject runner = Model("Runner", "Hat");
        SceneObject coin = Model("Coin", "Hat");
        var collector = runner.AddComponent<TestCollector>();
        var pickup = coin.AddComponent<TestPickup>();
        var byName = new ChangeVisualByName
        {
            visualsDescs = new() { new BodyPartVisual { pName = "Hat", mat = _gold } },
            tryChangeOnAbsorbable = onAbsorbable,
            tryChangeOnPickable = onPickable,
        };
        VisualTag hatTag = Tag("Hat");
        SceneObject taggedRunner = _world.CreateObject("TaggedRunner");
        // The object is called "Mesh", so only its tag can lead the second task to it.
        Part(taggedRunner.Transform, "Mesh", hatTag);
        SceneObject taggedCoin = _world.CreateObject("TaggedCoin");
        Part(taggedCoin.Transform, "Mesh", hatTag);
        var byTag = new ChangeVisualByBodyTag
        {
            desc = new() { new BodyPartTagedVisual { tag = hatTag, mat = _gold } },
            tryChangeOnAbsorbable = onAbsorbable,
            tryChangeOnPickable = onPickable,
        };

        byName.OnEquip(collector, pickup);
        byTag.OnEquip(taggedRunner.AddComponent<TestCollector>(), taggedCoin.AddComponent<TestPickup>());

        // Compared by name because attribute arguments must be constants and cannot carry the
        // Material instances.
        Assert.Equal(collectorMat, Renderer(runner, "Hat").SharedMaterial!.Name);
        Assert.Equal(pickupMat, Renderer(coin, "Hat").SharedMaterial!.Name);
        Assert.Equal(collectorMat, Renderer(taggedRunner, "Mesh").SharedMaterial!.Name);
        Assert.Equal(pickupMat, Renderer(taggedCoin, "Mesh").SharedMaterial!.Name);
    }

    [Fact]
    public void By_body_tag_the_first_description_of_the_renderer_s_tag_applies_whatever_the_object_is_called()
    {
        // The third tag shares its name with the first, so the test fails if tags are compared by
        // name instead of by identity.
        VisualTag hat = Tag("Hat"), shoes = Tag("Shoes"), sameNameAsHat = Tag("Hat");
        SceneObject model = _world.CreateObject("Runner");
        SkinnedMeshRenderer hatPart = Part(model.Transform, "Mesh_01", hat);
        // Named "Hat" but tagged as shoes: the object's name must have no influence here.
        SkinnedMeshRenderer shoesPart = Part(model.Transform, "Hat", shoes);
        SkinnedMeshRenderer unmarked = Part(model.Transform, "Mesh_02");
        SkinnedMeshRenderer untagged = Part(model.Transform, "Mesh_03");
        // Has the component but no tag. The description with a null tag must not be paired with
        // it, or it would turn red.
        untagged.SceneObject.AddComponent<ActorVisualPart>();
        // The hat tag has two descriptions, gold and then red and hidden, and only the first may
        // count. The red one for the tag of the same name stands before both and must be passed
        // over.
        var task = new ChangeVisualByBodyTag
        {
            desc = new()
            {
                null,
                new BodyPartTagedVisual { tag = null, mat = _red },
                new BodyPartTagedVisual { tag = sameNameAsHat, mat = _red },
                new BodyPartTagedVisual { tag = hat, mat = _gold },
                new BodyPartTagedVisual { tag = hat, mat = _red, visible = false },
                new BodyPartTagedVisual { tag = shoes, visible = false, changeMaterial = false },
            },
        };

        task.ChangeVisual(model.Transform);

        Assert.Same(_gold, hatPart.SharedMaterial);
        Assert.True(hatPart.Enabled);
        Assert.Same(_old, shoesPart.SharedMaterial);
        // The shoes description hides the part with changeMaterial off, so visibility changes
        // while the old material stays.
        Assert.False(shoesPart.Enabled);
        Assert.Same(_old, unmarked.SharedMaterial);
        Assert.Same(_old, untagged.SharedMaterial);
        Assert.True(unmarked.Enabled && untagged.Enabled);
    }

    [Fact]
    public void Missing_sides_and_a_missing_list_change_nothing()
    {
        SceneObject model = Model("Runner", "Hat");
        var collector = model.AddComponent<TestCollector>();
        var byName = new ChangeVisualByName { visualsDescs = null, tryChangeOnAbsorbable = true, tryChangeOnPickable = true };
        var byTag = new ChangeVisualByBodyTag { desc = null, tryChangeOnAbsorbable = true, tryChangeOnPickable = true };
        TestPickup gone = Model("Gone").AddComponent<TestPickup>();
        // The variable still refers to the pickup after its object is destroyed, which is how a
        // side can be missing without being null.
        _world.DestroyImmediate(gone.SceneObject);

        // Both sides are switched on, so each task meets the null list and the destroyed pickup.
        // An exception in any of the three calls would fail the test by itself.
        byName.OnEquip(collector, gone);
        byTag.OnEquip(collector, gone);
        byName.ChangeVisual(null);

        Assert.Same(_old, Renderer(model, "Hat").SharedMaterial);
    }
}
