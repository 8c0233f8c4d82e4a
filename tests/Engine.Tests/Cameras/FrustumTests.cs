using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Vorla.Testing;

namespace Engine.Tests.Cameras;

public sealed class FrustumTests
{
    [Theory]
    [InlineData(0, 0, 10, true)]     // straight ahead
    [InlineData(0, 0, -10, false)]   // behind
    [InlineData(0, 0, 0.1, true)]    // a 1 m box reaches past the near plane
    [InlineData(0, 0, 1001, false)]  // past the far plane
    [InlineData(30, 0, 10, false)]   // far off to the right
    [InlineData(5.5, 0, 10, true)]   // the box pokes in at the right edge
    [InlineData(0, 7, 10, false)]    // above the top edge (60° vertical field)
    public void Boxes_are_kept_when_any_part_is_inside(float x, float y, float z, bool expected)
    {
        var host = new TestWorld().Boot();
        host.World.Input.Feed.SetScreenSize(1000, 1000);
        host.Step();
        Camera camera = host.World.CreateObject("Camera").AddComponent<Camera>();

        Assert.Equal(expected, camera.IsInView(new Bounds(new Vector3(x, y, z), Vector3.One)));
    }

    [Fact]
    public void Turning_the_camera_turns_its_view_volume()
    {
        var host = new TestWorld().Boot();
        Camera camera = host.World.CreateObject("Camera").AddComponent<Camera>();
        var box = new Bounds(new Vector3(10, 0, 0), Vector3.One);
        Assert.False(camera.IsInView(box));

        camera.Transform.Rotation = Maths.Euler(0, 90, 0); // +z turns to +x
        Assert.True(camera.IsInView(box));
        Assert.True(camera.GetFrustum().Contains(new Vector3(10, 0, 0)));
    }
}
