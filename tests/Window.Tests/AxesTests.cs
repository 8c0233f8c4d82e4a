using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Timing;

namespace Window.Tests;

/// <summary>The left-to-right-handed conversion, checked through the same matrices the shaders get.</summary>
public sealed class AxesTests
{
    public static TheoryData<Vector3, float, float> Directions => new()
    {
        // World offsets in front of a camera at the origin looking along +z, and the sign they must have on screen.
        { new Vector3(1f, 0f, 5f), 1f, 0f },
        { new Vector3(-1f, 0f, 5f), -1f, 0f },
        { new Vector3(0f, 1f, 5f), 0f, 1f },
        { new Vector3(0f, -1f, 5f), 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Camera_sees_engine_axes_the_right_way_round(Vector3 point, float signX, float signY)
    {
        Camera camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Matrix4x4 vp = Axes.ViewProjection(camera, 0.5625f, out _, out _);
        Vector2 ndc = Axes.ToNdc(point, vp);
        Assert.Equal(signX, MathF.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(signY, MathF.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void Projection_agrees_with_the_engines_own_screen_conversion()
    {
        // A turned, raised camera: the GPU path and Camera.WorldToViewportPoint must land on the same pixel.
        Camera camera = MakeCamera(new Vector3(1f, 5f, -6f), Maths.Euler(new Vector3(25f, 20f, 0f)));
        Matrix4x4 vp = Axes.ViewProjection(camera, camera.Aspect, out _, out _);
        foreach (Vector3 p in new[] { new Vector3(0f, 0f, 10f), new Vector3(3f, 1f, 4f), new Vector3(-2f, 0.5f, 20f) })
        {
            Vector2 ndc = Axes.ToNdc(p, vp);
            Vector3 viewport = camera.WorldToViewportPoint(p);
            Assert.Equal(viewport.X, 0.5f + 0.5f * ndc.X, 3);
            Assert.Equal(viewport.Y, 0.5f + 0.5f * ndc.Y, 3);
        }
    }

    [Fact]
    public void Front_faces_wind_counter_clockwise_on_screen_after_the_flip()
    {
        // The box's −z face looks at a camera behind it; uploaded with reversed winding and mirrored, it must
        // come out counter-clockwise in normalised device coordinates, GL's front-face order.
        Mesh box = Mesh.Box;
        Camera camera = MakeCamera(new Vector3(0f, 0f, -4f), Quaternion.Identity);
        Matrix4x4 vp = Axes.ToGlWorld(Matrix4x4.Identity) * Axes.View(camera.Transform.Position, camera.Transform.Rotation)
            * Axes.Perspective(60f, 1f, 0.3f, 100f);
        int facing = 0;
        ReadOnlySpan<int> indices = box.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 n = box.Normals[indices[t]];
            if (n.Z > -0.99f) continue;
            facing++;
            // Reversed as MeshGeometry uploads it: a, c, b.
            Vector2 a = Project(box.Vertices[indices[t]], vp), b = Project(box.Vertices[indices[t + 2]], vp), c = Project(box.Vertices[indices[t + 1]], vp);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0f, $"Triangle {t / 3} of the camera-facing side winds clockwise on screen.");
        }
        Assert.True(facing >= 2);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, false)]
    public void Negative_scale_is_detected_as_mirroring(float x, float y, float z, bool mirrored)
        => Assert.Equal(mirrored, Axes.IsMirroring(Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(0.7f)));

    private static Vector2 Project(Vector3 local, in Matrix4x4 m)
    {
        Vector4 clip = Vector4.Transform(new Vector4(local, 1f), m);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var world = new World(new WorldOptions { Clock = new VirtualClock(1.0 / 60.0) });
        SceneObject obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        world.Input.Feed.SetScreenSize(540, 960);
        world.Step();
        return obj.AddComponent<Camera>();
    }
}
