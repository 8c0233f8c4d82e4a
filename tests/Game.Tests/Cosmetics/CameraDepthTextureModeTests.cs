/*
 * Checks that CameraDepthTextureMode passes its depth texture mode to the camera on the same scene
 * object, both on creation and when Apply is called after an edit. The tests build the component
 * in code or load it from a scene file through CosmeticsContent, then read the mode back from the
 * camera. A missing camera is covered as well.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests.Cosmetics;

public sealed class CameraDepthTextureModeTests
{
    [Theory]
    [InlineData(DepthTextureMode.Depth)]
    [InlineData(DepthTextureMode.DepthNormals)]
    [InlineData(DepthTextureMode.Depth | DepthTextureMode.MotionVectors)]
    [InlineData(DepthTextureMode.None)]
    public void Creation_gives_the_camera_beside_it_the_mode_and_an_edit_applies_again(DepthTextureMode mode)
    {
        var scene = new CosmeticsScene();
        SceneObject o = scene.Object("Camera");
        Camera camera = o.AddComponent<Camera>();
        // Differs from every tested mode, so a component that did nothing, or merely added its
        // flags to the present ones, would fail.
        camera.DepthTextureMode = DepthTextureMode.MotionVectors | DepthTextureMode.DepthNormals;
        // The batch delays the creation callbacks until it ends, so the component already sees the
        // mode assigned below.
        scene.World.BeginCreationBatch();
        var setter = o.AddComponent<CameraDepthTextureMode>();
        setter.depthTextureMode = mode;
        scene.World.EndCreationBatch();
        Assert.Equal(mode, camera.DepthTextureMode);

        setter.depthTextureMode = DepthTextureMode.Depth;
        setter.Apply();
        Assert.Equal(DepthTextureMode.Depth, camera.DepthTextureMode);
    }

    [Fact]
    public void Without_a_camera_creation_reports_the_missing_camera_and_other_cameras_are_left_alone()
    {
        var scene = new CosmeticsScene();
        Camera elsewhere = scene.Object("Main Camera").AddComponent<Camera>();
        var setter = scene.Object("Prop").AddComponent<CameraDepthTextureMode>();
        // During creation the failure ends up in the error log and the test carries on; a direct
        // call to Apply throws to its caller.
        Assert.Contains(scene.Errors.Entries, e => e.Message.Contains("CameraDepthTextureMode on 'Prop' needs a camera on the same scene object"));
        Assert.Equal(DepthTextureMode.None, elsewhere.DepthTextureMode);
        Assert.Throws<InvalidOperationException>(setter.Apply);
    }

    [Fact]
    public void A_scene_file_sets_the_mode_by_name()
    {
        using var content = new CosmeticsContent("""
            {"objects": [{"name": "Main Camera", "tag": "MainCamera", "components": [
              {"type": "Camera", "fields": {}},
              {"type": "CameraDepthTextureMode", "fields": {"depthTextureMode": "DepthNormals"}}
            ]}]}
            """);
        CosmeticsScene scene = content.Boot();
        Assert.Equal(DepthTextureMode.DepthNormals, scene.World.MainCamera!.DepthTextureMode);
    }
}
