using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A camera: the view the window draws the scene through. It looks along its transform's +z with
/// +y up (left-handed). Screen points are pixels with the origin bottom-left and y up; viewport
/// points run from (0, 0) bottom-left to (1, 1) top-right. In both, z is the distance in front of
/// the camera along its forward axis (negative behind it). The pixel size is the render target's,
/// or else the screen size reported through <see cref="World.Input"/>.
/// </summary>
public partial class Camera : Behaviour, IDataValidator
{
    /// <summary>Vertical field of view in degrees; used clamped to [0.01, 179].</summary>
    [DataField("fieldOfView")] public float FieldOfView = 60f;

    /// <summary>Distance of the near clip plane.</summary>
    [DataField("nearClip")] public float NearClip = 0.3f;

    /// <summary>Distance of the far clip plane.</summary>
    [DataField("farClip")] public float FarClip = 1000f;

    /// <summary>Draw order: lower depth draws first.</summary>
    [DataField("depth")] public float Depth;

    /// <summary>Colour the view is cleared to before drawing.</summary>
    [DataField("backgroundColor")] public Color BackgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Layers this camera draws and sees (bit n for layer n); all by default.</summary>
    [DataField("cullingMask")] public int CullingMask = -1;

    /// <summary>Extra textures this camera renders.</summary>
    [DataField("depthTextureMode")] public DepthTextureMode DepthTextureMode;

    /// <summary>The texture this camera draws into instead of the screen, or null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Name of the shader every object is drawn with instead of its own, or null.</summary>
    public string? ReplacementShader { get; private set; }

    /// <summary>The shader tag that selects which objects the replacement applies to; null or empty for all.</summary>
    public string? ReplacementTag { get; private set; }

    /// <summary>Width of the view in pixels.</summary>
    public int PixelWidth => TargetTexture.Exists() ? TargetTexture.Width : World.Input.ScreenWidth;

    /// <summary>Height of the view in pixels.</summary>
    public int PixelHeight => TargetTexture.Exists() ? TargetTexture.Height : World.Input.ScreenHeight;

    /// <summary>Width over height.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Draws every object with <paramref name="shaderName"/>, keyed by the shader tag <paramref name="tag"/>.</summary>
    public void SetReplacementShader(string shaderName, string? tag)
    {
        if (string.IsNullOrEmpty(shaderName))
            throw new ArgumentException($"Camera '{SceneObject.Name}' needs a shader name for a replacement shader.", nameof(shaderName));
        ReplacementShader = shaderName;
        ReplacementTag = tag;
    }

    /// <summary>Goes back to drawing objects with their own shaders.</summary>
    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = null;
    }

    /// <summary>Copies every setting of <paramref name="other"/> (lens, depth, target, replacement shader).</summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        NearClip = other.NearClip;
        FarClip = other.FarClip;
        Depth = other.Depth;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        DepthTextureMode = other.DepthTextureMode;
        TargetTexture = other.TargetTexture;
        ReplacementShader = other.ReplacementShader;
        ReplacementTag = other.ReplacementTag;
    }

    /// <summary>A point in the camera's own frame: +x right, +y up, +z forward, unscaled.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
        => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>The world point of a point in the camera's own frame.</summary>
    public Vector3 CameraToWorldPoint(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    /// <summary>Viewport position (x, y in 0..1 across the view) and distance in front (z).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = WorldToCameraPoint(world);
        float z = MathF.Abs(c.Z) < 1e-7f ? (c.Z < 0f ? -1e-7f : 1e-7f) : c.Z;
        float tan = TanHalfFov;
        return new Vector3(0.5f + c.X / (2f * z * tan * Aspect), 0.5f + c.Y / (2f * z * tan), c.Z);
    }

    /// <summary>Screen position in pixels and distance in front (z). Points behind the camera (z &lt; 0) come out mirrored.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point under viewport point (x, y) at distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tan = TanHalfFov;
        float z = viewport.Z;
        var local = new Vector3((2f * viewport.X - 1f) * z * tan * Aspect, (2f * viewport.Y - 1f) * z * tan, z);
        return CameraToWorldPoint(local);
    }

    /// <summary>The world point under screen pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <inheritdoc cref="ScreenToWorldPoint(Vector3)"/>
    public Vector3 ScreenToWorldPoint(float x, float y, float z) => ScreenToWorldPoint(new Vector3(x, y, z));

    /// <summary>Screen pixels to viewport coordinates (0 to 1 across the camera's pixel rectangle); z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>Viewport coordinates to screen pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through viewport point (x, y), pointing away from the camera.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector3 far = ViewportToWorldPoint(new Vector3(viewport, 1f));
        Vector3 direction = far - Transform.Position;
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport, MathF.Max(NearClip, 0f)));
        return new Ray(origin, direction);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <inheritdoc cref="ScreenPointToRay(Vector2)"/>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The view volume in world space, between the clip planes.</summary>
    public Frustum GetFrustum()
    {
        Quaternion rot = Transform.Rotation;
        Vector3 pos = Transform.Position;
        float ty = TanHalfFov;
        float tx = ty * Aspect;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        return new Frustum(
            SidePlane(new Vector3(1f, 0f, tx), rot, pos),
            SidePlane(new Vector3(-1f, 0f, tx), rot, pos),
            SidePlane(new Vector3(0f, 1f, ty), rot, pos),
            SidePlane(new Vector3(0f, -1f, ty), rot, pos),
            new Plane(forward, -Vector3.Dot(forward, pos + forward * NearClip)),
            new Plane(-forward, Vector3.Dot(forward, pos + forward * FarClip)));
    }

    /// <summary>True when the box is (at least partly) inside this camera's view volume.</summary>
    public bool IsInView(Bounds bounds) => GetFrustum().Intersects(bounds);

    private float TanHalfFov => MathF.Tan(Maths.Clamp(FieldOfView, 0.01f, 179f) * (MathF.PI / 360f));

    private static Plane SidePlane(Vector3 localNormal, Quaternion rot, Vector3 pos)
    {
        Vector3 n = Vector3.Normalize(Vector3.Transform(localNormal, rot));
        return new Plane(n, -Vector3.Dot(n, pos));
    }

    /// <summary>Refuses lens settings that give no view volume.</summary>
    public string? ValidateData()
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f)) return $"A camera's field of view must be between 0 and 180 degrees, not {FieldOfView}.";
        if (!(NearClip > 0f) || !float.IsFinite(NearClip)) return $"A camera's near clip distance must be positive and finite, not {NearClip}.";
        if (!(FarClip > NearClip) || !float.IsFinite(FarClip)) return $"A camera's far clip distance must be finite and beyond the near clip distance {NearClip}, not {FarClip}.";
        return null;
    }

    internal override void OnAttached() => World.Cameras.Add(this);

    internal override void OnDetached() => World.Cameras.Remove(this);
}
