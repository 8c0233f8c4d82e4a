/*
 * Checks the settings a camera carries and the per-world camera registry, which holds the draw
 * order and the global shader textures. Each test boots its own world; the texture test boots two,
 * to show that a name set in one is not found in the other. The last theory covers the arguments a
 * render texture refuses.
 */
using Engine.Rendering;
using Vorla.Testing;

namespace Engine.Tests.Cameras;

public sealed class CameraSettingsTests
{
    [Fact]
    public void Copying_a_camera_takes_every_setting()
    {
        var host = new TestWorld().Boot();
        Camera source = host.World.CreateObject("Main").AddComponent<Camera>();
        source.FieldOfView = 42f;
        source.NearClip = 0.1f;
        source.FarClip = 80f;
        source.Depth = 3f;
        source.CullingMask = 0b1010;
        source.DepthTextureMode = DepthTextureMode.Depth | DepthTextureMode.DepthNormals;
        source.TargetTexture = new RenderTexture(64, 64);
        source.SetReplacementShader("Normals", "RenderType");

        Camera copy = host.World.CreateObject("Normals camera").AddComponent<Camera>();
        copy.CopyFrom(source);

        Assert.Equal((42f, 0.1f, 80f, 3f, 0b1010), (copy.FieldOfView, copy.NearClip, copy.FarClip, copy.Depth, copy.CullingMask));
        Assert.Equal(source.DepthTextureMode, copy.DepthTextureMode);
        // The copy shares the same texture instance, so releasing it through one camera affects
        // both.
        Assert.Same(source.TargetTexture, copy.TargetTexture);
        Assert.Equal(("Normals", "RenderType"), (copy.ReplacementShader, copy.ReplacementTag));

        // Resetting clears the tag along with the shader name; an empty name is refused, so it is
        // no substitute for the reset.
        copy.ResetReplacementShader();
        Assert.Null(copy.ReplacementShader);
        Assert.Null(copy.ReplacementTag);
        Assert.Throws<ArgumentException>(() => copy.SetReplacementShader("", "RenderType"));
    }

    [Fact]
    public void Enabled_cameras_draw_in_depth_order_ties_by_creation()
    {
        var host = new TestWorld().Boot();
        Camera Make(string name, float depth)
        {
            var c = host.World.CreateObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        // Off has the lowest depth and would come first if it were enabled, so its absence shows
        // the filter. A and C tie at 1 and keep creation order, giving B, A, C.
        Camera a = Make("A", 1), b = Make("B", -1), c = Make("C", 1), off = Make("Off", -5);
        off.Enabled = false;

        var order = new List<Camera>();
        host.World.Cameras.GetCamerasInDrawOrder(order);

        Assert.Equal(new[] { b, a, c }, order);
        // All also counts the disabled camera, hence 4 here against 3 in the draw order.
        Assert.Equal(4, host.World.Cameras.All.Count);

        host.World.DestroyImmediate(a.SceneObject);
        Assert.Equal(3, host.World.Cameras.All.Count);
    }

    [Fact]
    public void Global_shader_textures_are_kept_by_name_per_world()
    {
        var host = new TestWorld().Boot();
        var other = new TestWorld().Boot();
        var texture = new RenderTexture(540, 960, 24);

        host.World.Cameras.SetGlobalTexture("_CameraNormalsTexture", texture);

        Assert.Same(texture, host.World.Cameras.GetGlobalTexture("_CameraNormalsTexture"));
        Assert.Null(other.World.Cameras.GetGlobalTexture("_CameraNormalsTexture"));
        Assert.Null(host.World.Cameras.GetGlobalTexture("_Other"));

        // A released texture already reads back as null; setting null under its name then leaves
        // the table empty.
        texture.Release();
        Assert.Null(host.World.Cameras.GetGlobalTexture("_CameraNormalsTexture"));
        host.World.Cameras.SetGlobalTexture("_CameraNormalsTexture", null);
        Assert.Empty(host.World.Cameras.GlobalTextures);
    }

    /// <summary>
    /// The first row fails on its zero width. The second has a valid size, so its depth of 8 is
    /// what is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 24)]
    [InlineData(10, 10, 8)]
    public void Render_textures_refuse_bad_sizes(int width, int height, int depth)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));
    }
}
