/*
 * Loads each character template and checks what other code relies on: object names and paths, the
 * order of children, the components on the root, the outfit groups and the size in metres. The
 * theories take their cases from the template and outfit lists of CharacterContent, so a template
 * added there is covered without a change here. The tests of structure and size look at the model
 * as placed, while those of animation and particles step the world first.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Particles;
using VorlaSDK.Animation;

namespace Game.Tests.Content;

/// <summary>The runner models as the game loads them: structure the game relies on, outfits, size.</summary>
public sealed class RunnerTemplateTests
{
    public static TheoryData<string> Runners() => new(CharacterContent.RunnerTemplates);

    /// <summary>
    /// The walker joins the checks of loading and structure; the outfit tests use the runner lists,
    /// which leave it out.
    /// </summary>
    public static TheoryData<string> AllCharacters() => new(CharacterContent.RunnerTemplates.Append(CharacterContent.WalkerTemplate));

    /// <summary>
    /// Makes one case for each pair of template and outfit, so a failure names both.
    /// </summary>
    public static TheoryData<string, string> RunnersInEachOutfit()
    {
        var data = new TheoryData<string, string>();
        foreach (string t in CharacterContent.RunnerTemplates)
        {
            foreach (string s in CharacterContent.OutfitStates) data.Add(t, s);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void A_character_loads_places_and_animates_without_a_report(string template)
    {
        var content = new CharacterContent();

        SceneObject model = content.Place(template);
        content.World.Step(30);

        Assert.Empty(content.Errors.Entries);
        Assert.Empty(content.Log.Entries);
        FAnimator anim = model.GetComponent<FAnimator>()!;
        Assert.NotNull(anim.CurrentState);
        // The default clip moves the skeleton.
        Transform chest = model.Transform.Find("Body/Hips/Spine/Chest")!;
        Assert.NotEqual(System.Numerics.Quaternion.Identity, chest.LocalRotation);
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void The_first_renderer_is_the_torso_and_the_root_is_left_to_the_game(string template)
    {
        var content = new CharacterContent();

        SceneObject model = content.Place(template);

        // The controls measure the runner's half-width from the first renderer of the hierarchy.
        Renderer first = model.GetComponentInChildren<Renderer>()!;
        Assert.Equal("Torso", first.SceneObject.Name);
        // Extents are half sizes: the torso must be 0.24 to 0.5 m wide.
        Assert.InRange(first.Bounds.Extents.X, 0.12f, 0.25f);
        // The root carries the animator pair only: the level adds collider, body and behaviours.
        SceneObject kept = content.Loader.LoadTemplate(content.World, template);
        // The comparison covers order as well as content, so one component more, or the same ones
        // in another order, fails. It reads a newly loaded template and not the placed model.
        Assert.Equal(["Transform", "Animator", "FAnimator"], kept.Components.Select(c => c.GetType().Name));
        // Inactive objects are searched too, so a collider on a hidden outfit piece would also be
        // found.
        Assert.Null(model.GetComponentInChildren<Collider>(includeInactive: true));
        // The end point turns the first child toward the stage; that must be the whole body.
        Assert.Equal("Body", model.Transform.GetChild(0).SceneObject.Name);
        // Marks the height of the soles: it must lie exactly at the model's own ground level.
        Assert.Equal(0f, model.Transform.Find("LegBottom")!.LocalPosition.Y);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void Each_outfit_is_one_group_of_pieces_that_follow_the_models_own_bones(string template)
    {
        var content = new CharacterContent();

        SceneObject model = content.Place(template);

        Transform body = model.Transform.Find("Body")!;
        // Shared by all outfits of the model. Add returns false for a renderer it already holds,
        // so a piece that turns up in two groups fails below.
        var pieces = new HashSet<SkinnedMeshRenderer>();
        foreach (string state in CharacterContent.OutfitStates)
        {
            SceneObject group = CharacterContent.Outfit(model, state);
            Assert.Same(body, group.Transform.Parent);
            // Without includeInactive the groups that start hidden would seem to have no pieces.
            List<SkinnedMeshRenderer> parts = group.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
            Assert.True(parts.Count >= 10, $"{state} has {parts.Count} pieces");
            foreach (SkinnedMeshRenderer part in parts)
            {
                Assert.True(pieces.Add(part));
                Assert.NotNull(part.SharedMaterial);
                // Being under this model's own Hips is the point: a piece bound to the bones of
                // another instance has a bone too, but would not move with this body.
                Assert.True(part.Bone is { } bone && bone.IsChildOf(body.Find("Hips")!), $"{part.SceneObject.Name} in {state} follows no bone of this model");
            }
            // Every outfit dresses the feet: the bare body has none.
            Assert.Contains(parts, p => p.BodyPartTag == "Shoes");
        }
        // Only the plain outfit shows before the dress changer first runs.
        Assert.Equal(["DECENT"], CharacterContent.OutfitStates.Where(s => CharacterContent.Outfit(model, s).ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(RunnersInEachOutfit))]
    public void A_runner_stands_on_the_ground_1_7_to_1_8_m_tall_in_every_outfit(string template, string state)
    {
        var content = new CharacterContent();
        SceneObject model = content.Place(template);

        // Must come before the measurement: each outfit brings its own shoes, so height and lowest
        // point can differ from one to the next.
        CharacterContent.Wear(model, state);

        Engine.Mathematics.Bounds bounds = CharacterContent.Bounds(model);
        Assert.InRange(bounds.Size.Y, 1.7f, 1.8f);
        // The soles may be 2 cm above or below the ground at most.
        Assert.InRange(bounds.Min.Y, -0.02f, 0.02f);
        Assert.InRange(bounds.Size.X, 0.4f, 0.9f);
    }

    [Fact]
    public void Party_sparkles_play_once_shown_and_the_tears_wait_for_the_game()
    {
        var content = new CharacterContent();
        SceneObject model = content.Place(CharacterContent.RunnerTemplates[0]);
        // Runs one frame while the party group is still hidden, so the sparkles have to start when
        // the group is shown later, not when the world starts.
        content.World.Step();

        CharacterContent.Wear(model, "PARTYMODE");
        content.World.Step(30);

        ParticleSystem sparkles = CharacterContent.Outfit(model, "PARTYMODE").GetComponentInChildren<ParticleSystem>()!;
        Assert.True(sparkles.IsPlaying);
        // Playing alone is not enough; after 30 steps there must be live particles.
        Assert.True(sparkles.ParticleCount > 0);
        Transform tears = model.Transform.Find("Body/Hips/Spine/Chest/Neck/Head/CryVfx")!;
        List<ParticleSystem> drops = tears.SceneObject.GetComponentsInChildren<ParticleSystem>();
        // The count is checked first because Assert.All passes on an empty list, so missing tears
        // would go unnoticed.
        Assert.Equal(2, drops.Count);
        Assert.All(drops, d => Assert.False(d.IsPlaying));
    }
}
