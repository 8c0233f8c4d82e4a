using Engine.Data;

namespace Engine.Rendering;

/// <summary>
/// A soft round shadow the window draws on the ground below its scene object (runners, pickups),
/// so heights read at a glance. The disc lies flat at <see cref="GroundHeight"/> under the object's
/// position; it shrinks to half its size and fades out as the object rises toward
/// <see cref="FadeHeight"/> above the ground. Listed in <see cref="World.BlobShadows"/>.
/// </summary>
public sealed class BlobShadow : Component, IDataValidator
{
    /// <summary>Whether the shadow is drawn.</summary>
    [DataField("enabled")] public bool Enabled = true;

    /// <summary>Radius in metres while the object stands on the ground.</summary>
    [DataField("radius")] public float Radius = 0.45f;

    /// <summary>Darkness at the centre while on the ground, 0 to 1.</summary>
    [DataField("opacity")] public float Opacity = 0.35f;

    /// <summary>World height of the surface the shadow lies on.</summary>
    [DataField("groundHeight")] public float GroundHeight;

    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    [DataField("fadeHeight")] public float FadeHeight = 4f;

    internal int RegistryIndex = -1;

    /// <summary>Enabled, not destroyed, and its scene object active in the hierarchy.</summary>
    public bool IsDrawn => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Share of <see cref="Opacity"/> and size change at the object's current height: 1 on the ground, 0 at <see cref="FadeHeight"/> or above.</summary>
    public float GroundFactor
    {
        get
        {
            float height = Transform.Position.Y - GroundHeight;
            if (height <= 0f) return 1f;
            return height >= FadeHeight ? 0f : 1f - height / FadeHeight;
        }
    }

    /// <summary>Refuses a shadow without size, with an opacity outside 0..1, or a fade height that is not positive.</summary>
    public string? ValidateData()
    {
        if (!(Radius > 0f) || !float.IsFinite(Radius)) return $"A blob shadow's radius must be positive and finite, not {Radius}.";
        if (!(Opacity >= 0f && Opacity <= 1f)) return $"A blob shadow's opacity must be from 0 to 1, not {Opacity}.";
        if (!(FadeHeight > 0f) || !float.IsFinite(FadeHeight)) return $"A blob shadow's fade height must be positive and finite, not {FadeHeight}.";
        if (!float.IsFinite(GroundHeight)) return $"A blob shadow's ground height must be finite, not {GroundHeight}.";
        return null;
    }

    internal override void OnAttached() => World.BlobShadows.Add(this);

    internal override void OnDetached() => World.BlobShadows.Remove(this);
}
