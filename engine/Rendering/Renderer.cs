using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Something the window draws for a scene object. Every attached renderer is listed in
/// <see cref="World.Rendering"/>; the window draws those that are <see cref="IsDrawn"/>, and the
/// cameras' visibility pass sets <see cref="IsVisible"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Drawn at all; hiding a body part clears it.</summary>
    [DataField("enabled")] public bool Enabled = true;

    /// <summary>The material, shared with every other renderer that names it; null draws a plain white surface.</summary>
    [DataField("sharedMaterial")] public Material? SharedMaterial;

    internal int RegistryIndex = -1;

    // In the list the visibility pass works through each render phase (see RenderWorld.Watch).
    internal int WatchIndex = -1;

    private bool _visible;

    /// <summary>
    /// Set by the visibility pass: some enabled camera saw this renderer's bounds in the last render
    /// phase. The pass works it out only for renderers that a behaviour listens to, and for those
    /// whose answer has been asked for once: the first read works it out against the cameras of the
    /// last render phase, and from then on every pass keeps it.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (WatchIndex < 0 && RegistryIndex >= 0) World.Rendering.Watch(this, workOut: true);
            return _visible;
        }
        internal set => _visible = value;
    }

    /// <summary>The last pass's answer, without asking for it to be kept.</summary>
    internal bool VisibleState => _visible;

    /// <summary>Enabled, not destroyed, and its scene object active in the hierarchy.</summary>
    public bool IsDrawn => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The box around what is drawn, in the renderer's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The placement the local space is drawn at.</summary>
    public virtual Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    /// <summary>The world-space box around what is drawn (the local box carried through <see cref="WorldMatrix"/>).</summary>
    public Bounds Bounds => Transformed(LocalBounds, WorldMatrix);

    internal override void OnAttached() => World.Rendering.Add(this);

    internal override void OnDetached() => World.Rendering.Remove(this);

    /// <summary>The axis-aligned box around a box carried through a matrix.</summary>
    public static Bounds Transformed(Bounds local, Matrix4x4 m)
    {
        Vector3 centre = Vector3.Transform(local.Center, m);
        Vector3 e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(centre, extents * 2f);
    }
}
