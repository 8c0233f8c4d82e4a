/*
 * Checks a camera's conversions between world points, screen pixels, viewport fractions and rays.
 * MakeCamera boots a new test world for each camera, so no state passes between cases, and the
 * Placements table supplies poses to two theories. The conversions are first tested against each
 * other, then against values worked out by hand for a camera at the origin. The last test moves
 * the pixel size from the screen to a render target and back.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Vorla.Testing;

namespace Engine.Tests.Cameras;

public sealed class CameraConversionTests
{
    /// <summary>
    /// Feeds the screen size through input and steps once before the camera exists, so whatever a
    /// test reads comes after a frame with that size.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, int width = 1080, int height = 1920, float fov = 60f)
    {
        var host = new TestWorld().Boot();
        host.World.Input.Feed.SetScreenSize(width, height);
        host.Step();
        SceneObject obj = host.World.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Maths.Euler(euler);
        Camera camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Each row is position, Euler angles in degrees and depth. The ray test ignores the depth; the
    /// 89 degree row stops just short of a quarter turn in pitch.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Placements => new()
    {
        { Vector3.Zero, Vector3.Zero, 0.5f },
        { new Vector3(3, 12, -8), new Vector3(30, 0, 0), 10f },
        { new Vector3(-5, 2, 40), new Vector3(15, 135, 0), 250f },
        { new Vector3(1, 1, 1), new Vector3(-20, 170, 10), 3f },
        { new Vector3(0, 5, 0), new Vector3(89, 0, 0), 25f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Screen_to_world_and_back_round_trips(Vector3 position, Vector3 euler, float depth)
    {
        Camera camera = MakeCamera(position, euler, 540, 960);
        // On this 540 by 960 screen these are the origin corner, the exact centre, a point near
        // the right edge and a fractional pixel.
        Vector2[] pixels = { new(0, 0), new(270, 480), new(539, 17), new(12.5f, 900) };
        foreach (Vector2 p in pixels)
        {
            Vector3 world = camera.ScreenToWorldPoint(p.X, p.Y, depth);
            // z is the distance along the camera's forward axis, not from the eye.
            Assert.Equal(depth, Vector3.Dot(world - position, camera.Transform.Forward), 3);
            Vector3 back = camera.WorldToScreenPoint(world);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
            Assert.Equal(depth, back.Z, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_ray_through_the_screen_centre_is_the_forward_axis_from_the_near_plane(Vector3 position, Vector3 euler, float _)
    {
        Camera camera = MakeCamera(position, euler);
        Ray ray = camera.ScreenPointToRay(new Vector2(540, 960));
        Vector3 forward = camera.Transform.Forward;
        Assert.True(Vector3.Distance(forward, ray.Direction) < 1e-5f, $"{ray.Direction} vs {forward}");
        // The ray starts on the near plane, not at the eye, so the expected origin is NearClip
        // along forward from the position.
        Assert.True(Vector3.Distance(position + forward * camera.NearClip, ray.Origin) < 1e-4f);
    }

    [Fact]
    public void Rays_off_centre_pass_through_the_point_under_the_pixel()
    {
        Camera camera = MakeCamera(new Vector3(2, 3, 4), new Vector3(10, -30, 0));
        // The depth of 30 is arbitrary: points under one pixel lie on one line, so the direction
        // from the ray's origin must match at whatever depth.
        Vector3 target = camera.ScreenToWorldPoint(100, 1700, 30);
        Ray ray = camera.ScreenPointToRay(new Vector2(100, 1700));
        Vector3 toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Distance(toTarget, ray.Direction) < 1e-5f);
    }

    [Fact]
    public void Screen_axes_are_right_and_up_with_the_origin_bottom_left()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, 1080, 1920, fov: 90f);
        Assert.Equal(new Vector3(540, 960, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // With a 90° vertical field the top edge at distance 10 is 10 up; the aspect sets the sides.
        Vector3 topRight = camera.ViewportToWorldPoint(new Vector3(1, 1, 10));
        // Half of 90° is 45°, whose tangent is 1, so the half height at distance 10 is 10 and the
        // half width is 10 * 1080 / 1920 = 5.625.
        Assert.Equal(10f, topRight.Y, 4);
        Assert.Equal(10f * 1080f / 1920f, topRight.X, 4);
        Vector3 bottomLeft = camera.ScreenToWorldPoint(0, 0, 10);
        Assert.True(bottomLeft.X < 0 && bottomLeft.Y < 0);
        Assert.Equal(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void Pixel_size_comes_from_the_render_target_or_else_the_screen()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, 540, 960);
        Assert.Equal((540, 960), (camera.PixelWidth, camera.PixelHeight));

        camera.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal((256, 128), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(2f, camera.Aspect);
        Assert.Equal(new Vector3(128, 64, 7), camera.WorldToScreenPoint(new Vector3(0, 0, 7)));

        // The released texture is still assigned, yet the width falls back from 256 to the
        // screen's 540.
        camera.TargetTexture.Release();
        Assert.Equal(540, camera.PixelWidth);
    }
}
