/*
 * Checks renderers in a live test world: their bounds, following a bone, the world's list of
 * renderers, searches through a model's hierarchy, and cloning. Each test builds a few scene
 * objects on the shared host and reads the result from the renderer, World.Rendering or
 * RendererSearch. Bounds are read straight after transforms change, without a step; frames are run
 * only after Destroy.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Vorla.Testing;

namespace Engine.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so the renderer counts below start from an
    /// empty world.
    /// </summary>
    private readonly TestWorld _host = new TestWorld().Boot();

    private World World => _host.World;

    [Fact]
    public void World_bounds_follow_position_rotation_and_scale()
    {
        SceneObject obj = World.CreateObject("Crate");
        var r = obj.AddComponent<MeshRenderer>();
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        obj.Transform.LocalRotation = Maths.Euler(0f, 90f, 0f);
        obj.Transform.LocalPosition = new Vector3(5f, 0f, 0f);

        // The quarter turn about y swings the doubled x side onto z, so the box around it measures
        // 1 × 1 × 2.
        Bounds b = r.Bounds;

        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 2f), b.Size) < 1e-4f, $"size {b.Size}");
        // Changing the primitive must show in the bounds at once: a capsule is 2 high and the y
        // scale is 1.
        r.Primitive = PrimitiveKind.Capsule;
        Assert.Equal(2f, r.Bounds.Size.Y, 1e-4f);
    }

    [Fact]
    public void A_body_part_follows_its_bone_with_its_offset()
    {
        SceneObject model = World.CreateObject("Model");
        SceneObject bone = World.CreateObject("Head", model.Transform);
        SceneObject part = World.CreateObject("Hat", model.Transform);
        var hat = part.AddComponent<SkinnedMeshRenderer>();
        hat.Bone = bone.Transform;
        hat.BoneOffset = new Vector3(0f, 0f, 1f);
        part.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        // The bone moves after it was assigned, so the hat has to read it live. Turned by 90°, the
        // offset (0, 0, 1) becomes (1, 0, 0), and added to (0, 2, 0) it gives (1, 2, 0).
        bone.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        bone.Transform.LocalRotation = Maths.Euler(0f, 90f, 0f); // the bone's forward (z) now points along +x

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 0f), hat.Bounds.Center) < 1e-4f, $"centre {hat.Bounds.Center}");
        // The size still comes from the hat's own scale of 0.5.
        Assert.Equal(0.5f, hat.Bounds.Size.X, 1e-4f);

        // Without a bone the hat goes back to its own transform, which is at the origin.
        hat.Bone = null;
        Assert.True(Vector3.Distance(Vector3.Zero, hat.Bounds.Center) < 1e-4f);
    }

    [Fact]
    public void The_registry_lists_attached_renderers_until_their_destruction()
    {
        var renderers = new List<Renderer>();
        for (int i = 0; i < 4; i++) renderers.Add(World.CreateObject("R" + i).AddComponent<MeshRenderer>());
        // A disabled renderer and one on an inactive object are not drawn but stay registered,
        // hence two drawn and four listed.
        renderers[1].Enabled = false;
        renderers[2].SceneObject.SetActive(false);

        var drawn = new List<Renderer>();
        World.Rendering.GetDrawnRenderers(drawn);
        // Sorted by Sequence, so the test does not depend on the order of the list.
        Assert.Equal(new[] { renderers[0], renderers[3] }, drawn.OrderBy(r => r.Sequence));
        Assert.Equal(4, World.Rendering.Renderers.Count);

        World.Destroy(renderers[0].SceneObject);
        // Destroy is given a frame to take effect, while DestroyImmediate is checked without one.
        _host.Step();
        World.DestroyImmediate(renderers[3]);
        Assert.Equal(new[] { renderers[1], renderers[2] }, World.Rendering.Renderers.OrderBy(r => r.Sequence));

        // The renderer of an inactive object must leave the list as well.
        World.Destroy(renderers[2].SceneObject);
        _host.Step();
        Assert.Equal(new[] { renderers[1] }, World.Rendering.Renderers);
    }

    [Fact]
    public void Body_parts_are_found_by_tag_and_by_name()
    {
        SceneObject model = World.CreateObject("Runner");
        // Adds a tagged part under the model; the object is switched off last, once its renderer
        // is set up.
        SkinnedMeshRenderer Part(string name, string tag, bool active = true)
        {
            SceneObject o = World.CreateObject(name, model.Transform);
            var r = o.AddComponent<SkinnedMeshRenderer>();
            r.BodyPartTag = tag;
            o.SetActive(active);
            return r;
        }
        SkinnedMeshRenderer hat = Part("Hat_01", "Hat"), shoeL = Part("Shoe_L", "Shoes"), shoeR = Part("Shoe_R", "Shoes", active: false);
        // A renderer without a body part tag on the root, which none of the searches may return.
        model.AddComponent<MeshRenderer>();

        var found = new List<SkinnedMeshRenderer>();
        RendererSearch.FindByBodyPart(model.Transform, "Shoes", found);
        Assert.Equal(new[] { shoeL }, found);
        found.Clear();
        RendererSearch.FindByBodyPart(model.Transform, "Shoes", found, includeInactive: true);
        Assert.Equal(new[] { shoeL, shoeR }, found);

        var byName = new List<Renderer>();
        // "Hat" finds "Hat_01", so part of the name is enough for a match.
        RendererSearch.FindByName(model.Transform, "Hat", byName);
        Assert.Equal(new Renderer[] { hat }, byName);
    }

    [Fact]
    public void Combined_bounds_cover_the_drawn_renderers_of_a_model()
    {
        SceneObject model = World.CreateObject("Model");
        // With no renderer below the model there are no bounds, and the result is false.
        Assert.False(RendererSearch.TryGetCombinedBounds(model.Transform, out _));
        SceneObject a = World.CreateObject("A", model.Transform);
        a.AddComponent<MeshRenderer>();
        SceneObject b = World.CreateObject("B", model.Transform);
        b.AddComponent<MeshRenderer>();
        b.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        SceneObject hidden = World.CreateObject("Hidden", model.Transform);
        // If the disabled renderer counted, Min.X would be -50.5. The two drawn unit boxes at x =
        // 0 and 3 span -0.5 to 3.5.
        hidden.AddComponent<MeshRenderer>().Enabled = false;
        hidden.Transform.LocalPosition = new Vector3(-50f, 0f, 0f);

        Assert.True(RendererSearch.TryGetCombinedBounds(model.Transform, out Bounds bounds));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), bounds.Min);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), bounds.Max);
    }

    [Fact]
    public void A_clone_shares_the_material_and_follows_its_own_copy_of_the_bone()
    {
        SceneObject model = World.CreateObject("Model");
        SceneObject bone = World.CreateObject("Head", model.Transform);
        var part = World.CreateObject("Hat", model.Transform).AddComponent<SkinnedMeshRenderer>();
        part.Bone = bone.Transform;
        part.Primitive = PrimitiveKind.Cone;
        part.SharedMaterial = Material.Of(Color.Red, "Red");

        SceneObject copy = World.Clone(model);
        var copied = copy.Transform.Find("Hat")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

        // A reference into the cloned hierarchy is redirected to the matching copy; otherwise the
        // new hat would follow the old head. The material lies outside the hierarchy and stays
        // shared.
        Assert.Same(copy.Transform.Find("Head"), copied.Bone);
        Assert.Same(part.SharedMaterial, copied.SharedMaterial);
        Assert.Equal(PrimitiveKind.Cone, copied.Primitive);
        // The clone's renderer is registered without a step.
        Assert.Contains(copied, World.Rendering.Renderers);
    }
}
