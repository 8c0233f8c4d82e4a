/*
 * Exercises NormalsReplacementShader, a behaviour that gives its camera a child camera drawing
 * with a replacement shader into a texture published under a global name. Most tests start from
 * Rig, which builds the source camera and attaches the behaviour without running a frame; the test
 * then steps the world and inspects the camera and texture that appeared. The remaining ones cover
 * a scene object with no camera, and scene JSON loaded through CosmeticsContent. Problems surface
 * in two ways: at run time as an entry in the scene's error sink, and in scene data as a
 * DataException from Prepare.
 */
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Tests.Cosmetics;

public sealed class NormalsReplacementShaderTests
{
    /// <summary>
    /// Returns before any frame has run, so a caller can still see the state without a normals
    /// camera. The configure callback runs before the behaviour is added, so whatever it changes on
    /// the source camera is in place from the behaviour's first moment.
    /// </summary>
    private static (CosmeticsScene Scene, Camera Own, NormalsReplacementShader Normals) Rig(Action<Camera>? configure = null)
    {
        var scene = new CosmeticsScene();
        Camera own = scene.MainCamera(new Vector3(0f, 5f, -6f), Maths.Euler(25f, 0f, 0f));
        // The numbers differ from one another, so a copy that mixes up two settings fails the
        // comparison.
        own.FieldOfView = 48f;
        own.NearClip = 0.5f;
        own.FarClip = 250f;
        own.Depth = 3f;
        own.CullingMask = 0b1011;
        own.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        own.DepthTextureMode = DepthTextureMode.Depth;
        configure?.Invoke(own);
        var normals = own.SceneObject.AddComponent<NormalsReplacementShader>();
        normals.normalsShader = "normals";
        return (scene, own, normals);
    }

    [Fact]
    public void Before_the_first_frame_one_normals_camera_is_made_with_the_own_settings_drawing_first_into_the_global_texture()
    {
        var (scene, own, normals) = Rig();
        // Adding the component alone makes nothing; the camera appears while the world steps.
        Assert.Null(normals.camera);
        scene.World.Step(5);

        Camera? made = normals.camera;
        Assert.NotNull(made);
        Assert.Single(scene.World.Cameras.All, c => c.SceneObject.Name == NormalsReplacementShader.NormalsCameraName);
        Assert.Equal("Normals camera", made.SceneObject.Name);
        Assert.Same(own.Transform, made.Transform.Parent);
        Assert.Equal((48f, 0.5f, 250f, 0b1011, new Color(0.1f, 0.2f, 0.3f, 1f), DepthTextureMode.Depth),
            (made.FieldOfView, made.NearClip, made.FarClip, made.CullingMask, made.BackgroundColor, made.DepthTextureMode));
        // Depth is the one setting not copied as it is: it is the source's minus one, here 3 - 1 =
        // 2, which puts the normals pass ahead of the source camera.
        Assert.Equal(2f, made.Depth);
        Assert.Equal(("normals", "RenderType"), (made.ReplacementShader, made.ReplacementTag));
        // Not a second main camera.
        Assert.Same(own, scene.World.MainCamera);

        RenderTexture texture = Assert.IsType<RenderTexture>(normals.renderTexture);
        Assert.Same(texture, made.TargetTexture);
        Assert.Same(texture, scene.World.Cameras.GetGlobalTexture("_CameraNormalsTexture"));
        // The source camera has no target texture here, so this is the size used without one; the
        // test with a 320 by 200 target covers the other case.
        Assert.Equal((1080, 1920, 24), (texture.Width, texture.Height, texture.DepthBits));
        // The source camera must go on drawing as before: neither the target nor the replacement
        // shader may end up on it.
        Assert.Null(own.TargetTexture);
        Assert.Null(own.ReplacementShader);
    }

    [Fact]
    public void A_camera_that_draws_into_a_texture_gets_a_normals_texture_of_that_size()
    {
        // The target has 16 depth bits but 24 are expected below: only width and height are taken
        // from it.
        var (scene, _, normals) = Rig(own => own.TargetTexture = new RenderTexture(320, 200, 16));
        scene.World.Step();
        Assert.Equal((320, 200, 24), (normals.renderTexture!.Width, normals.renderTexture.Height, normals.renderTexture.DepthBits));
    }

    [Fact]
    public void The_normals_camera_keeps_the_view_of_its_source_camera_as_that_moves()
    {
        var (scene, own, normals) = Rig();
        scene.World.Step();
        // Moved only after the normals camera exists, so a pose copied once at creation would
        // fail; the view has to follow later changes too.
        own.Transform.SetPositionAndRotation(new Vector3(4f, 2f, 30f), Maths.Euler(10f, -35f, 0f));
        scene.World.Step();
        Transform made = normals.camera!.Transform;
        Assert.Equal(0f, Vector3.Distance(own.Transform.Position, made.Position), 5);
        Assert.Equal(0f, Maths.Angle(own.Transform.Rotation, made.Rotation));
    }

    [Fact]
    public void Removing_the_behaviour_takes_its_camera_and_texture_with_it()
    {
        var (scene, own, normals) = Rig();
        scene.World.Step();
        // Both references are taken before the removal, because afterwards they serve to ask
        // whether the objects still exist.
        Camera made = normals.camera!;
        RenderTexture texture = normals.renderTexture!;

        // Only the behaviour is destroyed, not its scene object, so the source camera must be the
        // one camera left at the end.
        scene.World.Destroy(normals);
        scene.World.Step();
        Assert.False(made.Exists());
        Assert.False(texture.Exists());
        Assert.Null(scene.World.Cameras.GetGlobalTexture(NormalsReplacementShader.NormalsTextureName));
        Assert.Same(own, Assert.Single(scene.World.Cameras.All));
    }

    [Fact]
    public void A_newer_normals_texture_is_not_cleared_by_an_older_owner()
    {
        var (scene, _, first) = Rig();
        scene.World.Step();
        // The second behaviour starts a frame later and publishes its texture under the same
        // global name. Destroying the first may therefore clear that name only if it still holds
        // the first one's own texture.
        Camera other = scene.Object("Second").AddComponent<Camera>();
        var second = other.SceneObject.AddComponent<NormalsReplacementShader>();
        scene.World.Step();

        scene.World.Destroy(first);
        scene.World.Step();
        Assert.Same(second.renderTexture, scene.World.Cameras.GetGlobalTexture(NormalsReplacementShader.NormalsTextureName));
    }

    [Fact]
    public void Without_a_camera_nothing_is_made_and_a_scene_file_without_a_shader_name_is_refused()
    {
        var scene = new CosmeticsScene();
        var normals = scene.Object("Prop").AddComponent<NormalsReplacementShader>();
        scene.World.Step();
        // The complaint arrives through the error sink, and the step itself completes without
        // throwing.
        Assert.Contains(scene.Errors.Entries, e => e.Message.Contains("NormalsReplacementShader on 'Prop' needs a camera on the same scene object"));
        Assert.Null(normals.camera);
        Assert.Empty(scene.World.Cameras.All);
        Assert.Null(scene.World.Cameras.GetGlobalTexture(NormalsReplacementShader.NormalsTextureName));

        using var bad = new CosmeticsContent("""
            {"objects": [{"name": "Main Camera", "components": [
              {"type": "Camera", "fields": {}},
              {"type": "NormalsReplacementShader", "fields": {"normalsShader": ""}}
            ]}]}
            """);
        // The empty shader name is refused while the scene is being prepared, so no world has to
        // be booted to find it.
        var refused = Assert.Throws<DataException>(() => bad.Loader.Prepare("level_01"));
        Assert.Contains("NormalsReplacementShader on 'Main Camera': normalsShader must name the shader", refused.Message);
    }

    [Fact]
    public void A_scene_file_with_the_camera_set_up_gets_its_normals_camera()
    {
        using var content = new CosmeticsContent("""
            {"objects": [{"name": "Main Camera", "tag": "MainCamera", "position": [0, 5, -6], "components": [
              {"type": "Camera", "fields": {"depth": -1}},
              {"type": "NormalsReplacementShader", "fields": {"normalsShader": "normals"}}
            ]}]}
            """);
        CosmeticsScene scene = content.Boot();
        // Read straight after Boot with no further step, so booting must already have brought the
        // behaviour to the point where it makes its camera.
        Camera made = scene.World.MainCamera!.SceneObject.GetComponent<NormalsReplacementShader>()!.camera!;
        // Source depth -1 gives -2: the minus-one rule holds below zero as well.
        Assert.Equal(-2f, made.Depth);
        Assert.Equal("normals", made.ReplacementShader);
    }
}
