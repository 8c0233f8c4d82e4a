using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed frame (+x right, +y up, +z forward) meets GL's
/// right-handed one: every position, direction and matrix is mirrored in z on the way to the GPU.
/// Mirroring keeps +x on the right of the screen and +y up, but reverses the winding of every
/// triangle, so meshes are uploaded with their winding flipped (see <see cref="MeshGeometry"/>).
/// Matrices here are System.Numerics row-vector matrices (v × M).
/// </summary>
internal static class Axes
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A local-to-world matrix of the engine as local (engine) to world (GL): M × mirror.</summary>
    public static Matrix4x4 ToGlWorld(in Matrix4x4 m)
    {
        Matrix4x4 r = m;
        r.M13 = -m.M13;
        r.M23 = -m.M23;
        r.M33 = -m.M33;
        r.M43 = -m.M43;
        return r;
    }

    /// <summary>True when the matrix turns space inside out (negative scale), which flips winding once more.</summary>
    public static bool IsMirroring(in Matrix4x4 m)
    {
        float det3 = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
            - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
            + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det3 < 0f;
    }

    /// <summary>The GL view matrix of an engine camera placement.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 eye = ToGl(position);
        Vector3 forward = ToGl(Vector3.Transform(Vector3.UnitZ, rotation));
        Vector3 up = ToGl(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>A GL perspective projection (clip z from −w at the near plane to +w at the far plane).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 0.01f, 179f) * (MathF.PI / 360f));
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>View then projection of a camera drawing into a target of the given aspect.</summary>
    public static Matrix4x4 ViewProjection(Camera camera, float aspect, out Matrix4x4 view, out Matrix4x4 projection)
    {
        view = View(camera.Transform.Position, camera.Transform.Rotation);
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float far = MathF.Max(camera.FarClip, near * 1.001f);
        projection = Perspective(camera.FieldOfView, aspect, near, far);
        return view * projection;
    }

    /// <summary>Where a world point lands in normalised device coordinates (x, y in −1..1, right and up).</summary>
    public static Vector2 ToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        Vector4 clip = Vector4.Transform(new Vector4(ToGl(world), 1f), viewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
